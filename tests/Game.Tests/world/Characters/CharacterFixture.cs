using Engine;
using Tolm.Core;

namespace Game.Tests.World.Characters;

internal static class CharacterFixture
{
    /// <summary>
    /// A character of type T on a new object named "Player" with the rig's animation (unless told not to), every module switched off except the currencies (or all on), set up by the caller and woken unless told not to.
    /// </summary>
    public static T Character<T>(string type = "player", bool allModules = false, bool animation = true, Action<T>? setUp = null, bool wake = true)
        where T : BaseCharacter
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        var character = go.AddComponent<T>();
        character.type = type;
        if (!allModules)
        {
            character.useActivitiesModule = character.useHoldObjectsModule = character.useCharacterDialogModule = false;
            character.useResourceInventoryModule = character.useItemInventoryModule = character.useCharacterEquipmentModule = false;
            character.useLevelXPModule = character.useSkillCollectionModule = character.useCharacterCosmeticsModule = false;
            character.useRagdollModule = false;
        }

        if (animation)
        {
            CharacterRig.AddAnimation(go);
        }

        setUp?.Invoke(character);
        if (wake)
        {
            go.SetActive(true);
        }

        return character;
    }

    public static PlayerCharacter Player(string type = "player", bool allModules = false, Action<PlayerCharacter>? setUp = null, bool wake = true) =>
        Character(type, allModules, animation: true, setUp, wake);
}
