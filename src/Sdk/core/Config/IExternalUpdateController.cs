namespace Maltrove.Config;

/// <summary>An object that decides whether remote patches may change it in place.</summary>
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}
