namespace Maltrove.Config;

/// <summary>An object told when a remote patch has changed it in place.</summary>
[FormerlyKnownAs("Maltrove.Data.IExternalUpdateNotifier")]
public interface IExternalUpdateNotifier
{
    void UpdatedExternally();
}
