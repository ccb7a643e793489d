using Tolm.Core;

/// <summary>The physics ragdoll of the skeleton. Until ragdolls exist it does nothing and saves nothing.</summary>
public class CharacterRagdoll : CharacterEntityModule
{
}
