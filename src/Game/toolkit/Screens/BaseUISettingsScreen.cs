using Engine;

namespace Tolm.UI;

/// <summary>
/// Base of the settings screen: sound and haptics switches kept in the preference store ("SoundEnabled",
/// "hapticsEnabled"; 1 on, 0 off, on when absent) with their on/off icons and change events, and buttons that open
/// the privacy-policy and terms pages in the system browser.
/// </summary>
/// <remarks>Main thread only. The events are kept per engine.</remarks>
public class BaseUISettingsScreen : UIBaseScreen
{
    private const string SoundKey = "SoundEnabled";
    private const string HapticsKey = "hapticsEnabled";

    private static readonly EngineLocal<Action<bool>?> _onSoundChanged = new();
    private static readonly EngineLocal<Action<bool>?> _onHapticsChanged = new();

    public string privacyPolicy = "";
    public string termsOfUse = "";
    public bool hasHapticsButton;
    public GameObject? hapticsOn;
    public GameObject? hapticsOff;
    public bool hasSoundButton;
    public GameObject? soundOn;
    public GameObject? soundOff;

    /// <summary>Raised with the new sound state after a toggle.</summary>
    public static event Action<bool>? onSoundChanged
    {
        add => _onSoundChanged.Value += value;
        remove => _onSoundChanged.Value -= value;
    }

    /// <summary>Raised with the new haptics state after a toggle.</summary>
    public static event Action<bool>? onHapticsChanged
    {
        add => _onHapticsChanged.Value += value;
        remove => _onHapticsChanged.Value -= value;
    }

    public static bool soundEnabled
    {
        get => Prefs.GetInt(SoundKey, 1) == 1;
        set => Store(SoundKey, value);
    }

    public static bool hapticsEnabled
    {
        get => Prefs.GetInt(HapticsKey, 1) == 1;
        set => Store(HapticsKey, value);
    }

    public virtual void ToggleSound()
    {
        var now = !soundEnabled;
        soundEnabled = now;
        SetSoundIcon();
        _onSoundChanged.Value?.Invoke(now);
    }

    public virtual void SetSoundIcon() => SetIcons(soundOn, soundOff, soundEnabled);

    public virtual void ToggleHaptics()
    {
        var now = !hapticsEnabled;
        hapticsEnabled = now;
        SetHapticsIcon();
        _onHapticsChanged.Value?.Invoke(now);
    }

    public virtual void SetHapticsIcon() => SetIcons(hapticsOn, hapticsOff, hapticsEnabled);

    public virtual void OnPrivacyPolicyClicked() => UrlOpener.Open(privacyPolicy);

    public virtual void OnTermsOfUseClicked() => UrlOpener.Open(termsOfUse);

    protected override void Start() => OnBegin();

    /// <summary>The first-frame step: shows the icons of the stored switches.</summary>
    protected virtual void OnBegin()
    {
        SetHapticsIcon();
        SetSoundIcon();
    }

    // Saved at once: a switch the player flipped must survive a crash or a kill of the app.
    private static void Store(string key, bool on)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
    }

    private static void SetIcons(GameObject? on, GameObject? off, bool enabled)
    {
        if (on != null)
        {
            on.SetActive(enabled);
        }

        if (off != null)
        {
            off.SetActive(!enabled);
        }
    }
}
