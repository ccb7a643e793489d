namespace Maltrove;

/// <summary>A value of <typeparamref name="T"/> with change notification.</summary>
[FormerlyKnownAs("Maltrove.Data.ISmartProperty`1")]
#pragma warning disable CA1711 // the SDK's own name
public interface ISmartProperty<T>
#pragma warning restore CA1711
{
    T Value { get; set; }

    event Action<T>? ValueChanged;
}
