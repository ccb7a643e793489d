using System.Globalization;
using System.Text;
using Engine;

/// <summary>The coaster's live speed, shown as twice its value in "km/h".</summary>
public sealed class UISpeedLabel : Behaviour
{
    public Text? label;
    public Rollercoaster? rollercoaster;

    private readonly StringBuilder text = new(64);

    // The number on show, and each text made so far: a ride's speeds repeat, so after the first ride none is built again.
    private float shown = float.NaN;
    private readonly Dictionary<float, string> texts = [];

    /// <summary>The label's text for a coaster speed; halves round to even.</summary>
    public static string Format(StringBuilder builder, float speed)
    {
        builder.Clear();
        builder.Append(CultureInfo.InvariantCulture, $"SPEED: {MathF.Round(speed * 2f)}km/h");
        return builder.ToString();
    }

    public void Refresh()
    {
        if (label != null && rollercoaster != null)
        {
            var value = MathF.Round(rollercoaster.speed * 2f);
            if (value != shown || label.Value.Length == 0)
            {
                shown = value;
                if (!texts.TryGetValue(value, out var made))
                {
                    made = Format(text, rollercoaster.speed);
                    texts[value] = made;
                }

                label.Value = made;
            }
        }
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();
}
