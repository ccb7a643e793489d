using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly Dictionary<(ulong, ulong), ContactPair> pairs = [];
    private readonly List<PhysicsEvent> events = [];
    private readonly List<ContactPair> endedPairs = [];
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<ContactPair> scratchPairs = [];
    private readonly Lock eventLock = new();
    private int fixedStepIndex;
    private bool stepping;
    private bool dispatching;

    /// <summary>Contacts being tracked, for diagnostics and tests.</summary>
    public int ContactPairCount => pairs.Count;

    /// <summary>
    /// Jitter raises this on the stepping thread, once per body, possibly for a predicted contact that has not
    /// touched yet. Only the facts are kept here; the calls go out on the main thread after the step.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        lock (eventLock)
        {
            if (pairs.ContainsKey(key) || !shapeOwners.TryGetValue(key.Item1, out var a) || !shapeOwners.TryGetValue(key.Item2, out var b))
            {
                return;
            }

            var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            var first = ReferenceEquals(a.Body, arbiter.Body1) ? a : b;
            var second = ReferenceEquals(first, a) ? b : a;
            pair.ForA.Begin(first, second);
            pair.ForB.Begin(second, first);
            pair.Reports = arbiter.Body1.MotionType == MotionType.Dynamic || arbiter.Body2.MotionType == MotionType.Dynamic;
            pair.BeganStep = fixedStepIndex;
            Fill(pair, arbiter);
            pairs.Add(key, pair);
            if (pair.Reports)
            {
                QueueContact(PhysicsEventKind.CollisionEnter, pair, true, true);
            }
        }
    }

    /// <summary>Jitter gives no contact data at the end; the report keeps what the pair last held.</summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        lock (eventLock)
        {
            if (pairs.Remove((data.Key.Key1, data.Key.Key2), out var pair))
            {
                QueueEnd(pair);
            }
        }
    }

    private static void Fill(ContactPair pair, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        Vector3 v1 = b1.Velocity;
        Vector3 v2 = b2.Velocity;
        pair.ForA.RelativeVelocity = v1 - v2;
        pair.ForB.RelativeVelocity = v2 - v1;
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            AddPoint(pair, b1, b2, data.Contact0);
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            AddPoint(pair, b1, b2, data.Contact1);
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            AddPoint(pair, b1, b2, data.Contact2);
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            AddPoint(pair, b1, b2, data.Contact3);
        }

        if (pair.ForA.ContactCount == 0)
        {
            // A predicted contact may carry no point yet: report the midpoint between the bodies.
            Vector3 p1 = b1.Position;
            Vector3 p2 = b2.Position;
            var n = p2 - p1;
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var mid = (p1 + p2) * 0.5f;
            pair.ForA.AddContact(new ContactPoint(mid, -n, 0, pair.A, pair.B));
            pair.ForB.AddContact(new ContactPoint(mid, n, 0, pair.B, pair.A));
        }
    }

    private static void AddPoint(ContactPair pair, JBody b1, JBody b2, in ContactData.Contact contact)
    {
        Vector3 p1 = b1.Position + contact.RelativePosition1;
        Vector3 p2 = b2.Position + contact.RelativePosition2;
        Vector3 n = contact.Normal;
        var mid = (p1 + p2) * 0.5f;
        var separation = Vector3.Dot(p2 - p1, n);

        // Jitter's normal runs from the first body to the second; each side sees it pointing at itself.
        pair.ForA.AddContact(new ContactPoint(mid, -n, separation, pair.A, pair.B));
        pair.ForB.AddContact(new ContactPoint(mid, n, separation, pair.B, pair.A));
    }

    private void QueueEnd(ContactPair pair)
    {
        if (pair.Reports)
        {
            QueueContact(PhysicsEventKind.CollisionExit, pair, true, true);
        }

        endedPairs.Add(pair);
    }

    private void QueueContact(PhysicsEventKind kind, ContactPair pair, bool toA, bool toB)
    {
        if (toA)
        {
            events.Add(new PhysicsEvent(kind, pair.A.GameObject, pair.ForA, null, pair.Key, events.Count));
        }

        if (toB)
        {
            events.Add(new PhysicsEvent(kind, pair.B.GameObject, pair.ForB, null, pair.Key, events.Count));
        }
    }

    /// <summary>
    /// Puts the contact calls queued since <paramref name="from"/> in the order of their shape pairs. Jitter finds
    /// contacts in the order of a hash set seeded anew in every process, and handlers may draw random numbers or
    /// spawn objects, so in Jitter's order one seed would play out differently in the next process.
    /// </summary>
    private void SortContactEvents(int from)
    {
        if (events.Count - from > 1)
        {
            events.Sort(from, events.Count - from, ContactEventOrder.Instance);
        }
    }

    /// <summary>The pairs in key order, for the same reason as <see cref="SortContactEvents"/>.</summary>
    private static void SortPairs(List<ContactPair> list)
    {
        if (list.Count > 1)
        {
            list.Sort(static (a, b) => ComparePairKeys(a.Key, b.Key));
        }
    }

    private static int ComparePairKeys((ulong, ulong) a, (ulong, ulong) b)
    {
        var first = a.Item1.CompareTo(b.Item1);
        return first != 0 ? first : a.Item2.CompareTo(b.Item2);
    }

    /// <summary>Stay calls for contacts older than this step while a body is awake, read again from the live arbiter.</summary>
    private void CollectStays()
    {
        if (Engine.Lifecycle.CollisionStayListeners == 0)
        {
            return;
        }

        var from = events.Count;
        foreach (var pair in pairs.Values)
        {
            // Sleeping pairs get no stay calls, and skipping them keeps a settled pile cheap.
            if (!pair.Reports || pair.BeganStep == fixedStepIndex || (pair.A.Body?.IsActive != true && pair.B.Body?.IsActive != true))
            {
                continue;
            }

            var toA = PhysicsCallbacks.AnyListener(pair.A.GameObject, PhysicsEventKind.CollisionStay);
            var toB = PhysicsCallbacks.AnyListener(pair.B.GameObject, PhysicsEventKind.CollisionStay);
            if (!toA && !toB)
            {
                continue;
            }

            if (world.GetArbiter(pair.Key.Item1, pair.Key.Item2, out var arbiter))
            {
                Fill(pair, arbiter);
            }

            QueueContact(PhysicsEventKind.CollisionStay, pair, toA, toB);
        }

        SortContactEvents(from);
    }

    /// <summary>Ends the contacts of a collider that leaves; Jitter reports no end when shapes or bodies go.</summary>
    private void EndPairsOf(Collider c)
    {
        scratchPairs.Clear();
        foreach (var pair in pairs.Values)
        {
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                scratchPairs.Add(pair);
            }
        }

        SortPairs(scratchPairs);
        foreach (var pair in scratchPairs)
        {
            pairs.Remove(pair.Key);
            QueueEnd(pair);
        }

        scratchPairs.Clear();
    }

    /// <summary>
    /// Removes contacts the filter now refuses (a layer or matrix change, a new joint). Jitter would keep solving
    /// an existing contact that the broad phase no longer offers.
    /// </summary>
    private void EndFilteredPairs()
    {
        scratchPairs.Clear();
        foreach (var pair in pairs.Values)
        {
            if (!ShouldCollide(pair.A, pair.B))
            {
                scratchPairs.Add(pair);
            }
        }

        SortPairs(scratchPairs);
        foreach (var pair in scratchPairs)
        {
            if (world.GetArbiter(pair.Key.Item1, pair.Key.Item2, out var arbiter))
            {
                world.Remove(arbiter);
            }

            pairs.Remove(pair.Key);
            QueueEnd(pair);
        }

        scratchPairs.Clear();
        DrainIfIdle();
    }

    private void DrainIfIdle()
    {
        if (!stepping && !dispatching)
        {
            Dispatch();
        }
    }

    /// <summary>Delivers the queued calls in the order they happened; calls they cause join the queue.</summary>
    private void Dispatch()
    {
        if (events.Count == 0 && endedPairs.Count == 0)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                Deliver(events[i]);
            }
        }
        finally
        {
            events.Clear();
            foreach (var pair in endedPairs)
            {
                pair.ForA.End();
                pair.ForB.End();
                pairPool.Push(pair);
            }

            endedPairs.Clear();
            dispatching = false;
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        var components = e.Target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Live: true } behaviour || !PhysicsCallbacks.Has(behaviour, e.Kind))
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                        behaviour.CallOnCollisionEnter(e.Collision!);
                        break;
                    case PhysicsEventKind.CollisionStay:
                        behaviour.CallOnCollisionStay(e.Collision!);
                        break;
                    case PhysicsEventKind.CollisionExit:
                        behaviour.CallOnCollisionExit(e.Collision!);
                        break;
                    case PhysicsEventKind.TriggerEnter:
                        behaviour.CallOnTriggerEnter(e.Other!);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        behaviour.CallOnTriggerStay(e.Other!);
                        break;
                    default:
                        behaviour.CallOnTriggerExit(e.Other!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Engine.Log.WriteException(ex, behaviour);
            }
        }
    }

    /// <param name="Kind">Which callback the event runs.</param>
    /// <param name="Target">The object whose behaviours receive it.</param>
    /// <param name="Collision">The contact report of a contact call; null for a trigger call.</param>
    /// <param name="Other">The other collider of a trigger call; null for a contact call.</param>
    /// <param name="Pair">The shape pair of a contact call.</param>
    /// <param name="Sequence">Its place in the queue, which keeps one pair's calls in the order they happened.</param>
    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, GameObject Target, Collision? Collision, Collider? Other, (ulong, ulong) Pair = default, int Sequence = 0);

    private sealed class ContactEventOrder : IComparer<PhysicsEvent>
    {
        public static readonly ContactEventOrder Instance = new();

        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            var pair = ComparePairKeys(x.Pair, y.Pair);
            return pair != 0 ? pair : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
