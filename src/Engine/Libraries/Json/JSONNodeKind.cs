namespace Engine;

/// <summary>What a <see cref="JSONNode"/> holds.</summary>
public enum JSONNodeKind
{
    Null,
    Object,
    Array,
    Number,
    String,
    Boolean,
}
