/*
 * Adds no member of its own: fields, defaults and section key come from AssetsConfigNode.
 */
namespace Maltrove.Assets;

[Obsolete("This type for Assets Config Node is obsolete. Use AssetsConfigNode instead.")]
public sealed class AssetsConfig : AssetsConfigNode
{
}
