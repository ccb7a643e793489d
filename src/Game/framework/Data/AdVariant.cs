namespace Tolm.Core;

/// <summary>An advert placement variant; its type id is the placement name.</summary>
public class AdVariant : BaseScriptableType
{
}
