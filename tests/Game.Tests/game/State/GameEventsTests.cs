/*
 * Checks the game's state changes, the notifications they raise and what they do to time. The
 * constructor subscribes to the events and writes each call into one list, so a test can compare
 * both the order of the notifications and what subscribers saw. Enter turns the words used in the
 * test data into calls.
 */
using Engine;

namespace Game.Tests.Game.State;

public sealed class GameEventsTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public GameEventsTests()
    {
        // Notes the time scale at the moment of the call, which shows whether time had already
        // been put back to normal.
        GameEvents.onReset += () => calls.Add("reset " + Time.TimeScale);
        GameEvents.onEnterGameplay += () => calls.Add("play " + GameEvents.state);
        GameEvents.onLevelComplete += s => calls.Add("complete " + s);
        GameEvents.onLevelWin += () => calls.Add("win");
        GameEvents.onLevelFail += () => calls.Add("fail");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EnterReset_FromInit_RaisesResetBeforeTimeGoesBackToNormal_AndASecondOneDoesNothing()
    {
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.01f;

        GameEvents.EnterReset();
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        // The subscriber still saw 0.5, so the reset is raised before the scale returns to 1.
        Assert.Equal(["reset 0.5"], calls);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);

        Time.TimeScale = 0.25f;
        GameEvents.EnterReset();
        Assert.Equal(["reset 0.5"], calls);
        // The second call finds the game already in the menu and returns without touching time, so
        // 0.25 stays.
        Assert.Equal(0.25f, Time.TimeScale);
    }

    /// <summary>
    /// The columns are the state to start from, the call, the state after it and the notifications
    /// raised. A call is ignored only when the game is already in its target state, so INIT may go
    /// straight to COMPLETE.
    /// </summary>
    [Theory]
    [InlineData("INIT", "reset", "MENU", "reset 1")]
    [InlineData("INIT", "play", "PLAYING", "play PLAYING")]
    [InlineData("INIT", "win", "COMPLETE", "complete WIN,win")]
    [InlineData("MENU", "reset", "MENU", "")]
    [InlineData("MENU", "play", "PLAYING", "play PLAYING")]
    [InlineData("MENU", "fail", "COMPLETE", "complete FAIL,fail")]
    [InlineData("PLAYING", "reset", "MENU", "reset 1")]
    [InlineData("PLAYING", "play", "PLAYING", "")]
    [InlineData("PLAYING", "win", "COMPLETE", "complete WIN,win")]
    [InlineData("COMPLETE", "reset", "MENU", "reset 1")]
    [InlineData("COMPLETE", "play", "PLAYING", "play PLAYING")]
    [InlineData("COMPLETE", "win", "COMPLETE", "")]
    [InlineData("COMPLETE", "fail", "COMPLETE", "")]
    public void EachEnter_GuardsOnlyItsOwnState(string from, string call, string to, string raised)
    {
        // Brings the game to the starting state with one call. INIT needs none, and Enter ignores
        // the word it is given for it.
        Enter(from switch { "MENU" => "reset", "PLAYING" => "play", "COMPLETE" => "win", _ => "" });
        // Drops the notifications raised on the way to the starting state.
        calls.Clear();

        Enter(call);

        Assert.Equal(Enum.Parse<GameEvents.State>(to), GameEvents.state);
        Assert.Equal(raised, string.Join(",", calls));
    }

    [Fact]
    public void TheCycle_RaisesEachNotificationOnce_InOrder_WithTheNewStateSeen()
    {
        GameEvents.EnterReset();
        GameEvents.EnterGameplay();
        GameEvents.EnterGameplay();
        GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);
        // The level is already complete, so this later FAIL neither replaces the WIN nor raises
        // anything.
        GameEvents.EnterLevelComplete(GameEvents.FinishState.FAIL);
        GameEvents.EnterReset();

        Assert.Equal(["reset 1", "play PLAYING", "complete WIN", "win", "reset 1"], calls);
    }

    [Fact]
    public void EnterLevelComplete_WithFail_RaisesFail_AndAnUnknownOutcomeRaisesNeither()
    {
        GameEvents.EnterLevelComplete(GameEvents.FinishState.FAIL);
        // Leaves COMPLETE first, since a second completion from there would be ignored.
        GameEvents.EnterReset();
        calls.Clear();
        GameEvents.EnterLevelComplete((GameEvents.FinishState)7);

        // The general notification still goes out, with the unnamed value printed as its number,
        // but neither win nor fail follows.
        Assert.Equal(["complete 7"], calls);
    }

    [Fact]
    public void SetSlowMo_SlowsAtOnce_AndRestoresAfterItsRealTime()
    {
        GameEvents.SetSlowMo(2, 0.25f);
        Assert.Equal(0.25f, Time.TimeScale);
        // The fixed step shrinks with the time scale: 0.02 × 0.25 = 0.005.
        Assert.Equal(0.005f, Time.FixedDeltaTime, 6);

        // Still slow after 7 frames and normal after 9. Counted in slowed time, the 2 seconds
        // would last 8 real ones.
        host.StepFrames(7);
        Assert.Equal(0.25f, Time.TimeScale);
        host.StepFrames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void RaiseReset_CallsTheResetSubscribers_AndLeavesStateAndTimeAlone()
    {
        GameEvents.EnterReset();
        Time.TimeScale = 0.5f;
        calls.Clear();

        GameEvents.RaiseReset();

        // EnterReset would do nothing here because the game is in the menu; RaiseReset calls the
        // subscribers regardless.
        Assert.Equal(["reset 0.5"], calls);
        Assert.Equal((GameEvents.State.MENU, 0.5f), (GameEvents.state, Time.TimeScale));
    }

    [Fact]
    public void EachEngine_HasItsOwnState()
    {
        GameEvents.EnterGameplay();
        using (var other = new TestEngine())
        {
            Assert.Equal(GameEvents.State.INIT, GameEvents.state);
        }

        // The static members act on the current engine, so the first one has to be made current
        // again before its state can be read.
        host.Engine.MakeCurrent();
        Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
    }

    private static void Enter(string call)
    {
        switch (call)
        {
            case "reset":
                GameEvents.EnterReset();
                break;
            case "play":
                GameEvents.EnterGameplay();
                break;
            case "win":
                GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);
                break;
            case "fail":
                GameEvents.EnterLevelComplete(GameEvents.FinishState.FAIL);
                break;
        }
    }
}
