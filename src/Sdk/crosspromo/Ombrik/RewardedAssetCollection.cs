/*
 * Gives rewarded ads their own asset type with inherited html and video addresses.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class RewardedAssetCollection : WebViewAssetCollection
{
}
