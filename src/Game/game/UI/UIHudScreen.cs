using Engine;

/// <summary>The HUD: the tap-to-start hint in the menu and the speed during a ride.</summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed class UIHudScreen : UIBaseScreen
{
    public const string TapToStartBool = "TapToStart";
    public const string SpeedBool = "Speed";

    private static readonly EngineLocal<UIHudScreen?> _instance = new();

    public static UIHudScreen? instance => _instance.Value;

    public void ShowTapToStart() => SetBool(TapToStartBool, true);

    public void HideTapToStart() => SetBool(TapToStartBool, false);

    public void ShowSpeed() => SetBool(SpeedBool, true);

    public void HideSpeed() => SetBool(SpeedBool, false);

    /// <summary>Shows or hides the hint of the HUD in the scene, if there is one.</summary>
    public static void SetTapToStart(bool on)
    {
        var hud = instance;
        if (hud)
        {
            hud!.SetBool(TapToStartBool, on);
        }
    }

    protected override void OnWake()
    {
        _instance.Value = this;
        base.OnWake();
        GameEvents.onReset += ShowTapToStart;
        GameEvents.onEnterGameplay += HideTapToStart;
        GameEvents.onReset += HideSpeed;
        GameEvents.onEnterGameplay += ShowSpeed;
    }

    protected override void OnDestroy()
    {
        GameEvents.onReset -= ShowTapToStart;
        GameEvents.onEnterGameplay -= HideTapToStart;
        GameEvents.onReset -= HideSpeed;
        GameEvents.onEnterGameplay -= ShowSpeed;
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    private void SetBool(string name, bool on)
    {
        if (anim != null)
        {
            anim.SetBool(name, on);
        }
    }
}
