/*
 * Turns the joystick's axes into a camera-relative velocity each frame, adds the fall speed kept
 * between frames, and moves the CharacterController found in Start. Facing and walk animation
 * follow from that move. Update does nothing without a character, an enabled controller and a main
 * camera.
 */
using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Walks the game's own player by the on-screen joystick, as the framework's joystick player walks itself: the enemies
/// hunt the game's player, which has no joystick of its own.
/// </summary>
public sealed class JoystickWalker : Behaviour
{
    public SimpleUIJoystick? joystick;
    public BaseCharacter? character;

    private CharacterController? controller;
    private float fallSpeed;

    protected override void Start() => controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        if (character == null || controller == null || !controller.Enabled || CameraUtility.mainCamera == null)
        {
            return;
        }

        // A frozen or dead character ignores the joystick but still falls.
        var still = character.isFrozen || (character.health != null && character.health.isDead);
        var move = Vector3.Zero;
        if (!still && joystick != null && Input.GetMouseButton(0))
        {
            var view = CameraUtility.mainCamera.Transform;
            var axes = joystick.joystickPosition;
            move = ((view.Forward.Flatten().NormalizedOrZero() * axes.Y) + (view.Right.Flatten().NormalizedOrZero() * axes.X)) * character.speed;
        }

        // Gravity accumulates only in the air; being grounded resets it.
        fallSpeed = controller.IsGrounded ? 0f : fallSpeed + (Physics.Gravity.Y * Time.DeltaTime);
        controller.Move((move + (Vector3.UnitY * fallSpeed)) * Time.DeltaTime);
        if (move != Vector3.Zero)
        {
            // At 60 frames a second this turns 15 / 60 = a quarter of the way; the cap prevents
            // overshoot on long frames.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(move.NormalizedOrZero(), Vector3.UnitY), MathF.Min(Time.DeltaTime * 15f, 1f));
        }

        if (character.animation != null && !still)
        {
            character.animation.SetMovementAnimationSpeed(controller.Velocity.Flatten().Length() / character.baseSpeed);
        }
    }
}
