using Maltrove.CrossPromo;

namespace Tavrin.HyperCasual;

/// <summary>Hands out ready cross-promotion ads in place of the core's service; tests give their own.</summary>
internal interface ICrossPromoAdSource
{
    IAd? GetAd(AdUnit adUnit);
}
