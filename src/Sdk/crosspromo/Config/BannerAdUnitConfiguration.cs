/*
 * Keeps the shared unit settings unchanged, so one entry per placement queue is prefetched by
 * default.
 */
namespace Maltrove.CrossPromo;

public sealed class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
