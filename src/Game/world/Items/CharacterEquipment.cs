using Tolm.Core;

/// <summary>The equipped items. Until items exist nothing is equipped: its stats stay empty and it saves nothing.</summary>
public class CharacterEquipment : CharacterEntityModule
{
    /// <summary>The sum of the equipped items' stats, combined into the character's stats.</summary>
    [NonSerialized]
    public StatCollection stats = new();

    public override string saveKey => "equipment";
}
