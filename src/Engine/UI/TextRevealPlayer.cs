namespace Engine;

/// <summary>
/// Types a <see cref="Text"/> on its object out letter by letter: <see cref="ShowText"/> sets the text and reveals it
/// at <see cref="CharactersPerSecond"/>, then raises <see cref="OnTextShowed"/>.
/// </summary>
/// <remarks>Advances in the per-frame step, on scaled frame time unless <see cref="UseUnscaledTime"/> is set.</remarks>
public sealed class TextRevealPlayer : Behaviour
{
    [SerializeField]
    private float charactersPerSecond = 30f;
    [SerializeField]
    private bool useUnscaledTime;
    [SerializeField]
    private UIEvent onTextShowed = new();

    [NonSerialized]
    private float shown;
    [NonSerialized]
    private bool revealing;

    public float CharactersPerSecond
    {
        get => charactersPerSecond;
        set => charactersPerSecond = value;
    }

    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set => useUnscaledTime = value;
    }

    /// <summary>Raised once the whole text shows.</summary>
    public UIEvent OnTextShowed => onTextShowed;

    public bool IsRevealing => revealing;

    private Text Target
    {
        get
        {
            var text = GetComponent<Text>();
            return text != null ? text : throw new InvalidOperationException($"{Name} has no Text to reveal.");
        }
    }

    /// <summary>Shows <paramref name="text"/> from its first letter; an empty text or a speed of 0 or less shows at once.</summary>
    public void ShowText(string text)
    {
        var target = Target;
        target.Value = text;
        shown = 0;
        revealing = true;
        target.MaxVisibleCharacters = 0;
        if (target.VisibleCharacterCount == 0 || charactersPerSecond <= 0)
        {
            SkipTypewriter();
        }
    }

    /// <summary>Shows the rest of the text now.</summary>
    public void SkipTypewriter()
    {
        if (!revealing)
        {
            return;
        }

        revealing = false;
        Target.MaxVisibleCharacters = -1;
        onTextShowed.Invoke();
    }

    protected override void Update()
    {
        if (!revealing)
        {
            return;
        }

        shown += (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * charactersPerSecond;
        var target = Target;
        if (shown >= target.VisibleCharacterCount)
        {
            SkipTypewriter();
        }
        else
        {
            target.MaxVisibleCharacters = (int)shown;
        }
    }
}
