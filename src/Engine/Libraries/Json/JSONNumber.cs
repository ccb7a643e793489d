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

    internal static string Format(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
