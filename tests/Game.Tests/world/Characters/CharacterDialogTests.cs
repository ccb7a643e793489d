/*
 * Checks the speech and thought bubble of a character: which line wins, when it hides, how a
 * series is timed, and which lines are shown only once. Each test starts its own engine at a
 * quarter second a frame, before it builds a character with a bubble, and the list of engines lets
 * Dispose close them all. Time passes only through stepping, so hide times and gaps between lines
 * can be worked out in frames. The last test opens a second engine on the first one's folder to
 * see what was remembered.
 */
using Engine;

namespace Game.Tests.World.Characters;

public sealed class CharacterDialogTests : IDisposable
{
    private const double Frame = 0.25;

    private readonly List<EngineHarness> engines = [];

    public void Dispose()
    {
        foreach (var engine in engines)
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void ALineWhileAThoughtIsUp_IsIgnored_UnlessForced_WhichSwitchesTheBubbleAndRestartsItsTimer()
    {
        var host = NewEngine();
        var dialog = Bubble();
        dialog.Think("hmm");
        StepSeconds(host, 3);

        dialog.Say("hello");
        // The refused line changes nothing: the text, the thought dots and the hidden speech quip
        // are as before.
        Assert.Equal(("hmm", true, false), (dialog.dialog, DotsShown(dialog), dialog.speechQuip!.ActiveSelf));

        dialog.Say("hello", force: true);
        Assert.Equal(("hello", false, true), (dialog.dialog, DotsShown(dialog), dialog.speechQuip.ActiveSelf));
        // The visible text is emptied at the switch and is filled in only when the show animation
        // ends.
        Assert.Equal("", dialog.dialogText!.Value);

        // The thought's hide would have come at 5 s; the forced line's comes 5 s after it.
        StepSeconds(host, 4);
        // The forced line came at 3 s, so this is 7 s, past the thought's hide. The check after it
        // falls at 8.75 s, past the new hide at 8 s.
        Assert.True(dialog.visible);
        Assert.Equal("Show", CharacterRig.State(dialog.anim!));
        StepSeconds(host, 1.75);
        Assert.False(dialog.visible);
    }

    [Fact]
    public void TheShowAnimationsEnd_RevealsTheLine()
    {
        var host = NewEngine();
        var dialog = Bubble();

        dialog.Think("a line");
        StepSeconds(host, 5);

        Assert.Equal("a line", dialog.dialogText!.Value);
    }

    [Fact]
    public void EachCharacter_HasItsOwnPendingHide_EvenWhenTheyShareATypeId()
    {
        var host = NewEngine();
        var first = Bubble();
        var second = Bubble();

        first.Think("one", time: 2);
        StepSeconds(host, 1);
        second.Think("two", time: 10);
        StepSeconds(host, 2);

        // Now at 3 s: the first bubble was due to hide at 2 s, the second not before 11 s. A hide
        // shared by type id would have mixed the two up.
        Assert.False(first.visible);
        Assert.True(second.visible);
    }

    [Fact]
    public void ASeries_ShowsItsLinesTimePlusOneSecondApart_OnRealTime_AndCallsBackAfterTheLast()
    {
        var host = NewEngine();
        var dialog = Bubble();
        var shown = new List<(string Line, double At)>();
        var calledBackAt = -1.0;
        // Stops game time, so the lines can only advance on real time.
        Time.TimeScale = 0;
        var start = Time.RealtimeSinceStartupAsDouble;
        var last = "";

        // Forced, as the bubble's own animations stand still with the game.
        dialog.ShowSeries(["a", "b", "c"], () => calledBackAt = Time.RealtimeSinceStartupAsDouble - start, force: true, time: 5);
        // 80 frames are 20 s, enough for the callback due at 18 s: three lines, each 5 s plus 1 s.
        for (var i = 0; i < 80; i++)
        {
            host.Step();
            if (dialog.dialog != last)
            {
                last = dialog.dialog;
                shown.Add((last, Time.RealtimeSinceStartupAsDouble - start));
            }
        }

        Assert.Equal(["a", "b", "c"], shown.Select(s => s.Line));
        // The line is looked at once a frame, so a change may be seen up to one frame after it was
        // due.
        Assert.All(shown.Zip([0.0, 6, 12]), s => Assert.InRange(s.First.At, s.Second, s.Second + Frame));
        Assert.InRange(calledBackAt, 18, 18 + Frame);
    }

    [Fact]
    public void ASeriesLineDueWhileTheLastIsStillHiding_IsSkippedWithoutForce()
    {
        var host = NewEngine();
        var dialog = Bubble();

        // At a quarter speed the "Hide" animation takes 2 s, longer than the second between the lines.
        dialog.anim!.Speed = 0.25f;
        dialog.ShowSeries(["a", "b"], time: 1);
        StepSeconds(host, 3);

        // "a" begins to hide at 1 s and is not done until 3 s, so "b", due at 2 s, finds the
        // bubble still busy and is dropped.
        Assert.Equal("a", dialog.dialog);
    }

    [Fact]
    public void AnEmptySeries_CallsBackAtOnce()
    {
        // The engine itself is not needed below, but it must exist before the bubble's objects are
        // made.
        NewEngine();
        var dialog = Bubble();
        var called = false;

        dialog.ShowSeries([], () => called = true);

        Assert.True(called);
    }

    [Fact]
    public void OnceOnlyLines_ShowTheFirstTime_AndAreRememberedByASecondEngineOnTheSameFolder()
    {
        var first = NewEngine();
        var dialog = Bubble();
        var calls = 0;
        Assert.True(dialog.ShowIfNotSeen("intro", "welcome"));
        Assert.False(dialog.ShowIfNotSeen("intro", "welcome"));
        Assert.True(dialog.ShowSeriesIfNotSeen("tour", ["x"], () => calls++));
        first.Step();
        first.Engine.RequestQuit();

        // Shares only the root folder with the first engine, so whatever it knows of the seen
        // lines must come from there.
        using var second = new EngineHarness(Frame, root: first.Root);
        var again = Bubble();
        Assert.False(again.ShowIfNotSeen("intro", "welcome"));
        Assert.False(again.ShowSeriesIfNotSeen("tour", ["x"], () => calls++));
        Assert.True(again.ShowIfNotSeen("outro", "bye"));
        Assert.Equal((true, false), (again.HasShownThought("outro"), again.HasShownThought("never")));
        // 7.5 s pass to show that the refused series does not call back later either.
        second.StepFrames(30);
        Assert.Equal(0, calls);
    }

    private static bool DotsShown(CharacterDialog dialog) => dialog.dialogDots.All(d => d.ActiveSelf);

    private static CharacterDialog Bubble()
    {
        var player = CharacterFixture.Character<PlayerCharacter>(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            // The module flag and the bubble are both set before the fixture wakes the character.
            p.useCharacterDialogModule = true;
            CharacterRig.AddBubble(p.GameObject);
        });
        return player.dialog!;
    }

    private static void StepSeconds(EngineHarness host, double seconds) => host.StepFrames((int)Math.Round(seconds / Frame));

    private EngineHarness NewEngine()
    {
        var host = new EngineHarness(Frame);
        engines.Add(host);
        return host;
    }
}
