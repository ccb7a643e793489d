namespace Maltrove;

/// <summary>
/// A value with change notification: setting a different value raises <see cref="ValueChanged"/>,
/// <see cref="ValueChangedFrom"/> and <see cref="SmartPropertyValueChanged"/>, in that order; an equal value raises nothing.
/// </summary>
[FormerlyKnownAs("Maltrove.SmartProperty, Core")]
[FormerlyKnownAs("Maltrove.SmartProperty, Maltrove.Core")]
public class SmartProperty<T> : ISmartProperty<T>, ISmartProperty
{
    protected T storedValue;

    private Action<object?>? untypedValueChanged;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    public event Action<T>? ValueChanged;

    /// <summary>The old value, then the new one.</summary>
    public event Action<T, T>? ValueChangedFrom;

    public event Action<ISmartProperty>? SmartPropertyValueChanged;

    event Action<object?>? ISmartProperty.ValueChanged
    {
        add => untypedValueChanged += value;
        remove => untypedValueChanged -= value;
    }

    public T Value
    {
        get => storedValue;
        set
        {
            var old = storedValue;
            if (Update(value))
            {
                OnValueChanged(old);
            }
        }
    }

    object? ISmartProperty.Value
    {
        get => storedValue;
        set => Value = (T)value!;
    }

    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.storedValue;

    /// <summary>Stores a different value without raising anything; true when it changed.</summary>
    public bool Update(T value)
    {
        if (EqualityComparer<T>.Default.Equals(storedValue, value))
        {
            return false;
        }

        storedValue = value;
        return true;
    }

    /// <summary>Raises the change that a silent <see cref="Update"/> made.</summary>
    public void SendUpdateEvent(T old) => OnValueChanged(old);

    public override string ToString() => storedValue?.ToString() ?? "null";

    /// <summary>Runs first when the value has changed, before the events.</summary>
    protected virtual void ValueChange()
    {
    }

    protected void OnValueChanged(T old)
    {
        ValueChange();
        ValueChanged?.Invoke(storedValue);
        untypedValueChanged?.Invoke(storedValue);
        ValueChangedFrom?.Invoke(old, storedValue);
        SmartPropertyValueChanged?.Invoke(this);
    }
}
