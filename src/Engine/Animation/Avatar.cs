namespace Engine;

/// <summary>The bone map of a humanoid skeleton: which child transform of the animator's object is which bone.</summary>
public sealed class Avatar : DataAsset
{
    public List<HumanBoneMapping> bones = [];

    public Avatar()
    {
        Name = "Avatar";
    }

    public bool IsHuman => bones.Count > 0;

    /// <summary>Maps (or re-maps) a bone; returns this avatar so maps read as one block.</summary>
    public Avatar Map(HumanBodyBones bone, string path)
    {
        var existing = bones.Find(b => b.bone == bone);
        if (existing is null)
        {
            bones.Add(new HumanBoneMapping { bone = bone, path = path });
        }
        else
        {
            existing.path = path;
        }

        return this;
    }

    public string? PathOf(HumanBodyBones bone)
    {
        foreach (var mapping in bones)
        {
            if (mapping.bone == bone)
            {
                return mapping.path;
            }
        }

        return null;
    }
}
