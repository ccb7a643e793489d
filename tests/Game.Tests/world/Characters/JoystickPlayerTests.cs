/*
 * Drives a joystick-controlled player with simulated mouse drags and checks where it moves, which
 * way it faces and which animator parameters it sets. The constructor builds the whole scene the
 * input needs, from camera and ground to canvas and joystick, and lets a few frames pass. Drag
 * then presses, pulls and holds, and reports the movement together with the parameters. Free
 * movement is described by the "Speed" parameter, targeted movement by "x" and "y".
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using static Tolm.Core.BaseJoystickControlledPlayerCharacter.MovementMode;

namespace Game.Tests.World.Characters;

public sealed class JoystickPlayerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The harness and Drag share it, so a hold of 1 second is 50 frames and one
    /// of 0.5 seconds is 25.
    /// </summary>
    private const double Frame = 0.02;
    private static readonly Vector2 Press = new(270, 300);

    private readonly EngineHarness host = new(Frame);
    private readonly BaseJoystickControlledPlayerCharacter player;
    private readonly Transform target;

    // A camera behind the player looking along +z, a ground box, and a joystick whose 400-pixel base is full at 100 pixels.
    public JoystickPlayerTests()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(200, 1, 200);
        // The box is 1 high, so a centre at -0.5 puts its upper face at height 0, just below the
        // player's start at 0.05.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = new GameObject("Base");
        root.Transform.SetParent(canvas.Transform, false);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        var joystick = new GameObject("Joystick").AddComponent<SimpleUIJoystick>();
        joystick.root = root.GetComponent<RectTransform>();
        target = new GameObject("Target").Transform;
        // So far away that a few units of walking barely change the direction to it; it stays
        // practically -x throughout a drag.
        target.Position = new Vector3(-1000, 0, 0);

        player = CharacterFixture.Character<BaseJoystickControlledPlayerCharacter>(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.joystick = joystick;
            var controller = p.GameObject.AddComponent<CharacterController>();
            controller.Center = new Vector3(0, 1, 0);
            p.Transform.Position = new Vector3(0, 0.05f, 0);
        });
        host.StepFrames(5);
    }

    private InputModule Input => host.Engine.Module<InputModule>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A pull of 100 pixels is full deflection, so -50 along y means half speed towards the camera
    /// and a "Speed" parameter of 0.5. The camera looks along +z, which makes the screen axes match
    /// world x and z here.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, 100, 0, 1)]
    [InlineData(0, -50, 0, -0.5f)]
    public void Free_MovesRelativeToTheCamera_AtTheCharactersSpeed_FacingWhereItGoes(float dx, float dy, float x, float z)
    {
        var (moved, speed, _, _) = Drag(dx, dy, seconds: 1);

        Assert.Equal(x * player.speed, moved.X, 0.3f);
        Assert.Equal(z * player.speed, moved.Z, 0.3f);
        var facing = player.Transform.Forward;
        // A dot product above 0.99 allows a deviation of about 8 degrees.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(new Vector3(x, 0, z))) > 0.99f, facing.ToString());
        Assert.Equal(new Vector2(x, z).Length(), speed, 0.1f);
    }

    [Fact]
    public void Targeted_FacesTheTarget_AndDrivesTheTwoAxesInsteadOfTheSpeed()
    {
        player.SetMovementMode(TARGETED, target);

        var (moved, speed, x, y) = Drag(0, 100, seconds: 1);

        // Facing -x while moving +z: the movement is to the player's right.
        Assert.True(Vector3.Dot(player.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.Equal(1f, x, 0.05f);
        Assert.Equal(0f, y, 0.05f);
        Assert.Equal(0f, speed);
        Assert.Equal(player.speed, moved.Z, 0.3f);
    }

    [Fact]
    public void SetMovementMode_FreeKeepsTheTarget_TargetedWithoutOneClearsIt_AndThePlayerThenDoesNotTurn()
    {
        player.SetMovementMode(TARGETED, target);
        // Passing null in free mode leaves the stored target alone, whereas targeted mode without
        // a target clears it.
        player.SetMovementMode(FREE, null);
        Assert.Same(target, player.targetedMovementTarget);

        player.SetMovementMode(TARGETED);
        Assert.Null(player.targetedMovementTarget);
        var before = player.Transform.Rotation;
        // With nothing to face the rotation must stay exactly as it was, and a pull to the right
        // is still reported as sideways movement in "x".
        var (_, _, x, _) = Drag(100, 0, seconds: 0.5);

        Assert.Equal(before, player.Transform.Rotation);
        Assert.Equal(1f, x, 0.05f);
    }

    [Fact]
    public void AFrozenPlayer_NeitherMovesNorTurns()
    {
        player.SetFrozen(true);
        var before = (player.Transform.Position, player.Transform.Rotation);

        // The same kind of pull moves an unfrozen player, so an unchanged position and rotation
        // can be put down to the freeze.
        Drag(100, 0, seconds: 0.5);

        Assert.Equal(before, (player.Transform.Position, player.Transform.Rotation));
    }

    // Holds a drag for the given time; what moved on the ground and the movement parameters before the release.
    private (Vector3 Moved, float Speed, float X, float Y) Drag(float dx, float dy, double seconds)
    {
        // Press and pull happen in separate frames so that the joystick first registers its origin
        // and then a displacement from it.
        Input.PressMouse(Press);
        host.Step();
        Input.SetMousePosition(Press + new Vector2(dx, dy));
        host.Step();
        // Taken once the pull has been processed, so the press frame does not count towards the
        // distance.
        var start = player.Transform.Position;
        host.StepFrames((int)Math.Round(seconds / Frame));
        var animator = player.animation!.animator!;
        // Read while the pull is still held, because releasing the joystick ends the movement
        // these parameters describe.
        var result = ((player.Transform.Position - start).Flatten(), animator.GetFloat("Speed"), animator.GetFloat("x"), animator.GetFloat("y"));
        Input.ReleaseMouse();
        host.Step();
        return result;
    }
}
