/*
 * Checks a settings screen with sound and haptics switches and two buttons that open web
 * addresses. The switches are static and kept in the preferences as 1 or 0, so a later screen
 * starts from what an earlier one stored. A toggle stores the value, swaps the on and off icons
 * and raises the static event. The tests step the host after making a screen, so it has read the
 * switches before they look.
 */
using Engine;
using Tolm.UI;
using static Game.Tests.Toolkit.Screens.ScreenFixtures;

namespace Game.Tests.Toolkit.Screens;

public sealed class BaseUISettingsScreenTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstRun_ReadsBothSwitchesAsOn_AndShowsTheOnIcons()
    {
        var screen = NewScreen();
        host.Step();

        Assert.True(BaseUISettingsScreen.soundEnabled);
        Assert.True(BaseUISettingsScreen.hapticsEnabled);
        Assert.True(screen.soundOn!.ActiveSelf);
        Assert.False(screen.soundOff!.ActiveSelf);
        Assert.True(screen.hapticsOn!.ActiveSelf);
        Assert.False(screen.hapticsOff!.ActiveSelf);
    }

    [Fact]
    public void ToggleSoundTwice_Stores0Then1_SwapsTheIcons_AndRaisesFalseThenTrue()
    {
        var screen = NewScreen();
        host.Step();
        BaseUISettingsScreen.onSoundChanged += on => calls.Add("sound " + on);

        screen.ToggleSound();
        // The default of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, Prefs.GetInt("SoundEnabled", -1));
        Assert.False(screen.soundOn!.ActiveSelf);
        Assert.True(screen.soundOff!.ActiveSelf);

        screen.ToggleSound();
        Assert.Equal(1, Prefs.GetInt("SoundEnabled", -1));
        Assert.Equal(["sound False", "sound True"], calls);
        Assert.True(screen.soundOn.ActiveSelf);
    }

    [Fact]
    public void ToggleHaptics_IsSavedInTheStore_AndReadBackByTheNextScreen()
    {
        var screen = NewScreen();
        host.Step();
        BaseUISettingsScreen.onHapticsChanged += on => calls.Add("haptics " + on);

        screen.ToggleHaptics();
        Assert.False(host.Engine.Prefs.HasUnsavedChanges);
        // A second store opened on the same folder reads what is on disk, which proves that the
        // toggle saved at once and not only in memory.
        using (var reopened = new PreferenceStore(Path.GetDirectoryName(host.Engine.Prefs.FilePath)!))
        {
            Assert.Equal(0, reopened.GetInt("hapticsEnabled", -1));
        }

        var next = NewScreen();
        host.Step();

        // The second screen reads the stored value without raising the event, so only the toggle
        // is recorded.
        Assert.Equal(["haptics False"], calls);
        Assert.Equal(0, Prefs.GetInt("hapticsEnabled", -1));
        Assert.False(next.hapticsOn!.ActiveSelf);
        Assert.True(next.hapticsOff!.ActiveSelf);
        Assert.True(BaseUISettingsScreen.soundEnabled);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void PrivacyAndTermsButtons_OpenOnlyWebAddresses(string address, bool opened)
    {
        var screen = NewScreen();
        screen.privacyPolicy = address;
        screen.termsOfUse = address;

        screen.OnPrivacyPolicyClicked();
        screen.OnTermsOfUseClicked();

        Assert.Equal(opened ? [address, address] : [], UrlOpener.Requests.Select(u => u.OriginalString));
        // Each refused button press logs one message, so two presses give two.
        Assert.Equal(opened ? 0 : 2, host.Log.Entries.Count(e => e.Message.Contains("refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The icons are bare objects, since the tests only look at which one is active.
    /// </summary>
    private static BaseUISettingsScreen NewScreen() => Screen<BaseUISettingsScreen>(setUp: s =>
    {
        s.soundOn = new GameObject("SoundOn");
        s.soundOff = new GameObject("SoundOff");
        s.hapticsOn = new GameObject("HapticsOn");
        s.hapticsOff = new GameObject("HapticsOff");
    });
}
