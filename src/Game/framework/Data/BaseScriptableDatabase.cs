namespace Tolm.Core;

/// <summary>The scene singleton that lists the template assets of one data type.</summary>
public abstract class BaseScriptableDatabase<TScriptable> : SafeInstancedComponent<BaseScriptableDatabase<TScriptable>>
    where TScriptable : BaseScriptableType
{
    /// <summary>Where the editor looks for templates; not read at run time.</summary>
    public List<string> autoFillPaths = ["Assets/"];

    /// <summary>The templates, set on the scene object.</summary>
    public List<TScriptable> list = [];
}
