using Engine;

namespace Tolm.UI;

/// <summary>
/// Base of the start screen: shown when the game resets, hidden when gameplay starts, a start button that enters
/// gameplay, and a hand pointer that appears 5 s of real time after the screen has finished showing.
/// </summary>
/// <remarks>Main thread only. The game-event subscriptions end when the screen is destroyed.</remarks>
public class BaseUIStartScreen : UIBaseScreen
{
    private const float HandPointerDelay = 5f;

    /// <summary>The hand that invites the player to tap; optional.</summary>
    public GameObject? handPointer;

    [NonSerialized]
    private bool subscribed;

    public override void Show()
    {
        base.Show();
        SetHelpAnim(false);
    }

    public override void OnShowAnimationFinished()
    {
        base.OnShowAnimationFinished();
        if (handPointer != null)
        {
            // Hiding the screen does not cancel it: the pointer comes on again after 5 s regardless.
            CInvoker.InvokeDelayed(() => SetHelpAnim(true), HandPointerDelay);
        }
    }

    /// <summary>The start button's target.</summary>
    public virtual void OnClickStart() => GameEvents.EnterGameplay();

    public virtual void SetHelpAnim(bool on)
    {
        if (this && handPointer != null)
        {
            handPointer.SetActive(on);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        GameEvents.onReset += OnGameReset;
        GameEvents.onEnterGameplay += OnEnterGameplay;
        subscribed = true;
        SetHelpAnim(false);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameEvents.onReset -= OnGameReset;
            GameEvents.onEnterGameplay -= OnEnterGameplay;
            subscribed = false;
        }
    }

    private void OnGameReset()
    {
        if (this)
        {
            Show();
        }
    }

    private void OnEnterGameplay()
    {
        if (this)
        {
            Hide();
        }
    }
}
