namespace Tolm.Core;

/// <summary>One stat and its amount, as set on items and skills.</summary>
public class StatValue
{
    public Stat? stat;
    public double value;
}
