using Engine;
using Tolm.Core;

/// <summary>A thing a character can wear: its name, description, icon and the model it flies as.</summary>
public class CosmeticItem : BaseScriptableType
{
    public string? name;
    public string? description;
    public Sprite? icon;
    public GameObject? worldModel;
}
