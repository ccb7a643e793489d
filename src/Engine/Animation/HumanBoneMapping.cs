namespace Engine;

public sealed class HumanBoneMapping
{
    public HumanBodyBones bone;

    /// <summary>Relative to the animator's object, as "Hips/Spine/Chest".</summary>
    public string path = "";
}
