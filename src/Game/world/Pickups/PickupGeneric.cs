using Engine;

/// <summary>A pickup whose effect is its collect callback, with an optional text on it.</summary>
public class PickupGeneric : Pickup
{
    public TextMesh? displayValue;

    protected override void ReadSettings()
    {
        if (data != null && data.HasKey("value") && displayValue != null)
        {
            displayValue.Text = data["value"].Value;
        }
    }
}
