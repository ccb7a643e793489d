namespace Maltrove;

/// <summary>A value with change notification, seen without its type.</summary>
[FormerlyKnownAs("Maltrove.Data.ISmartProperty")]
public interface ISmartProperty
{
    object? Value { get; set; }

    event Action<object?>? ValueChanged;
}
