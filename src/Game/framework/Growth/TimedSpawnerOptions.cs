/// <summary>Holds the timing modes of spawn controllers.</summary>
public partial class TimedSpawnerOptions
{
}
