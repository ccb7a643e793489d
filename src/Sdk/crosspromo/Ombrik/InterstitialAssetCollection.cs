/*
 * Takes its asset fields from the web view collection, adding none.
 */
namespace Maltrove.CrossPromo.Ombrik;

public class InterstitialAssetCollection : WebViewAssetCollection
{
}
