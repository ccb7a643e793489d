using System.Numerics;
using Engine;
using Tolm.Core;

public sealed partial class TransferAnimation
{
    /// <summary>What the copies of one transfer share: the end points, the callbacks and how many copies are still out.</summary>
    private sealed class Transfer
    {
        public Transform? from;
        public Transform? to;
        public Vector3 lastFrom;
        public Vector3 lastTo;
        public bool playHaptics;
        public Action? callback;
        public Action? perItemCallback;
        public PerItemCallbackTiming perItemCallbackTiming;
        public bool render;
        public int count;
        public int landed;

        // A destroyed end point leaves the copies where it was last seen, so a flight always ends and calls back.
        public Vector3 FromPosition()
        {
            if (from != null)
            {
                lastFrom = from.Position;
            }

            return lastFrom;
        }

        public Vector3 ToPosition()
        {
            if (to != null)
            {
                lastTo = to.Position;
            }

            return lastTo;
        }

        public void Clear()
        {
            from = null;
            to = null;
            callback = null;
            perItemCallback = null;
            count = 0;
            landed = 0;
        }
    }

    /// <summary>One copy's launch, flight and landing, with its callbacks made once and reused from the pool.</summary>
    private sealed class Flight
    {
        public readonly Action launch;
        public readonly Action<float> frame;
        public readonly Action complete;

        public readonly TransferAnimation owner;

        // Held from take to landing; a pooled flight holds nothing, so it keeps no other transfer's records alive.
        public Transfer? transfer;
        public RenderData? data;
        public int index;
        public Quaternion yaw;

        private Vector3 start;
        private Quaternion startRotation;
        private Quaternion endRotation;

        public Flight(TransferAnimation owner)
        {
            this.owner = owner;
            launch = Launch;
            frame = Frame;
            complete = Complete;
        }

        private Transfer Current => transfer ?? throw new InvalidOperationException("A pooled flight was called.");

        private RenderData Record => data ?? throw new InvalidOperationException("A pooled flight was called.");

        private void Launch()
        {
            var transfer = Current;
            start = transfer.FromPosition();
            startRotation = yaw;
            endRotation = startRotation * Rotations.AngleAxis(animationRotation, Vector3.UnitY);
            Record.draw = true;
            if (transfer.perItemCallbackTiming == PerItemCallbackTiming.ON_BEGIN && transfer.perItemCallback != null)
            {
                transfer.perItemCallback();
            }

            // A negative or NaN flight time would make a tween that never ends and never calls back.
            var time = animationTime;
            SimpleAnimation.Animate(time >= 0f ? time : 0f, 0f, SimpleAnimation.TimeStep.SMOOTH, transfer.render ? frame : null, complete);
        }

        private void Frame(float t)
        {
            var target = Current.ToPosition();
            var position = start + ((target - start) * Mathf.Clamp01(t)) + (Vector3.UnitY * (FastSin(t * MathF.PI) * animationHeight));
            // Unit scale: the rotation matrix with the position as its translation, without the two products of a full TRS.
            var world = Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(startRotation, endRotation, t));
            world.Translation = position;
            Record.worldMatrix = world;
        }

        private void Complete()
        {
            var current = Current;
            var record = Record;
            var last = index == current.count - 1;
            try
            {
                if (current.render)
                {
                    if (current.playHaptics)
                    {
                        HapticUtil.LimitedHaptic(0.1f, HapticType.Selection);
                    }

                    record.draw = false;
                    record.finished = true;
                    if (index % 2 == 0)
                    {
                        BaseFXManager.MakeCollectEndEffect(current.ToPosition());
                    }
                }

                if (current.perItemCallbackTiming == PerItemCallbackTiming.ON_FINISH && current.perItemCallback != null)
                {
                    current.perItemCallback();
                }
            }
            finally
            {
                try
                {
                    if (last && current.callback != null)
                    {
                        current.callback();
                    }
                }
                finally
                {
                    owner.Landed(this, current, record);
                }
            }
        }
    }
}
