/*
 * Fixes the generic queue element's asset type to the interstitial collection.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class InterstitialQueueResponseElement : QueueResponseElement<InterstitialAssetCollection>
{
}
