namespace Maltrove.Config;

/// <summary>An object that decides whether remote patches may change it in place.</summary>
[FormerlyKnownAs("Maltrove.Data.IExternalUpdateController")]
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}
