using Tolm.Components;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// A spawner's zone that hands its produce to any local player kind, so the development scenes' joystick player
/// (which is not the game's <see cref="PlayerCharacter"/>) is served.
/// </summary>
public sealed class JoystickSpawnerInteraction : ResourceSpawnerInteraction
{
    protected override IEnumerable<GameCharacter> InteractingPlayers() =>
        interactionPoint != null ? interactionPoint.GetInteractingObjectsOfType<BasePlayerCharacter>() : [];
}
