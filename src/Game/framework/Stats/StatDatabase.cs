namespace Tolm.Core;

/// <summary>The stats, found by their dotted ids ("critical.chance").</summary>
public class StatDatabase : BaseScriptableTypeDatabase<Stat>
{
}
