namespace Tolm.Core;

/// <summary>A reference to a scene-component data type by id, the component twin of <see cref="BaseScriptableTypeReference{TScriptableType}"/>.</summary>
public abstract class BaseComponentTypeReference<TScriptableType> : BaseTypeReference
    where TScriptableType : BaseComponentType
{
    /// <summary>Where a concrete reference may keep the component it found.</summary>
    [NonSerialized]
    public TScriptableType? _instance;

    protected BaseComponentTypeReference()
    {
    }

    protected BaseComponentTypeReference(string? type)
        : base(type)
    {
    }

    public abstract TScriptableType? data { get; }

    protected override bool IsSameKind(BaseTypeReference other) => other is BaseComponentTypeReference<TScriptableType>;
}
