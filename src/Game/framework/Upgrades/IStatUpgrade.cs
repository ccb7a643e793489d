using Tolm.Core;

/// <summary>An upgrade bound to one stat: its effect is that stat's value in a one-value collection.</summary>
public interface IStatUpgrade
{
    Stat? stat { get; }

    StatCollection stats { get; }

    void RaiseOnLevelChanged();
}
