/*
 * Closes the generic UIEvent over GameCharacter; the point reaches these listeners before the
 * object and plain ones, and only when the interacting object itself carries that component.
 */
using Engine;

public partial class DynamicInteractionEditorEvent
{
    public class PlayerEditorEvent : UIEvent<GameCharacter>
    {
    }
}
