/*
 * Declares no members beyond IAssetsService, so code typed against either name calls the same
 * methods.
 */
namespace Maltrove.Assets;

#pragma warning disable CA1715 // the former name of the service contract, kept for callers that still use it
[Obsolete("AssetsModule is obsolete. Use AssetsService instead.")]
public interface AssetsModule : IAssetsService
{
}
#pragma warning restore CA1715
