/*
 * Holds text that is never null, as constructor and setter both throw on it; number and boolean
 * readings come from the base class parsing Value.
 */
namespace Engine;

/// <summary>A JSON string.</summary>
public sealed class JSONString : JSONNode
{
    private string text;

    public JSONString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
    }

    public string Text
    {
        get => text;
        set => text = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override JSONNodeKind Kind => JSONNodeKind.String;

    public override string Value => text;

    public override JSONNode Clone() => new JSONString(text);
}
