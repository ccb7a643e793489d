namespace Engine;

/// <summary>What a layer of an animator is playing: a snapshot taken when asked for.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string layerName, AnimatorState? state, double normalizedTime, float length, float speed)
    {
        Name = state?.name ?? "";
        FullPath = state is null ? "" : layerName + "." + state.name;
        ShortNameHash = state is null ? 0 : Animator.StringToHash(state.name);
        FullPathHash = state is null ? 0 : Animator.StringToHash(FullPath);
        TagHash = state is null ? 0 : Animator.StringToHash(state.tag);
        NormalizedTime = (float)normalizedTime;
        Length = length;
        Speed = speed;
        Loop = state?.clip is { loop: true };
    }

    private readonly string? name;
    private readonly string? fullPath;

    /// <summary>The state's name, "" when the layer plays nothing.</summary>
    public string Name
    {
        get => name ?? "";
        private init => name = value;
    }

    /// <summary>"Layer.State".</summary>
    public string FullPath
    {
        get => fullPath ?? "";
        private init => fullPath = value;
    }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Played time over the clip's length: the whole part counts loops, and it passes 1 on a finished clip.</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (1 for a state without a clip).</summary>
    public float Length { get; }

    /// <summary>The state's speed times its speed parameter, without the animator's speed.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name) => name.Length > 0 && (name == Name || name == FullPath);

    public bool IsTag(string tag) => ShortNameHash != 0 && Animator.StringToHash(tag) == TagHash;
}
