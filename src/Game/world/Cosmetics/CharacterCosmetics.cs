using Tolm.Core;

/// <summary>The worn cosmetics. Until cosmetics exist none is worn and it saves nothing.</summary>
public class CharacterCosmetics : CharacterEntityModule
{
    public override string saveKey => "cosmetics";
}
