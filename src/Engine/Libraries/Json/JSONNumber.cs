using System.Globalization;

namespace Engine;

/// <summary>A JSON number, held as a double.</summary>
public sealed class JSONNumber : JSONNode
{
    public JSONNumber(double value)
    {
        Number = value;
    }

    public double Number { get; set; }

    public override JSONNodeKind Kind => JSONNodeKind.Number;

    public override string Value => Format(Number);

    public override double AsDouble => Number;

    public override bool AsBool => Number != 0;

    public override JSONNode Clone() => new JSONNumber(Number);

    internal static string Format(double value) => Format(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// At most 15 significant digits, so stored values read as people wrote them (0.1, not 0.10000000000000001);
    /// where rounding to 15 digits would overflow (near <see cref="double.MaxValue"/>) the shortest exact form is
    /// used, so every number written reads back.
    /// </summary>
    public static string Format(double value, IFormatProvider culture)
    {
        var text = value.ToString("G15", culture);
        return !double.IsFinite(value) || double.IsFinite(double.Parse(text, NumberStyles.Float, culture)) ? text : value.ToString("R", culture);
    }
}
