using System.Globalization;
using Engine;

/// <summary>
/// A seconds countdown overlay (":05" ... ":00"; ":12" ... ":0" for ten seconds or more): it shows itself, counts
/// down on scaled frame time, then calls back and hides itself. A new countdown replaces a running one, whose
/// callback then never runs.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UICountdown : Behaviour
{
    public Text? timer;

    [NonSerialized]
    private int run;

    /// <summary>True from the countdown's first frame to its end.</summary>
    public bool isShowing { get; private set; }

    private string TweenTag => "UICountdown-" + InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <exception cref="ArgumentOutOfRangeException">The time is negative or not a number.</exception>
    public virtual void ShowCountdown(float time, Action? callback)
    {
        if (!(time >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A countdown needs 0 or more seconds.");
        }

        // Cancelling by tag misses a tween made earlier in this frame, so the run number retires it too.
        SimpleAnimation.CancelAnimations(TweenTag);
        var mine = ++run;
        GameObject.SetActive(true);
        var prefix = time < 10f ? ":0" : ":";
        SimpleAnimation.AnimateLinear(
            time,
            t =>
            {
                if (!this || mine != run)
                {
                    return;
                }

                isShowing = true;
                if (timer != null)
                {
                    timer.Value = prefix + ((1f - t) * time).ToString("F0", CultureInfo.CurrentCulture);
                }
            },
            () =>
            {
                if (mine != run)
                {
                    return;
                }

                isShowing = false;
                callback?.Invoke();
                if (this)
                {
                    GameObject.SetActive(false);
                }
            },
            TweenTag);
    }

    protected override void Awake() => GameObject.SetActive(false);
}
