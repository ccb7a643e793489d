using Engine;

/// <summary>The button of the missions screen, with an exclamation mark while a mission waits to be completed.</summary>
public class UIMissionButton : SafeInstancedComponent<UIMissionButton>
{
    public GameObject? exclamationMark;

    public void CheckNotificationStatus()
    {
        var manager = MissionManager.instance;
        SetNotificationActive(manager != null && manager.hasCompletedMissions);
    }

    public void SetNotificationActive(bool on)
    {
        if (exclamationMark != null)
        {
            exclamationMark.SetActive(on);
        }
    }

    protected override void Start() => CheckNotificationStatus();
}
