namespace Tolm.Core;

/// <summary>A reference to an ad variant; the ad layer uses its id as the advert placement name.</summary>
public class AdVariantReference : BaseScriptableTypeReference<AdVariant>
{
    public AdVariantReference()
    {
    }

    public AdVariantReference(string? type)
        : base(type)
    {
    }

    public override AdVariant? data => AdVariantDatabase.Get(TypeOrNone());
}
