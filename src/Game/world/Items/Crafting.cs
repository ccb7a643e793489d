/// <summary>Crafting of items; its event is there for listeners, nothing raises it.</summary>
public static partial class Crafting
{
    public static event Action onItemCrafted = static () => { };
}
