using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// A player steered by the on-screen joystick relative to the main camera, moved by its character controller with
/// gravity. In FREE mode it turns towards where it moves and drives the movement speed; in TARGETED mode it faces its
/// target and drives the two-axis movement animation.
/// </summary>
/// <remarks>Main thread only. A frozen or dead player neither moves nor turns.</remarks>
public partial class BaseJoystickControlledPlayerCharacter : BasePlayerCharacter
{
    private const float TurnRate = 15f;

    public SimpleUIJoystick? joystick;

    public MovementMode movementMode = MovementMode.FREE;

    /// <summary>Found on the player's own object when it wakes.</summary>
    [NonSerialized]
    public CharacterController? controller;

    /// <summary>What the player faces in TARGETED mode.</summary>
    public Transform? targetedMovementTarget;

    // The controller's own fall speed, which the simple move builds up while the player is off the ground.
    [NonSerialized]
    private float fallSpeed;

    /// <summary>Sets the mode; TARGETED also takes the target (none clears it), FREE keeps the old one unused.</summary>
    public void SetMovementMode(MovementMode mode, Transform? target = null)
    {
        movementMode = mode;
        if (mode == MovementMode.TARGETED)
        {
            targetedMovementTarget = target;
        }
    }

    public override void LookAt(Vector3 target) => WithControllerOff(() => base.LookAt(target));

    public override void Teleport(Vector3 pos) => WithControllerOff(() => base.Teleport(pos));

    protected override void OnWake()
    {
        base.OnWake();
        controller = GetComponent<CharacterController>();
    }

    protected override void Update()
    {
        base.Update();
        if (isFrozen || (health != null && health.isDead))
        {
            return;
        }

        var camera = CameraUtility.mainCamera;
        if (camera == null)
        {
            return;
        }

        var forward = camera.Transform.Forward.Flatten().NormalizedOrZero();
        var right = camera.Transform.Right.Flatten().NormalizedOrZero();
        var move = Vector3.Zero;
        if (Input.GetMouseButton(0) && joystick != null)
        {
            var axes = joystick.joystickPosition;
            move = (forward * speed * axes.Y) + (right * speed * axes.X);
        }

        SimpleMove(move);
        var turn = MathF.Min(Time.DeltaTime * TurnRate, 1f);
        if (movementMode == MovementMode.TARGETED)
        {
            if (targetedMovementTarget != null)
            {
                TurnTowards((targetedMovementTarget.Position - Transform.Position).Flatten().NormalizedOrZero(), turn);
            }

            var local = Vector3.Transform(move.NormalizedOrZero(), Quaternion.Inverse(Transform.Rotation));
            if (animation != null)
            {
                animation.SetMovementAnimationVector(new Vector2(local.X, local.Z));
            }

            return;
        }

        if (joystick != null && joystick.mouseDown && move != Vector3.Zero)
        {
            TurnTowards(move.NormalizedOrZero(), turn);
        }

        if (animation != null && controller != null)
        {
            animation.SetMovementAnimationSpeed(controller.Velocity.Flatten().Length() / baseSpeed);
        }
    }

    // Moves at the given speed in units per second along the ground, falling under gravity while not grounded.
    private void SimpleMove(Vector3 velocity)
    {
        if (controller == null || !controller.Enabled)
        {
            return;
        }

        fallSpeed = controller.IsGrounded ? 0f : fallSpeed + (Physics.Gravity.Y * Time.DeltaTime);
        controller.Move((velocity.Flatten() + (Vector3.UnitY * fallSpeed)) * Time.DeltaTime);
    }

    private void TurnTowards(Vector3 direction, float fraction) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(direction, Vector3.UnitY), fraction);

    private void WithControllerOff(Action action)
    {
        if (controller == null)
        {
            action();
            return;
        }

        controller.Enabled = false;
        action();
        controller.Enabled = true;
    }
}
