using System.Numerics;

namespace Maltrove.CrossPromo;

/// <summary>The banner unit's queues and the banner size the waterfall source picks images by.</summary>
public class BannerController : AdUnitControllerBase
{
    private static readonly Vector2 DefaultBannerSize = new(320, 50);
    private static Vector2 supportedBannerSize;
    private static readonly Lock SizeLock = new();

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The banner size; nothing sets another, so it is (320, 50) from the first ask.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        lock (SizeLock)
        {
            if (supportedBannerSize.LengthSquared() < 9.99999944e-11f)
            {
                supportedBannerSize = DefaultBannerSize;
            }

            return supportedBannerSize;
        }
    }
}
