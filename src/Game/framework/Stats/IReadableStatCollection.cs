namespace Tolm.Core;

/// <summary>The read side shared by a stat collection and a combination of them.</summary>
public interface IReadableStatCollection
{
    /// <summary>A change of a collection, without arguments.</summary>
    public delegate void ChangeEvent();

    event ChangeEvent? onCollectionChanged;

    void RaiseCollectionChanged();

    bool HasStat(string id);

    Stat? GetStat(string id);

    /// <summary>The value, 0 when absent.</summary>
    double GetStatValue(string id);

    /// <summary>The value / 100.</summary>
    double GetStatValueAsPercentage(string id);

    /// <summary>The multiplier value / 100 + 1.</summary>
    double GetStatValueAsPercentageDt(string id);

    string GetStatAffectString(string id);

    /// <summary>Each stat's affect string and "\n", in entry order.</summary>
    string GetCompleteAffectString();

    int Count { get; }
}
