using Engine;

/// <summary>An object on a character (a prop, an effect) shown while the activity of its id runs.</summary>
public class CharacterActivity : Behaviour
{
    public string id = "";

    public GameObject? activityObject;

    public void Begin() => SetShown(true);

    public void End() => SetShown(false);

    // Hidden whenever the component comes on, so an activity never starts out showing.
    protected override void OnEnable() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (activityObject != null)
        {
            activityObject.SetActive(shown);
        }
    }
}
