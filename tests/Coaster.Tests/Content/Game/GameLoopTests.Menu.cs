using Engine;

namespace Coaster.Tests.Content.Game;

public sealed partial class GameLoopTests
{
    /// <summary>
    /// A tap while the menu's progress bar still fills starts the ride; the fill's end, coming during the ride, shows
    /// neither the tap hint nor the menu's upgrades, and the next menu ends on one of its two offers only.
    /// </summary>
    [Fact]
    public void ATapInTheMenusFirstSecond_LeavesNoHintOverTheRide_AndTheNextMenuShowsOneOffer()
    {
        using var game = new GameRun(data.Path);
        game.WaitForMenu();
        game.Ride(g => g.TapWorld());
        game.Click("Collect Button");

        // The results dialog has gone (its hide takes a quarter of a second); the menu's bar fills for over half a second more.
        game.StepFrames(20);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);

        game.Ride(g =>
        {
            g.TapWorld();
            Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
            g.StepFrames(90);
            Assert.False(Bool(UIHudScreen.instance!, UIHudScreen.TapToStartBool), "the tap hint shows over the ride");
            Assert.False(FindObject("Tap To Start").ActiveInHierarchy);
            Assert.False(Bool(UIMainScreen.instance!, UIMainScreen.UpgradesBool), "the menu's upgrades were switched on during the ride");
        });

        game.Click("Collect Button");
        game.WaitForMenu();
        var main = UIMainScreen.instance!;
        Assert.NotEqual(Bool(main, UIMainScreen.NextLevelBool), Bool(main, UIMainScreen.UpgradesBool));
        Assert.NotEqual(main.isLevelCompleted, Bool(UIHudScreen.instance!, UIHudScreen.TapToStartBool));
        Assert.Empty(game.Errors);
    }

    private static bool Bool(Behaviour screen, string name) => screen.GetComponent<Animator>()!.GetBool(name);

    private static GameObject FindObject(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == name).GameObject;
}
