using Engine;

/// <summary>
/// Base of every UI screen. The screen shows and hides its <see cref="panel"/> through the states "Show", "Hide" and
/// "Idle" of the animator on its own object; the clips call <see cref="OnShowAnimationFinished"/> and
/// <see cref="OnHideAnimationFinished"/> by name at their last frame.
/// </summary>
/// <remarks>
/// <para>States: hidden (panel inactive), shown (panel active) and closing ("Hide" playing). A show during closing
/// plays "Show" but keeps the closing flag, so <see cref="isVisible"/> stays false until a later hide ends.</para>
/// <para>A callback given to <see cref="Show(Action)"/> or <see cref="Hide(Action)"/> fires once, when its animation ends;
/// a newer one replaces it. The slot is emptied before the callback runs, so a callback may store the next one.
/// Without an animator a hide ends at once.</para>
/// <para>Main thread only.</para>
/// </remarks>
public class UIBaseScreen : Behaviour
{
    private const string ShowState = "Show";
    private const string HideState = "Hide";
    private const string IdleState = "Idle";

    private static readonly EngineLocal<List<UIBaseScreen>> _objects = new(static () => []);

    /// <summary>The screen's visible root.</summary>
    public GameObject? panel;

    public bool startHidden = true;

    [NonSerialized]
    protected Animator? anim;

    [NonSerialized]
    protected List<Button> _buttons = [];

    protected Action? showCallback;
    protected Action? hideCallback;

    [NonSerialized]
    protected bool isAnimatingClosed;

    /// <summary>The screens that are enabled now, in the order they were enabled.</summary>
    public static List<UIBaseScreen> objects => _objects.Value;

    /// <summary>The panel is active by its own flag and no hide is running.</summary>
    public bool isVisible => panel != null && panel.ActiveSelf && !isAnimatingClosed;

    /// <summary>Switches every button collected at wake on or off.</summary>
    public void EnableButtons(bool on)
    {
        foreach (var button in _buttons)
        {
            if (button != null)
            {
                button.Interactable = on;
            }
        }
    }

    public virtual void Show() => ShowPanel();

    /// <summary>Shows without running a derived screen's <see cref="Show()"/>; <paramref name="callback"/> fires when "Show" ends.</summary>
    public virtual void Show(Action? callback)
    {
        showCallback = callback;
        ShowPanel();
    }

    public virtual void Hide() => HidePanel();

    /// <summary>Hides without running a derived screen's <see cref="Hide()"/>; <paramref name="callback"/> fires when "Hide" ends.</summary>
    public virtual void Hide(Action? callback)
    {
        hideCallback = callback;
        HidePanel();
    }

    /// <summary>Deactivates the panel at once; the closing flag and the callbacks stay as they are.</summary>
    public virtual void HideInstant()
    {
        if (anim != null)
        {
            anim.Play(IdleState, -1, 0f);
        }

        SetPanelActive(false);
    }

    /// <summary>Called by the "Hide" clip at its last frame.</summary>
    public virtual void OnHideAnimationFinished()
    {
        isAnimatingClosed = false;
        SetPanelActive(false);
        var callback = hideCallback;
        hideCallback = null;
        callback?.Invoke();
    }

    /// <summary>Called by the "Show" clip at its last frame.</summary>
    public virtual void OnShowAnimationFinished()
    {
        var callback = showCallback;
        showCallback = null;
        callback?.Invoke();
    }

    // Sealed so that a derived wake step cannot skip the base's; derived screens extend OnWake instead.
    protected sealed override void Awake() => OnWake();

    /// <summary>The wake step: finds the animator, collects the buttons active now, sets the panel by <see cref="startHidden"/>.</summary>
    protected virtual void OnWake()
    {
        anim = GetComponent<Animator>();
        CollectActiveButtons();
        SetPanelActive(!startHidden);
        if (!startHidden && anim != null)
        {
            anim.Play(ShowState, -1, 0f);
        }
    }

    protected override void OnEnable() => objects.Add(this);

    protected override void OnDisable() => objects.Remove(this);

    private void CollectActiveButtons() => _buttons.AddRange(GetComponentsInChildren<Button>());

    private void ShowPanel()
    {
        SetPanelActive(true);
        if (anim != null)
        {
            anim.Play(ShowState, -1, 0f);
        }
    }

    private void HidePanel()
    {
        if (anim == null)
        {
            // Nothing would ever end the hide; it ends now, so the panel goes and the callback is not lost.
            OnHideAnimationFinished();
            return;
        }

        isAnimatingClosed = true;
        anim.Play(HideState, -1, 0f);
    }

    private void SetPanelActive(bool active)
    {
        if (panel != null)
        {
            panel.SetActive(active);
        }
    }
}
