using Engine;

namespace Coaster.Content;

/// <summary>Every button under this object clicks through the sound manager when pressed.</summary>
public sealed class ButtonSounds : Behaviour
{
    public string soundId = GameSounds.Click;

    protected override void Start()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.OnClick.AddListener(Click);
        }
    }

    private void Click()
    {
        var sounds = SoundManager.instance;
        if (sounds != null)
        {
            sounds.PlaySound(soundId);
        }
    }
}
