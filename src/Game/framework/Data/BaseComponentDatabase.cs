namespace Tolm.Core;

/// <summary>The scene singleton that lists the components of one scene-component data type.</summary>
public abstract class BaseComponentDatabase<TScriptable> : SafeInstancedComponent<BaseComponentDatabase<TScriptable>>
    where TScriptable : BaseComponentType
{
    public List<TScriptable> list = [];
}
