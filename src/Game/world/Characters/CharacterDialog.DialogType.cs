public partial class CharacterDialog
{
    /// <summary>
    /// Show turns on the pointer for SPEECH, the dots for THOUGHT.
    /// </summary>
    public enum DialogType
    {
        SPEECH = 0,
        THOUGHT = 1,
    }
}
