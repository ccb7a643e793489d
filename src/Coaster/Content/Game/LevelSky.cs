using Engine;

namespace Coaster.Content;

/// <summary>Part of a level's scenery: paints the main camera's background when the level's copy appears.</summary>
public sealed class LevelSky : Behaviour
{
    public Color sky = Color.White;

    protected override void OnEnable()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.BackgroundColor = sky;
        }
    }
}
