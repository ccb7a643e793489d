/*
 * Names the banner position, which is only recorded when loading.
 */
namespace Platform.Vendors;

public enum IronSourceBannerPosition
{
    BOTTOM,
}
