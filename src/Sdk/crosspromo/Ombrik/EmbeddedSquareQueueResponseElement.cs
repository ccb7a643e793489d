/*
 * Fixes the generic queue element's asset type to the video address.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class EmbeddedSquareQueueResponseElement : QueueResponseElement<EmbeddedSquareAssetCollection>
{
}
