namespace Tolm.Core;

/// <summary>
/// What the references to asset types and to component types share: the id ("NONE" when unset), and comparison and
/// hashing by that id.
/// </summary>
/// <remarks>
/// A plain object. Because == is defined both against another reference and against text, test a reference against a
/// bare null with <c>is null</c>.
/// </remarks>
public abstract class BaseTypeReference
{
    public const string None = "NONE";

    public string? type = None;

    protected BaseTypeReference()
    {
    }

    /// <summary>Takes the id as given, empty or missing included.</summary>
    protected BaseTypeReference(string? type)
    {
        this.type = type;
    }

    public static bool operator ==(BaseTypeReference? a, BaseTypeReference? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(BaseTypeReference? a, BaseTypeReference? b) => !(a == b);

    public static bool operator ==(BaseTypeReference? a, string? text) => a is null ? text is null : a.Equals(text);

    public static bool operator !=(BaseTypeReference? a, string? text) => !(a == text);

    public static bool operator ==(string? text, BaseTypeReference? a) => text is null ? a is null : a is not null && a.Equals(text);

    public static bool operator !=(string? text, BaseTypeReference? a) => !(text == a);

    /// <summary>
    /// Equal to itself, to a reference of the same kind with the same id (two missing ids are equal), and to text equal
    /// to the id.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        BaseTypeReference other => ReferenceEquals(this, other) || (IsSameKind(other) && string.Equals(type, other.type, StringComparison.Ordinal)),
        string text => string.Equals(type, text, StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>The hash of the id; a reference to nothing hashes to 0.</summary>
    public override int GetHashCode() => type == null ? 0 : StringComparer.Ordinal.GetHashCode(type);

    public override string ToString() => type ?? "";

    /// <summary>Whether the other reference is of this reference's generic class, or derived from it.</summary>
    protected abstract bool IsSameKind(BaseTypeReference other);

    /// <summary>The id to look up: an empty or missing id becomes "NONE" on the reference itself.</summary>
    protected string TypeOrNone()
    {
        if (string.IsNullOrEmpty(type))
        {
            type = None;
        }

        return type;
    }
}
