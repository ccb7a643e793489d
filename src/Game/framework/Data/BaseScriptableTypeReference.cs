namespace Tolm.Core;

/// <summary>
/// A reference to a data type asset by id. It never binds to an asset: <see cref="data"/> looks the id up in its
/// database on each access and yields whichever template carries the id now.
/// </summary>
public abstract class BaseScriptableTypeReference<TScriptableType> : BaseTypeReference
    where TScriptableType : BaseScriptableType
{
    protected BaseScriptableTypeReference()
    {
    }

    protected BaseScriptableTypeReference(string? type)
        : base(type)
    {
    }

    /// <summary>The template that carries the id in its database, or nothing. An empty id becomes "NONE" first.</summary>
    public abstract TScriptableType? data { get; }

    protected override bool IsSameKind(BaseTypeReference other) => other is BaseScriptableTypeReference<TScriptableType>;
}
