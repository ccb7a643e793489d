using Tolm.Ads;

namespace Game.Tests.Ads;

/// <summary>A video source that tests drive: ready or not, and the shown video displayed and closed when the test says.</summary>
internal sealed class ScriptedVideoSource : IRewardedVideoSource
{
    private Action? displayed;
    private Action<bool>? closed;

    public bool ready = true;

    /// <summary>How often the ad layer asked whether a video is ready.</summary>
    public int queries;

    public List<string> shown { get; } = [];

    /// <summary>Installs a new source on the current engine's ad layer.</summary>
    public static ScriptedVideoSource Install(bool ready = true)
    {
        var source = new ScriptedVideoSource { ready = ready };
        AdManager.source = source;
        return source;
    }

    public bool IsRewardedReady(string placement)
    {
        queries++;
        return ready;
    }

    public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed)
    {
        shown.Add(placement);
        displayed = onDisplayed;
        closed = onClosed;
    }

    public void Display() => displayed!();

    /// <summary>Ends the shown video: watched (true), or cancelled or failed (false).</summary>
    public void Close(bool rewarded) => closed!(rewarded);

    /// <summary>Displays the shown video, then closes it.</summary>
    public void Play(bool rewarded)
    {
        Display();
        Close(rewarded);
    }
}
