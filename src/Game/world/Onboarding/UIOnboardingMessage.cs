/*
 * Shows the tutorial's message and an optional progress bar. A step calls Show with its text once
 * its delay ends and hides the screen on completion, while helpers set Message and call
 * SetProgress as they update. They reach the screen through instance, which is set on waking.
 */
using Engine;

/// <summary>The tutorial's message screen, with a progress bar the resource helpers fill.</summary>
/// <remarks>Main thread only. <see cref="instance"/> is the screen that woke last, per engine.</remarks>
public class UIOnboardingMessage : UIBaseScreen
{
    private static readonly EngineLocal<UIOnboardingMessage?> _instance = new();

    public Text? message;
    public Image? progressBar;
    public Image? progressBarBacking;

    public static UIOnboardingMessage? instance
    {
        get
        {
            var screen = _instance.Value;
            return screen != null ? screen : null;
        }
    }

    public string Message
    {
        get => message != null ? message.Value : "";
        set
        {
            if (message != null)
            {
                message.Value = value;
            }
        }
    }

    public virtual void Show(string message, bool showProgressbar)
    {
        Show();
        Message = message;
        // True does not turn the bar on, it only leaves it as it was; SetProgress is what shows
        // it.
        if (!showProgressbar)
        {
            SetBar(false);
        }
    }

    public void SetProgress(float percentage)
    {
        // A helper without progress passes -1, which leaves the bar untouched; 3 of 4 collected
        // arrives as 0.75.
        if (percentage == -1 || progressBar == null)
        {
            return;
        }

        SetBar(true);
        progressBar.FillAmount = percentage;
    }

    protected override void OnWake()
    {
        base.OnWake();
        _instance.Value = this;
    }

    private void SetBar(bool on)
    {
        if (progressBar != null)
        {
            progressBar.GameObject.SetActive(on);
        }

        if (progressBarBacking != null)
        {
            progressBarBacking.GameObject.SetActive(on);
        }
    }
}
