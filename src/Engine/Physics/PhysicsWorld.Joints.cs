/*
 * Tracks registered joints and builds their Jitter constraints through TryBuild, which leaves a
 * joint pending when a body is missing. BuildPendingJoints retries those, and TearDown returns a
 * built joint to pending. The shared unbuiltJoints count must match the joints in the list whose
 * Built is false, since zero skips the retry.
 */
namespace Engine;

/// <summary>
/// Joints wait until both of their bodies are in the simulation, and come apart when either leaves; they are
/// made again when it returns. Joined bodies stop colliding with each other through a counted pair table that the
/// broad-phase filter reads.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = [];
    private int unbuiltJoints;

    internal void AddJoint(Joint joint)
    {
        joints.Add(joint);
        unbuiltJoints++;
        TryBuild(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!joints.Remove(joint))
        {
            return;
        }

        if (joint.Built)
        {
            TearDown(joint);
        }

        // TearDown has just counted a built joint as unbuilt, so this one decrement is right for
        // built and pending joints alike.
        unbuiltJoints--;
    }

    internal void RebuildJoint(Joint joint)
    {
        if (!joints.Contains(joint))
        {
            return;
        }

        if (joint.Built)
        {
            TearDown(joint);
        }

        TryBuild(joint);
    }

    private void BuildPendingJoints()
    {
        if (unbuiltJoints == 0)
        {
            return;
        }

        foreach (var joint in joints)
        {
            if (!joint.Built)
            {
                TryBuild(joint);
            }
        }
    }

    private void TryBuild(Joint joint)
    {
        var body = joint.GetComponent<Rigidbody>();
        var connected = joint.ConnectedBody;
        // A connected reference that was never set passes and ties the joint to world.NullBody; a
        // destroyed one, or one without a simulation body, keeps the joint pending.
        if (body == null || body.Body is null || (!ReferenceEquals(connected, null) && (connected.IsDestroyed || connected.Body is null)) || ReferenceEquals(body, connected))
        {
            return;
        }

        var (anchorWorld, connectedWorld) = joint.WorldAnchors();
        joint.CreateConstraints(world, body.Body, ReferenceEquals(connected, null) ? world.NullBody : connected.Body!, anchorWorld, connectedWorld);
        joint.BuiltBody = body;
        joint.BuiltConnected = connected;
        joint.Built = true;
        unbuiltJoints--;
        body.Body.SetActivationState(true);
        if (!ReferenceEquals(connected, null) && !joint.EnableCollision)
        {
            joint.IgnoresPair = true;
            var key = PairKey(body.Body, connected.Body!);
            // Counts joints per body pair: two joints give 2, and removing one leaves 1, so the
            // bodies still ignore each other until the last goes.
            ignoredPairs[key] = ignoredPairs.GetValueOrDefault(key) + 1;
            body.IgnoredPairCount++;
            connected.IgnoredPairCount++;
            // The filter now refuses this pair, but Jitter would go on solving a contact that
            // already exists.
            EndFilteredPairs();
        }
    }

    private void TearDown(Joint joint)
    {
        foreach (var constraint in joint.Constraints)
        {
            if (constraint.IsValid)
            {
                world.Remove(constraint);
            }
        }

        joint.Constraints.Clear();
        // Works from the bodies recorded at build time, because ConnectedBody may have changed
        // since. Both must still have their simulation body, from which the pair key is made.
        if (joint.IgnoresPair && !ReferenceEquals(joint.BuiltBody, null) && joint.BuiltBody.Body is { } a && !ReferenceEquals(joint.BuiltConnected, null) && joint.BuiltConnected.Body is { } b)
        {
            var key = PairKey(a, b);
            var count = ignoredPairs.GetValueOrDefault(key) - 1;
            if (count <= 0)
            {
                ignoredPairs.Remove(key);
                // The tree held this pair back while it was ignored, so candidates must be
                // searched again.
                candidatesStale = true;
            }
            else
            {
                ignoredPairs[key] = count;
            }

            joint.BuiltBody.IgnoredPairCount--;
            joint.BuiltConnected.IgnoredPairCount--;
            a.SetActivationState(true);
            b.SetActivationState(true);
        }

        joint.IgnoresPair = false;
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
        joint.Built = false;
        unbuiltJoints++;
    }

    /// <summary>
    /// TearDown leaves the joint in the list, so the loop stays valid and the joint can be rebuilt
    /// later.
    /// </summary>
    private void TearDownJointsOf(Rigidbody rb)
    {
        foreach (var joint in joints)
        {
            if (joint.Built && (ReferenceEquals(joint.BuiltBody, rb) || ReferenceEquals(joint.BuiltConnected, rb)))
            {
                TearDown(joint);
            }
        }
    }
}
