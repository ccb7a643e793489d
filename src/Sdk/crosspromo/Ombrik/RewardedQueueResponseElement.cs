/*
 * Closes the generic element over RewardedAssetCollection, giving QueueAdUnits a concrete element
 * type.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class RewardedQueueResponseElement : QueueResponseElement<RewardedAssetCollection>
{
}
