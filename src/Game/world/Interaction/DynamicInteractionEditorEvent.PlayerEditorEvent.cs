using Engine;
using Tolm.Core;

public partial class DynamicInteractionEditorEvent
{
    public class PlayerEditorEvent : UIEvent<GameCharacter>
    {
    }
}
