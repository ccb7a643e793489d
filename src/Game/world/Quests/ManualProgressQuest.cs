using Engine;

namespace Tolm.Components;

/// <summary>A quest whose progress callers add; its progress is saved with it, in whole units.</summary>
public class ManualProgressQuest : Quest
{
    public double progressValue;

    public override double progress => progressValue;

    /// <summary>Adds progress to an active quest below its target, checks it and saves; otherwise nothing.</summary>
    public void AddProgress(double amt)
    {
        if (!active || readyToComplete)
        {
            return;
        }

        progressValue += amt;
        CheckProgress();
        Save();
    }

    public override JSONNode SerializeJSON()
    {
        var record = base.SerializeJSON();
        record["progress"] = progress;
        return record;
    }

    public override void DeserializeJSON(JSONNode data)
    {
        base.DeserializeJSON(data);
        if (data.HasKey("progress"))
        {
            progressValue = Math.Truncate(data["progress"].AsDouble);
        }
    }
}
