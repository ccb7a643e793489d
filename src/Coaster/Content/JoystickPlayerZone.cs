using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// A trigger zone that lets any unfrozen local player kind interact, so the development scenes' joystick player
/// (which is not the game's <see cref="PlayerCharacter"/>) can use the points.
/// </summary>
public sealed class JoystickPlayerZone : EnterInteraction
{
    public override List<Type> allowedComponents => [typeof(BasePlayerCharacter)];

    public override bool CanInteract(GameObject? interactingObject)
    {
        if (interactingObject == null)
        {
            return false;
        }

        var player = interactingObject.GetComponentInParent<BasePlayerCharacter>(true);
        return player != null && !player.isFrozen;
    }
}
