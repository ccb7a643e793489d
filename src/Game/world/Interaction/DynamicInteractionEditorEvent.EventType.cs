public partial class DynamicInteractionEditorEvent
{
    /// <summary>
    /// One value per pair of begin and finish events: without argument, with the GameObject, with
    /// the GameCharacter.
    /// </summary>
    public enum EventType
    {
        GENERIC = 0,
        OBJECT = 1,
        PLAYER = 2,
    }
}
