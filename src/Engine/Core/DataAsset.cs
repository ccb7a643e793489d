namespace Engine;

/// <summary>
/// An engine object that lives outside scenes: settings, type templates, presets.
/// Copies are deep for the asset's own lists and plain records; references to other engine objects stay shared
/// and event subscribers are never copied.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>()
        where T : DataAsset, new()
    {
        var asset = new T();
        asset.OnCreated();
        return asset;
    }

    /// <summary>Runs once when the asset is made, or copied from another.</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void InvokeOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
