using Engine;

public partial class CharacterCosmetics
{
    /// <summary>A main texture put on a renderer's own material when its cosmetic is shown.</summary>
    public class TextureChange
    {
        public Renderer? renderer;
        public Texture2D? texture;
    }
}
