using Engine;

/// <summary>The interaction entity that passes the point's events on to events whose listeners the content wires.</summary>
public partial class DynamicInteractionEditorEvent : DynamicInteractionEntity
{
    /// <summary>Which events an editor would show; nothing at run time reads it.</summary>
    public EventType exposeEvents = EventType.GENERIC;

    public PlayerEditorEvent onBeginInteractPlayer = new();

    public PlayerEditorEvent onFinishInteractPlayer = new();

    public ObjectEditorEvent onBeginInteractObject = new();

    public ObjectEditorEvent onFinishInteractObject = new();

    public UIEvent onBeginInteract = new();

    public UIEvent onFinishInteract = new();

    public override void OnPlayerBeginInteract(GameCharacter character) => onBeginInteractPlayer.Invoke(character);

    public override void OnPlayerFinishInteract(GameCharacter character) => onFinishInteractPlayer.Invoke(character);

    public override void OnObjectBeginInteract(GameObject interacting) => onBeginInteractObject.Invoke(interacting);

    public override void OnObjectFinishInteract(GameObject interacting) => onFinishInteractObject.Invoke(interacting);

    public override void OnBeginInteract() => onBeginInteract.Invoke();

    public override void OnFinishInteract() => onFinishInteract.Invoke();
}
