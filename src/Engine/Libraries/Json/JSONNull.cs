namespace Engine;

/// <summary>The JSON null; also the read-only placeholder for absent members (<see cref="JSONNode.Missing"/>).</summary>
public sealed class JSONNull : JSONNode
{
    private readonly bool missing;

    public JSONNull()
    {
    }

    internal JSONNull(bool missing)
    {
        this.missing = missing;
    }

    public override JSONNodeKind Kind => JSONNodeKind.Null;

    public override bool IsMissing => missing;

    public override JSONNode Clone() => new JSONNull();
}
