using Engine;

namespace Coaster.Content;

/// <summary>Part of a level's scenery: paints the sky and the shared ground when the level's copy appears.</summary>
public sealed class LevelLook : Behaviour
{
    public Color sky = Color.White;
    public Color ground = Color.White;

    /// <summary>The ground's material, shared by every level.</summary>
    public Material? groundMaterial;

    protected override void OnEnable()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.BackgroundColor = sky;
        }

        if (groundMaterial != null)
        {
            groundMaterial.Color = ground;
        }
    }
}
