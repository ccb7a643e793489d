using Engine;
using Tolm.Core;

/// <summary>
/// A speech or thought bubble over a character: one line at a time, or a timed series, each line hiding itself after
/// its time. One-time lines are remembered in the preferences under "dialog-" + id, across runs.
/// </summary>
/// <remarks>
/// Main thread only; timing runs on the delayed-call scheduler, in real time. The module sits beside the bubble's
/// animator, whose "Show" and "Hide" animations call <see cref="OnShowAnimationFinished"/> and
/// <see cref="OnHideAnimationFinished"/> at their ends. Each character has its own pending hide.
/// </remarks>
public partial class CharacterDialog : EntityModule
{
    public Animator? anim;

    public Text? dialogText;

    public TextRevealPlayer? player;

    /// <summary>The speech bubble's pointer, shown for speech.</summary>
    public GameObject? speechQuip;

    /// <summary>The thought bubble's dots, shown for thoughts.</summary>
    public List<GameObject> dialogDots = [];

    /// <summary>Set by <see cref="Show"/>, cleared at the end of the "Hide" animation.</summary>
    [NonSerialized]
    public bool visible;

    /// <summary>The line being shown.</summary>
    [NonSerialized]
    public string dialog = "";

    [NonSerialized]
    private CInvoker.CallHandle? pendingHide;

    public bool hasCurrentThought => visible;

    /// <summary>
    /// Shows a line for <paramref name="time"/> seconds. While a line is up, only a forced one replaces it; every line
    /// shown restarts this character's hide timer.
    /// </summary>
    public void Show(string dialog, bool force = false, float time = 5f, DialogType dialogType = DialogType.THOUGHT)
    {
        if (!force && visible)
        {
            return;
        }

        visible = true;
        if (anim != null)
        {
            anim.Play("Show", -1, 0f);
        }

        if (dialogText != null)
        {
            dialogText.Value = "";
        }

        if (speechQuip != null)
        {
            speechQuip.SetActive(dialogType == DialogType.SPEECH);
        }

        foreach (var dot in dialogDots)
        {
            if (dot != null)
            {
                dot.SetActive(dialogType == DialogType.THOUGHT);
            }
        }

        this.dialog = dialog ?? "";

        // Held per character: characters of one type id must not cancel or keep up each other's bubbles.
        if (pendingHide != null)
        {
            pendingHide.Cancel();
        }

        pendingHide = CInvoker.InvokeDelayedCancelable(HideIfAlive, time);
    }

    public void Say(string dialog, bool force = false, float time = 5f) => Show(dialog, force, time, DialogType.SPEECH);

    public void Think(string dialog, bool force = false, float time = 5f) => Show(dialog, force, time, DialogType.THOUGHT);

    public void Hide()
    {
        if (anim != null)
        {
            anim.Play("Hide", -1, 0f);
        }
    }

    /// <summary>The end of the "Show" animation: reveals the line letter by letter.</summary>
    public void OnShowAnimationFinished()
    {
        if (player != null)
        {
            player.ShowText(dialog);
        }
    }

    /// <summary>The end of the "Hide" animation: the bubble is down.</summary>
    public void OnHideAnimationFinished() => visible = false;

    public bool HasShownThought(string id) => Prefs.GetInt(PreferenceKey(id), 0) == 1;

    public void SetThoughtShown(string id) => Prefs.SetInt(PreferenceKey(id), 1);

    /// <summary>Shows the line the first time only; whether it was shown now.</summary>
    public bool ShowIfNotSeen(string id, string dialog, bool force = true, float time = 5f, DialogType dialogType = DialogType.THOUGHT)
    {
        if (HasShownThought(id))
        {
            return false;
        }

        SetThoughtShown(id);
        Show(dialog, force, time, dialogType);
        return true;
    }

    /// <summary>
    /// Shows line i after (time + 1) × i seconds, from the scheduler's next step on, and calls back after (time + 1) × n;
    /// an empty list calls back at once. The list is read when each line comes due.
    /// </summary>
    public void ShowSeries(List<string> dialogs, Action? callback = null, bool force = false, float time = 5f, DialogType dialogType = DialogType.THOUGHT)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        if (dialogs.Count == 0)
        {
            callback?.Invoke();
            return;
        }

        var count = dialogs.Count;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            CInvoker.InvokeDelayed(
                () =>
                {
                    // A line dropped from the list since, or a bubble gone with its character, shows nothing.
                    if (!IsDestroyed && index < dialogs.Count)
                    {
                        Show(dialogs[index], force, time, dialogType);
                    }
                },
                (time + 1f) * i,
                "");
        }

        if (callback != null)
        {
            CInvoker.InvokeDelayed(callback, (time + 1f) * count, "");
        }
    }

    /// <summary>Starts the series the first time only; whether it started now. Seen before, the callback is not called.</summary>
    public bool ShowSeriesIfNotSeen(string id, List<string> dialogs, Action? callback = null, bool force = false, float time = 5f, DialogType dialogType = DialogType.THOUGHT)
    {
        if (HasShownThought(id))
        {
            return false;
        }

        SetThoughtShown(id);
        ShowSeries(dialogs, callback, force, time, dialogType);
        return true;
    }

    private static string PreferenceKey(string id) => "dialog-" + id;

    private void HideIfAlive()
    {
        if (!IsDestroyed)
        {
            Hide();
        }
    }
}
