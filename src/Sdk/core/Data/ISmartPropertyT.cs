namespace Maltrove;

/// <summary>A value of <typeparamref name="T"/> with change notification.</summary>
[FormerlyKnownAs("Maltrove.Data.ISmartProperty`1")]
public interface ISmartProperty<T>
{
    T Value { get; set; }

    event Action<T>? ValueChanged;
}
