/*
 * Clicks and code both change the state through Set, which ignores a repeated value, then stores
 * the state, updates the mark and, if asked, notifies listeners.
 */
namespace Engine;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField]
    private bool isOn = true;
    [SerializeField]
    private Graphic? graphic;
    [SerializeField]
    private UIEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowMark();
        }
    }

    public UIEvent<bool> OnValueChanged => onValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal override void PointerClick() => IsOn = !isOn;

    protected override void Awake()
    {
        base.Awake();
        // Matches the mark to the serialized state without raising the event.
        ShowMark();
    }

    private void Set(bool value, bool notify)
    {
        // Stops a listener that writes the same value back from raising the event again.
        if (value == isOn)
        {
            return;
        }

        // State and mark change before the event, so a listener reading IsOn already gets the new
        // value.
        isOn = value;
        ShowMark();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (graphic != null)
        {
            graphic.Enabled = isOn;
        }
    }
}
