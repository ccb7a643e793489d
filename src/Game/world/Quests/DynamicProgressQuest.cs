namespace Tolm.Components;

/// <summary>A quest whose progress is read from a function; its events fire only when a caller checks it.</summary>
public class DynamicProgressQuest : Quest
{
    [NonSerialized]
    public Func<double>? GetProgress;

    public override double progress => GetProgress != null ? GetProgress() : 0;
}
