using Engine;

/// <summary>The missions screen: opening it offers missions and lists them; closing it sets the button's notice.</summary>
/// <remarks>Main thread only. <see cref="instance"/> is the screen that woke last, per engine.</remarks>
public class UIMissionScreen : UIBaseScreen
{
    private static readonly EngineLocal<UIMissionScreen?> _instance = new();

    public UIMissionList? list;

    public static UIMissionScreen? instance
    {
        get
        {
            var screen = _instance.Value;
            return screen != null ? screen : null;
        }
    }

    public override void Show()
    {
        base.Show();
        var button = UIMissionButton.instance;
        if (button != null)
        {
            button.SetNotificationActive(false);
        }

        var manager = MissionManager.instance;
        if (manager != null)
        {
            manager.CheckHasActiveMissions();
        }

        if (list != null)
        {
            list.BuildList();
        }
    }

    public override void Hide()
    {
        base.Hide();
        var button = UIMissionButton.instance;
        if (button != null)
        {
            button.CheckNotificationStatus();
        }
    }

    protected override void OnWake()
    {
        _instance.Value = this;
        base.OnWake();
    }
}
