/*
 * Names the banner size, which is only recorded when loading.
 */
namespace Platform.Vendors;

public enum IronSourceBannerSize
{
    SMART,
}
