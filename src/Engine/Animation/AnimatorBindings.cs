/*
 * Turns clip curves into numbered channels and keeps their working numbers in parallel arrays that
 * share the channel index. A frame runs BeginFrame, then for each layer Accumulate per clip
 * followed by EndLayer, and finally Write. Accumulate finds a clip's channels through MapOf and
 * IndexOf, which register new ones on first sight, and adds weighted samples to sum and weight.
 * EndLayer turns those into averages in values and raises has, which Write consults before it
 * touches a target. Without EndLayer, one layer's sums would run into the next.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The channels one animator drives, each bound once to its target: per-frame values are blended into one buffer
/// and written in a single pass, transforms first, then other members, then active flags.
/// </summary>
internal sealed class AnimatorBindings
{
    private readonly Animator animator;
    private readonly Dictionary<(string Path, Type Type, string Property), int> indexByKey = [];
    private readonly List<Channel> channels = [];
    private readonly List<TransformTarget> transforms = [];
    private readonly Dictionary<string, int> transformByPath = [];
    private readonly Dictionary<AnimationClip, ClipMap> clipMaps = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Channels sampled since the last EndLayer, each listed once, so folding and resetting need
    /// not walk the whole channel list.
    /// </summary>
    private readonly List<int> touched = [];
    private float[] values = new float[8];
    /// <summary>
    /// True once a channel has received a value this frame; while it is false, the matching entry
    /// in values is stale and must not be used.
    /// </summary>
    private bool[] has = new bool[8];
    private float[] sum = new float[8];
    private float[] weight = new float[8];

    public AnimatorBindings(Animator animator)
    {
        this.animator = animator;
    }

    private enum Kind
    {
        Dead,
        Position,
        Euler,
        Quaternion,
        Scale,
        Active,
        Member,
    }

    /// <summary>
    /// Clearing the flags is enough, because they hide the stale values and EndLayer has already
    /// zeroed sum and weight.
    /// </summary>
    public void BeginFrame() => Array.Clear(has, 0, channels.Count);

    /// <summary>Adds one clip's values at a time with a weight to the layer being built.</summary>
    public void Accumulate(AnimationClip clip, float time, float w)
    {
        if (w <= 0f)
        {
            return;
        }

        // Comes before the arrays are used, since binding a new curve may replace them with larger
        // ones.
        var map = MapOf(clip);
        var curves = clip.curves;
        for (var i = 0; i < map.Indices.Length; i++)
        {
            var index = map.Indices[i];
            if (index < 0)
            {
                continue;
            }

            var curve = curves[i].curve;
            var v = channels[index].Kind == Kind.Active ? curve.EvaluateStepped(time) : curve.Evaluate(time);
            // Weights that get this far are positive, so a zero total marks the channel's first
            // sample in this layer and keeps touched free of duplicates.
            if (weight[index] == 0f)
            {
                touched.Add(index);
            }

            sum[index] += v * w;
            weight[index] += w;
        }
    }

    /// <summary>Folds the layer just built over the layers below it, by the layer's weight.</summary>
    public void EndLayer(float layerWeight, bool isFirstLayer)
    {
        foreach (var index in touched)
        {
            // Dividing by the gathered weight averages over just the clips that animate the
            // channel: 10 at 0.25 and 20 at 0.75 give 17.5, while 10 at 0.25 alone still gives 10.
            var v = sum[index] / weight[index];
            // A channel that no lower layer has set takes the new value in full, whatever the
            // layer weight. Otherwise it moves part of the way: from 10 towards 20 at weight 0.5
            // gives 15.
            values[index] = isFirstLayer || !has[index] ? v : values[index] + ((v - values[index]) * layerWeight);
            has[index] = true;
            sum[index] = 0f;
            weight[index] = 0f;
        }

        touched.Clear();
    }

    public void Write()
    {
        foreach (var target in transforms)
        {
            WriteTransform(target);
        }

        for (var i = 0; i < channels.Count; i++)
        {
            if (has[i] && channels[i].Kind == Kind.Member)
            {
                WriteMember(channels[i], values[i]);
            }
        }

        for (var i = 0; i < channels.Count; i++)
        {
            if (has[i] && channels[i].Kind == Kind.Active)
            {
                var go = ResolveObject(channels[i]);
                if (go != null)
                {
                    // Blending can leave a fraction here; an on and an off clip at equal weight
                    // give 0.5, which counts as inactive.
                    go.SetActive(values[i] > 0.5f);
                }
            }
        }
    }

    private ClipMap MapOf(AnimationClip clip)
    {
        // A map is reused while the clip's version and curve count both match; otherwise the
        // curves are bound again, and those already known keep their channel index.
        if (clipMaps.TryGetValue(clip, out var map) && map.Version == clip.Version && map.Indices.Length == clip.curves.Count)
        {
            return map;
        }

        var indices = new int[clip.curves.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = IndexOf(clip.curves[i]);
        }

        map = new ClipMap(clip.Version, indices);
        clipMaps[clip] = map;
        return map;
    }

    private int IndexOf(AnimationCurveBinding binding)
    {
        var path = binding.path ?? "";
        var key = (path, binding.type, binding.propertyName.ToLowerInvariant());
        if (indexByKey.TryGetValue(key, out var index))
        {
            return index;
        }

        var channel = Classify(path, binding.type, binding.propertyName);
        if (channel.Kind == Kind.Dead)
        {
            Debug.LogWarning($"Animation channel \"{binding.propertyName}\" of {binding.type.Name} at \"{path}\" matches no animatable member; it is skipped.", animator);
            // Remembering the failure as -1 makes Accumulate skip the curve and keeps the warning
            // to one per key.
            indexByKey[key] = -1;
            return -1;
        }

        index = channels.Count;
        channels.Add(channel);
        indexByKey[key] = index;
        Grow(index + 1);
        if (channel.Kind is Kind.Position or Kind.Euler or Kind.Quaternion or Kind.Scale)
        {
            if (!transformByPath.TryGetValue(path, out var t))
            {
                t = transforms.Count;
                transforms.Add(new TransformTarget(path));
                transformByPath[path] = t;
            }

            // Stores the channel number in the slot for its axis, so the axes of one path are
            // written together.
            transforms[t].Slots(channel.Kind)[channel.Axis] = index;
        }

        return index;
    }

    private static Channel Classify(string path, Type type, string property)
    {
        var name = property.ToLowerInvariant();
        if (name.StartsWith("m_", StringComparison.Ordinal))
        {
            name = name[2..];
        }

        if (type == typeof(GameObject))
        {
            return name is "active" or "isactive" or "activeself" ? new Channel(Kind.Active, 0, path, type) : new Channel(Kind.Dead, 0, path, type);
        }

        if (type == typeof(Transform))
        {
            var dot = name.LastIndexOf('.');
            if (dot > 0)
            {
                var axis = name[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
                var kind = name[..dot] switch
                {
                    "localposition" => Kind.Position,
                    "localeulerangles" or "localeuleranglesraw" => Kind.Euler,
                    "localrotation" => Kind.Quaternion,
                    "localscale" => Kind.Scale,
                    _ => Kind.Dead,
                };
                // The axis w is accepted for quaternions alone, as the other kinds have three
                // slots. "m_LocalPosition.y" becomes "localposition.y" and yields Position with
                // axis 1; a name that fails here is still tried as an ordinary member.
                if (kind != Kind.Dead && axis >= 0 && (axis < 3 || kind == Kind.Quaternion))
                {
                    return new Channel(kind, axis, path, type);
                }
            }
        }

        var setter = AnimatedMemberAccess.SetterFor(type, property);
        return setter is null ? new Channel(Kind.Dead, 0, path, type) : new Channel(Kind.Member, 0, path, type) { Setter = setter };
    }

    private void Grow(int count)
    {
        if (count <= values.Length)
        {
            return;
        }

        // Doubling keeps resizes rare: a ninth channel takes the arrays from 8 to 16. All four
        // must stay the same length, and new entries start as unset with zero weight.
        var size = Math.Max(count, values.Length * 2);
        Array.Resize(ref values, size);
        Array.Resize(ref has, size);
        Array.Resize(ref sum, size);
        Array.Resize(ref weight, size);
    }

    private Transform? ResolveTransform(string path, ref Transform? cached)
    {
        if (cached != null)
        {
            return cached;
        }

        // An empty path means the animator's own transform. A failed search leaves the cache null,
        // so the next write searches again.
        cached = path.Length == 0 ? animator.Transform : animator.Transform.Find(path);
        return cached;
    }

    private GameObject? ResolveObject(Channel channel)
    {
        var t = ResolveTransform(channel.Path, ref channel.CachedTransform);
        return t == null ? null : t.GameObject;
    }

    private void WriteMember(Channel channel, float value)
    {
        if (channel.CachedComponent == null)
        {
            var go = ResolveObject(channel);
            channel.CachedComponent = go == null ? null : go.GetComponent(channel.Type);
            if (channel.CachedComponent == null)
            {
                return;
            }
        }

        // Classify creates Member channels only with a setter, so it cannot be null here.
        channel.Setter!(channel.CachedComponent, value);
    }

    private void WriteTransform(TransformTarget target)
    {
        var t = ResolveTransform(target.Path, ref target.Cached);
        if (t == null)
        {
            return;
        }

        if (Any(target.Position, out var all))
        {
            // The current vector is read only if some axis has no value this frame; with y alone
            // animated, x and z keep what the transform holds.
            t.LocalPosition = Compose(all ? default : t.LocalPosition, target.Position);
        }

        if (Any(target.Euler, out all))
        {
            t.LocalEulerAngles = Compose(all ? default : t.LocalEulerAngles, target.Euler);
        }

        if (Any(target.Rotation, out all))
        {
            var q = all ? default : t.LocalRotation;
            q = new Quaternion(Pick(target.Rotation[0], q.X), Pick(target.Rotation[1], q.Y), Pick(target.Rotation[2], q.Z), Pick(target.Rotation[3], q.W));
            // Opposite quaternions blended equally cancel to nearly zero, which is no rotation, so
            // the transform then keeps its present one.
            if (q.LengthSquared() > 1e-12f)
            {
                t.LocalRotation = q;
            }
        }

        if (Any(target.Scale, out all))
        {
            t.LocalScale = Compose(all ? default : t.LocalScale, target.Scale);
        }
    }

    /// <summary>
    /// Reports whether at least one slot has a value this frame, and through all whether every slot
    /// does. A slot of -1 was never bound and counts as unset.
    /// </summary>
    private bool Any(int[] slots, out bool all)
    {
        var any = false;
        all = true;
        foreach (var slot in slots)
        {
            var set = slot >= 0 && has[slot];
            any |= set;
            all &= set;
        }

        return any;
    }

    private float Pick(int slot, float current) => slot >= 0 && has[slot] ? values[slot] : current;

    private Vector3 Compose(Vector3 current, int[] slots) => new(Pick(slots[0], current.X), Pick(slots[1], current.Y), Pick(slots[2], current.Z));

    /// <summary>
    /// Indices runs parallel to the clip's curves: entry i is the channel of curve i, or -1 for one
    /// that is skipped.
    /// </summary>
    private sealed record ClipMap(int Version, int[] Indices);

    private sealed class Channel(Kind kind, int axis, string path, Type type)
    {
        public Kind Kind { get; } = kind;

        public int Axis { get; } = axis;

        public string Path { get; } = path;

        public Type Type { get; } = type;

        public Action<object, float>? Setter { get; init; }

        public Transform? CachedTransform;

        public Component? CachedComponent;
    }

    private sealed class TransformTarget(string path)
    {
        public string Path { get; } = path;

        public Transform? Cached;

        public int[] Position { get; } = [-1, -1, -1];

        public int[] Euler { get; } = [-1, -1, -1];

        public int[] Rotation { get; } = [-1, -1, -1, -1];

        public int[] Scale { get; } = [-1, -1, -1];

        /// <summary>
        /// Returns the live array, which IndexOf writes into. The fallback to Scale relies on
        /// callers passing only the four transform kinds.
        /// </summary>
        public int[] Slots(Kind kind) => kind switch
        {
            Kind.Position => Position,
            Kind.Euler => Euler,
            Kind.Quaternion => Rotation,
            _ => Scale,
        };
    }
}
