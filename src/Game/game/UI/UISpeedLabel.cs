using System.Globalization;
using System.Text;
using Engine;

/// <summary>The coaster's live speed, shown as twice its value in "km/h".</summary>
public sealed class UISpeedLabel : Behaviour
{
    public Text? label;
    public Rollercoaster? rollercoaster;

    private readonly StringBuilder text = new(64);

    /// <summary>The label's text for a coaster speed; halves round to even.</summary>
    public static string Format(StringBuilder builder, float speed)
    {
        builder.Clear();
        builder.Append("SPEED: ").Append(MathF.Round(speed * 2f).ToString(CultureInfo.InvariantCulture)).Append("km/h");
        return builder.ToString();
    }

    public void Refresh()
    {
        if (label != null && rollercoaster != null)
        {
            label.Value = Format(text, rollercoaster.speed);
        }
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();
}
