using Engine;

namespace Maltrove.Assets;

/// <summary>The load of a texture; a finish raises <c>ProgressUpdated</c> at 1, then <c>Finished</c>.</summary>
public sealed class TextureRequest : ReportingAssetRequest<ITextureRequest>, ITextureRequest
{
    public Texture2D? LoadedTexture { get; set; }
}
