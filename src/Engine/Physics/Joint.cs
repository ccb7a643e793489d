using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/>, or to a fixed point in the world when that is none.
/// The two joined bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
/// <remarks>
/// The joint is made from the bodies' poses when it is enabled and both bodies are in the simulation, and again
/// after any setting changes. <see cref="Anchor"/> is in this object's local space; <see cref="ConnectedAnchor"/>
/// in the connected body's local space, or a world point without one.
/// </remarks>
public abstract class Joint : Behaviour
{
    [SerializeField]
    private Rigidbody? connectedBody;

    [SerializeField]
    private Vector3 anchor;

    [SerializeField]
    private Vector3 connectedAnchor;

    [SerializeField]
    private bool autoConfigureConnectedAnchor = true;

    [SerializeField]
    private bool enableCollision;

    [SerializeField]
    private bool enablePreprocessing = true;

    internal PhysicsWorld? World { get; private set; }

    internal List<Constraint> Constraints { get; } = [];

    internal Rigidbody? BuiltBody { get; set; }

    internal Rigidbody? BuiltConnected { get; set; }

    internal bool Built { get; set; }

    internal bool IgnoresPair { get; set; }

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Rebuild();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Rebuild();
        }
    }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>When set, the connected anchor is placed where the anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Rebuild();
        }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>Kept for content; the solver needs no extra pass.</summary>
    public bool EnablePreprocessing
    {
        get => enablePreprocessing;
        set => enablePreprocessing = value;
    }

    protected override void OnEnable()
    {
        World = Engine.Module<PhysicsWorld>();
        World.AddJoint(this);
    }

    protected override void OnDisable() => World?.RemoveJoint(this);

    protected void Rebuild() => World?.RebuildJoint(this);

    /// <summary>Adds the constraints that make this joint between two bodies at their current poses.</summary>
    internal abstract void CreateConstraints(JWorld world, JBody body, JBody connected, Vector3 anchorWorld, Vector3 connectedAnchorWorld);

    internal (Vector3 Anchor, Vector3 Connected) WorldAnchors()
    {
        var anchorWorld = Transform.TransformPoint(anchor);
        if (autoConfigureConnectedAnchor)
        {
            connectedAnchor = connectedBody == null ? anchorWorld : connectedBody.Transform.InverseTransformPoint(anchorWorld);
            return (anchorWorld, anchorWorld);
        }

        return (anchorWorld, connectedBody == null ? connectedAnchor : connectedBody.Transform.TransformPoint(connectedAnchor));
    }

    internal static BallSocket AddBallSocket(JWorld world, JBody body, JBody connected, Vector3 anchorWorld, Vector3 connectedAnchorWorld, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(body, connected);
        socket.Initialize(anchorWorld);
        if (connectedAnchorWorld != anchorWorld)
        {
            socket.Anchor2 = connectedAnchorWorld;
        }

        into.Add(socket);
        return socket;
    }
}
