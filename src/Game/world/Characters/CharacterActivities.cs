using Tolm.Core;

/// <summary>Shows and hides a character's activity objects by id; saves nothing.</summary>
public class CharacterActivities : EntityModule
{
    /// <summary>Every activity on the active objects of the character, filled when the module is initialised.</summary>
    [NonSerialized]
    public List<CharacterActivity> activities = [];

    public override void Initialize(Entity character)
    {
        base.Initialize(character);
        activities = [.. character.GetComponentsInChildren<CharacterActivity>()];
    }

    /// <summary>Begins every activity with exactly this id; an id no activity has does nothing.</summary>
    public void Begin(string id) => ForEach(id, static a => a.Begin());

    public void End(string id) => ForEach(id, static a => a.End());

    private void ForEach(string id, Action<CharacterActivity> step)
    {
        foreach (var activity in activities)
        {
            if (activity != null && string.Equals(activity.id, id, StringComparison.Ordinal))
            {
                step(activity);
            }
        }
    }
}
