using Engine;

public partial class CharacterCosmetics
{
    /// <summary>One cosmetic of the character: the parts shown and hidden together, the swaps made when shown, and whether it is worn.</summary>
    public class Cosmetic
    {
        public CosmeticItemReference cosmetic = new();
        public List<GameObject> objects = [];
        public List<MaterialChange> materialSwaps = [];
        public List<TextureChange> textureSwaps = [];

        /// <summary>The saved state: worn or not.</summary>
        public bool isActive;

        /// <summary>Applies the saved state.</summary>
        public virtual void Init() => Show(isActive, true);

        /// <summary>Shows or hides the parts; with <paramref name="save"/> it also becomes the worn state. Hiding leaves the swaps in place.</summary>
        public virtual void Show(bool on, bool save)
        {
            if (save)
            {
                isActive = on;
            }

            foreach (var part in objects)
            {
                if (part != null)
                {
                    part.SetActive(on);
                }
            }

            if (!on)
            {
                return;
            }

            foreach (var swap in textureSwaps)
            {
                if (swap.renderer != null)
                {
                    swap.renderer.Material.MainTexture = swap.texture;
                }
            }

            foreach (var swap in materialSwaps)
            {
                if (swap.renderer != null && swap.material != null)
                {
                    swap.renderer.Material = swap.material;
                }
            }
        }
    }
}
