namespace Tolm.Core;

/// <summary>A data type whose per-owner copies are drawn instanced, each at its own <see cref="positionData"/>.</summary>
public abstract class BaseVisualizedScriptableType : BaseScriptableType
{
    public VisualiserData.PositionData positionData = new();
}
