using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests;

/// <summary>The test harness with the game's scenes registered and one of them loaded; frames of 1/60 s.</summary>
internal class SceneHarness : EngineHarness
{
    public const double Frame = 1.0 / 60;

    /// <param name="scene">The scene loaded first.</param>
    /// <param name="root">Another run's folders, as the app's next launch.</param>
    /// <param name="seed">The engine's random seed.</param>
    /// <param name="consented">The player accepted the consent popup on an earlier launch, so none shows.</param>
    /// <param name="offline">The phone is offline: every outside service's stand-in fails.</param>
    public SceneHarness(string scene, string? root = null, int seed = 1, bool consented = false, bool offline = false)
        : base(Frame, seed, root: root)
    {
        SceneList.Register(Engine);
        Platform.Android.AndroidBridge.Current.Profile.Offline = offline;
        if (consented)
        {
            Coaster.Sdk.StoredConsent.GrantAll();
        }

        Engine.Scenes.Load(scene);
    }

    /// <summary>Drags the joystick towards the target each frame until it is reached: screen right is world x, screen up world z.</summary>
    public void Steer(BasePlayerCharacter player, Func<Vector3> target, Func<bool> arrived)
    {
        var input = Engine.Module<InputModule>();
        var centre = new Vector2(540, 300);
        input.PressMouse(centre);
        Step();
        for (var i = 0; i < 900 && !arrived(); i++)
        {
            var to = target() - player.Transform.Position;
            var way = new Vector2(to.X, to.Z);
            input.SetMousePosition(centre + (way.Length() > 1e-3f ? Vector2.Normalize(way) * 100 : Vector2.Zero));
            Step();
        }

        input.ReleaseMouse();
        Step();
        Assert.True(arrived(), $"the player stopped at {player.Transform.Position}");
    }

    /// <summary>Presses and releases the key, a frame each, and lets the work the press started settle.</summary>
    public void Press(KeyCode key)
    {
        var input = Engine.Module<InputModule>();
        input.SetKey(key, true);
        Step();
        input.SetKey(key, false);
        Settle();
    }
}
