using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of every engine object: scene objects, components and data assets.
/// </summary>
/// <remarks>
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion.
/// <c>?.</c>, <c>??</c>, <c>is null</c> and <c>is not null</c> test the bare reference and miss that,
/// so the repository's analyzer reports them on engine objects.
/// </remarks>
public abstract partial class EngineObject
{
    private static int nextInstanceId;

    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A process-wide unique id, also what the record serialiser writes for a reference.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once destruction has completed; from then on the object equals null.</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>The engine's null test: a missing reference or a destroyed object.</summary>
    public static bool IsNull([NotNullWhen(false)] EngineObject? obj) => ReferenceEquals(obj, null) || obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = IsNull(a);
        var bNull = IsNull(b);
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => !IsNull(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
