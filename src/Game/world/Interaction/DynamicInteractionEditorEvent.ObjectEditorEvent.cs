/*
 * Closes the generic UIEvent over GameObject, so wired listeners receive the object that began or
 * finished interacting.
 */
using Engine;

public partial class DynamicInteractionEditorEvent
{
    public class ObjectEditorEvent : UIEvent<GameObject>
    {
    }
}
