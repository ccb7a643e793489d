using Engine;

/// <summary>
/// The animations a <see cref="GenericAnimation"/> knows: each type key names a state of the animation controller,
/// the clip's length and the equipment shown on the model's bones while it plays.
/// </summary>
public sealed partial class AnimationPreset : DataAsset
{
    /// <summary>The controller the preset was made for; playback does not consult it.</summary>
    public AnimatorController? animationController;

    public List<AnimationData> animations = [];

    /// <summary>The first entry whose key equals <paramref name="type"/>, or nothing.</summary>
    public AnimationData? Find(string? type)
    {
        foreach (var data in animations)
        {
            if (data != null && string.Equals(data.type, type, StringComparison.Ordinal))
            {
                return data;
            }
        }

        return null;
    }
}
