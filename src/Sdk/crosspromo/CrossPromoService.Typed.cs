namespace Maltrove.CrossPromo;

public sealed partial class CrossPromoService
{
    /// <summary>The next ready ad of the unit of <typeparamref name="T"/>'s default placement, as a <typeparamref name="T"/>, or none.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is none of the four ad classes.</exception>
    public T? GetAd<T>()
        where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    /// <summary>The next ready ad of <paramref name="placement"/> in the unit of <typeparamref name="T"/>, or none.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is none of the four ad classes.</exception>
    public T? GetAd<T>(string placement)
        where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    public bool IsAdAvailable<T>()
        where T : class, IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement)
        where T : class, IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    /// <summary>The unit of an ad class, by its exact class.</summary>
    private static AdUnit ConvertTypeToAdUnit(Type type)
    {
        if (type == typeof(Banner))
        {
            return AdUnit.Banner;
        }

        if (type == typeof(EmbeddedSquare))
        {
            return AdUnit.EmbeddedSquare;
        }

        if (type == typeof(Interstitial))
        {
            return AdUnit.Interstitial;
        }

        if (type == typeof(Rewarded))
        {
            return AdUnit.Rewarded;
        }

        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported ad type: {0}", type.FullName));
    }
}
