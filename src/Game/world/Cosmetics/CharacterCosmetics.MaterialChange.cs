using Engine;

public partial class CharacterCosmetics
{
    /// <summary>A material put on a renderer when its cosmetic is shown.</summary>
    public class MaterialChange
    {
        public Renderer? renderer;
        public Material? material;
    }
}
