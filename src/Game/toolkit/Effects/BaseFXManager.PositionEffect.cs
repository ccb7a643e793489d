namespace Tolm.Core;

public partial class BaseFXManager
{
    /// <summary>The concrete effect slot: an effect played at a world position.</summary>
    public class PositionEffect : BaseFX
    {
    }
}
