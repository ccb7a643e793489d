namespace Maltrove.Config;

/// <summary>A section that can rewrite a value an older build wrote; nothing in the running app calls it.</summary>
public interface IVersionedConfigNode
{
    /// <summary>True when the section rewrote an outdated value.</summary>
    bool UpgradeVersion();
}
