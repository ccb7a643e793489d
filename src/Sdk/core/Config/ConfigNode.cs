using Engine;

namespace Maltrove.Config;

/// <summary>
/// A typed section of the configuration, read by its key with the constructor's values as defaults and updated in
/// place by remote patches. Each section class declares its key.
/// </summary>
public abstract class ConfigNode : DataAsset, IExternalUpdateNotifier, IExternalUpdateController
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig = true;

    /// <summary>Where the settings editor fills the section from; kept out of the configuration file.</summary>
    [DontSerializeToConfig]
    public GoogleSheetsCache googleSheetsCache = new();

    /// <summary>Raised after a remote patch changed this section in place.</summary>
    public event Action? UpdatedExternally;

    public abstract string Key { get; }

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    public virtual void OnWillSerialize()
    {
    }

    public virtual void OnDeserialization(object? sender)
    {
    }

    public virtual bool IsValid() => true;

    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
