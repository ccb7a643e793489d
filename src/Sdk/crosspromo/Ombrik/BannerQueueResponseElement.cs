/*
 * Fixes the generic queue element's asset type to the banner addresses.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class BannerQueueResponseElement : QueueResponseElement<BannerAssetCollection>
{
}
