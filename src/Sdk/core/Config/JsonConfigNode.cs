using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>A typed section that is a plain object; its key is its class's catalogue name ("Full.Name, Module").</summary>
public abstract class JsonConfigNode : IExternalUpdateNotifier, IExternalUpdateController
{
    public event Action? UpdatedExternally;

    public string Key => ReflectionUtility.GetCatalogueName(GetType());

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
