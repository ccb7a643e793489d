using Tolm.Core;

/// <summary>Carrying an object in both hands. Until held objects exist it carries nothing and saves nothing.</summary>
public class CharacterHoldObjects : CharacterEntityModule
{
}
