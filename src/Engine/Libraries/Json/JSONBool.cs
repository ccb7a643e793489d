/*
 * Holds one settable boolean from which the text, number and truth readings are computed on each
 * call, so setting it changes them all.
 */
namespace Engine;

/// <summary>A JSON boolean.</summary>
public sealed class JSONBool : JSONNode
{
    public JSONBool(bool value)
    {
        Boolean = value;
    }

    public bool Boolean { get; set; }

    public override JSONNodeKind Kind => JSONNodeKind.Boolean;

    public override string Value => Boolean ? "true" : "false";

    public override bool AsBool => Boolean;

    public override double AsDouble => Boolean ? 1 : 0;

    public override JSONNode Clone() => new JSONBool(Boolean);
}
