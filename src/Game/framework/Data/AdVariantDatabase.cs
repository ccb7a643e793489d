namespace Tolm.Core;

/// <summary>The advert placement variants.</summary>
public class AdVariantDatabase : BaseScriptableTypeDatabase<AdVariant>
{
}
