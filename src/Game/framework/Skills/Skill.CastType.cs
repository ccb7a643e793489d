namespace Tolm.Core;

public partial class Skill
{
    /// <summary>How a skill is aimed.</summary>
    public enum CastType
    {
        TARGET = 0,
        INSTANT = 1,
    }
}
