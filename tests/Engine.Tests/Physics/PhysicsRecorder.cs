/*
 * Keeps a log of the physics callbacks on its object, so that a test can step the scene and check
 * them afterwards. Calls holds the kinds of call in order, while the other members keep details
 * from some of them.
 */
namespace Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger call it gets, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Entry n belongs to the nth "enter" in Calls. The speed is the length of the relative
    /// velocity, so its direction is lost.
    /// </summary>
    public List<(Collider Other, ContactPoint Point, float RelativeSpeed)> Enters { get; } = [];

    public List<Collider> TriggerOthers { get; } = [];

    /// <summary>
    /// Matches the whole string, so "enter" does not count "trigger-enter".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("enter");
        Enters.Add((collision.Collider, collision.GetContact(0), collision.RelativeVelocity.Length()));
    }

    protected override void OnCollisionStay(Collision collision) => Calls.Add("stay");

    /// <summary>The last exit report, kept past its call as a test may.</summary>
    public Collision? LastExit { get; private set; }

    protected override void OnCollisionExit(Collision collision)
    {
        Calls.Add("exit");
        LastExit = collision;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Calls.Add("trigger-enter");
        TriggerOthers.Add(other);
    }

    protected override void OnTriggerStay(Collider other) => Calls.Add("trigger-stay");

    protected override void OnTriggerExit(Collider other) => Calls.Add("trigger-exit");
}
