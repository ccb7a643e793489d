using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotionType = Jitter2.Dynamics.MotionType;

namespace Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders at or below the object, up to the next body,
/// form its shape.
/// </summary>
/// <remarks>
/// <para>A dynamic body writes its pose to its transform after every physics step; moving the transform by hand
/// moves the body there before the next step. A kinematic body follows its transform, also when a parent moves it,
/// and reports the velocity of that motion, which it keeps when it turns dynamic unless a new one is set.</para>
/// <para>Velocities are world-space; angular velocity in radians per second. Settings live in content fields, so
/// copies of a template keep them.</para>
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    [SerializeField]
    private float mass = 1;

    [SerializeField]
    private float drag;

    [SerializeField]
    private float angularDrag = 0.05f;

    [SerializeField]
    private bool useGravity = true;

    [SerializeField]
    private bool isKinematic;

    [SerializeField]
    private bool continuousCollision;

    [SerializeField]
    private float friction = 0.6f;

    [SerializeField]
    private float bounciness;

    [SerializeField]
    private RigidbodyInterpolation interpolation;

    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsWorld? World { get; private set; }

    internal JBody? Body { get; set; }

    /// <summary>Colliders whose shapes this body carries.</summary>
    internal List<Collider> Colliders { get; } = [];

    /// <summary>The transform version the Jitter pose was last taken from or written to.</summary>
    internal int SyncedVersion { get; set; }

    /// <summary>The poses of the last two physics steps, which drawing blends between when the body interpolates.</summary>
    [NonSerialized]
    internal DrawnPose Drawn;

    /// <summary>The next pose taken from the transform is a jump, not a motion to turn into velocity.</summary>
    internal bool TeleportNext { get; set; } = true;

    /// <summary>Joints on or to this body that switch off collision between the two.</summary>
    internal int IgnoredPairCount { get; set; }

    internal Transform? SortedParent { get; set; }

    /// <summary>The root of the hierarchy as of the last sort, which groups bodies for writing on separate threads.</summary>
    internal Transform? SortedRoot { get; set; }

    internal int Depth { get; set; }

    internal int Serial { get; set; }

    /// <summary>The place in the physics' parent-first write order, as of its last sort.</summary>
    internal int WriteOrder { get; set; }

    internal Vector3 KinematicTargetPosition { get; set; }

    internal Quaternion KinematicTargetRotation { get; set; } = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second, as 1 / (1 + drag x dt) per step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0, value);
            World?.RefreshDamping(this);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0, value);
            World?.RefreshDamping(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            World?.RefreshMotionType(this);
        }
    }

    /// <summary>Swept collision tests for fast, small bodies.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0, value);
            if (Body is not null)
            {
                Body.Friction = friction;
            }
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Mathf.Clamp01(value);
            if (Body is not null)
            {
                Body.Restitution = bounciness;
            }
        }
    }

    /// <summary>Kept for content; poses are written once per step without blending.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose in the simulation; setting it moves the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : (Vector3)Body.Position;
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>The velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body towards a pose over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic)
        {
            return;
        }

        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                Body.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(f, true);
                break;
            default:
                Body.Velocity += f;
                Body.SetActivationState(true);
                break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic)
        {
            return;
        }

        JVector f = force;
        JVector p = position;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            if (mode == ForceMode.VelocityChange)
            {
                f *= mass;
            }

            Body.ApplyImpulse(f, p, true);
            return;
        }

        if (mode == ForceMode.Acceleration)
        {
            f *= mass;
        }

        Body.AddForce(f, p, true);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic)
        {
            return;
        }

        JVector t = torque;
        ref var data = ref Body.Data;
        switch (mode)
        {
            case ForceMode.Force:
                Body.Torque += t;
                break;
            case ForceMode.Acceleration:
                Body.Torque += t * mass;
                break;
            case ForceMode.Impulse:
                Body.AngularVelocity += JVector.Transform(t, data.InverseInertiaWorld);
                break;
            default:
                Body.AngularVelocity += t;
                break;
        }

        Body.SetActivationState(true);
    }

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    protected override void OnEnable()
    {
        World = Engine.Module<PhysicsWorld>();
        World.AddBody(this);
    }

    protected override void OnDisable() => World?.RemoveBody(this);

    internal void ApplySettings(JBody body)
    {
        body.MotionType = isKinematic ? JMotionType.Kinematic : JMotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuousCollision;
        body.Friction = friction;
        body.Restitution = bounciness;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>Keeps the velocities for when the body joins the world again.</summary>
    internal void KeepVelocities(JBody body)
    {
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal (float Linear, float Angular) DampingFor(float stepSeconds) =>
        (drag * stepSeconds / (1 + (drag * stepSeconds)), angularDrag * stepSeconds / (1 + (angularDrag * stepSeconds)));
}
