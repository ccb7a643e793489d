namespace Engine;

/// <summary>A control that raises <see cref="OnClick"/> when a pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Selectable
{
    [SerializeField]
    private UIEvent onClick = new();

    /// <summary>The click: listeners wired by the content and listeners added by code.</summary>
    public UIEvent OnClick => onClick;

    internal override void PointerClick() => onClick.Invoke();
}
