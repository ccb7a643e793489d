namespace Engine;

/// <summary>Fades everything below its object together, and can make it ignore the pointer or stop its controls.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float alpha = 1f;
    [SerializeField]
    private bool interactable = true;
    [SerializeField]
    private bool blocksRaycasts = true;

    /// <summary>Multiplies the alpha of every element below, groups inside groups multiplying again.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    /// <summary>Off: buttons, sliders and toggles below take no input.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Off: elements below are not hit by the pointer, so clicks and pointer-over tests pass through.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }
}
