using Tolm.Core;

/// <summary>A reference to a cosmetic by id.</summary>
public class CosmeticItemReference : BaseScriptableTypeReference<CosmeticItem>
{
    public CosmeticItemReference()
    {
    }

    public CosmeticItemReference(string? type)
        : base(type)
    {
    }

    public override CosmeticItem? data => CosmeticItemDatabase.Get(TypeOrNone());
}
