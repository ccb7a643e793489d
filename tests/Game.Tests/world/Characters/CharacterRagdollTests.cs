/*
 * Exercises a character's ragdoll: how it collects its bodies, switches between animated and
 * physical control, takes throws and velocities, and is pinned to other bodies by joints. Figure
 * builds a small bone chain whose ragdoll is configured before the character wakes, and Started
 * adds one frame and a free body as a joint target. Tests step the harness once before using the
 * ragdoll, because the character finishes setting up within that first frame. AssertRagdolled then
 * compares the bodies and the character's own components with the expected state.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.AI;
using Tolm.Core;

namespace Game.Tests.World.Characters;

public sealed class CharacterRagdollTests : IDisposable
{
    private const int RagdollLayer = 9;

    private readonly EngineHarness host = new(0.05);

    /// <summary>
    /// The settings must be registered before a figure is built, because the ragdoll layer that
    /// AssertRagdolled expects on the bodies comes from them. xUnit constructs the class anew for
    /// each test case, so harness and settings are not shared between cases.
    /// </summary>
    public CharacterRagdollTests()
    {
        var settings = DataAsset.CreateInstance<GameSettings>();
        settings.layerRagdoll = RagdollLayer;
        Engine.Resources.Add("GameSettings", settings);
    }

    public void Dispose() => host.Dispose();

    // Hips, spine and head carry bodies of mass 2; the left hand is mapped but has none. The character stands on a
    // controller, an agent and a capsule.
    private static PlayerCharacter Figure(bool startRagdolled = false, Action<PlayerCharacter>? setUp = null) =>
        CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useRagdollModule = true;
            var hips = Bone(p.Transform, "Hips", new Vector3(0, 1, 0), body: true);
            var spine = Bone(hips, "Spine", new Vector3(0, 0.3f, 0), body: true);
            Bone(spine, "Head", new Vector3(0, 0.5f, 0), body: true);
            Bone(spine, "HandL", new Vector3(-0.4f, 0.2f, 0), body: false);
            // Bones are mapped by path below the character, so these strings must match the
            // hierarchy built above; Body looks bones up by the same kind of path.
            p.GetComponent<Animator>()!.Avatar = DataAsset.CreateInstance<Avatar>()
                .Map(HumanBodyBones.Hips, "Hips").Map(HumanBodyBones.Spine, "Hips/Spine")
                .Map(HumanBodyBones.Head, "Hips/Spine/Head").Map(HumanBodyBones.LeftHand, "Hips/Spine/HandL");
            p.GameObject.AddComponent<CharacterController>();
            p.GameObject.AddComponent<NavMeshAgent>();
            p.GameObject.AddComponent<CapsuleCollider>();
            // The component is added by hand and assigned to the character so that its starting
            // state and anchor are in place before the module is set up.
            var ragdoll = p.GameObject.AddComponent<CharacterRagdoll>();
            ragdoll.startRagdolled = startRagdolled;
            ragdoll.anchor = new Vector3(0, 0.1f, 0);
            p.ragdoll = ragdoll;
            // Runs last, so a test's own set-up can already reach p.ragdoll and the finished
            // bones, as the test with the hand-filled list does.
            setUp?.Invoke(p);
        });

    private static Transform Bone(Transform parent, string name, Vector3 local, bool body)
    {
        var bone = new GameObject(name);
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = local;
        if (body)
        {
            bone.AddComponent<Rigidbody>().Mass = 2;
            bone.AddComponent<SphereCollider>().Radius = 0.1f;
        }

        return bone.Transform;
    }

    // A started figure and a free body to pin it to.
    private (PlayerCharacter Figure, CharacterRagdoll Ragdoll, Rigidbody Post) Started()
    {
        var figure = Figure();
        host.Step();
        return (figure, figure.ragdoll!, new GameObject("Post").AddComponent<Rigidbody>());
    }

    private static Rigidbody Body(BaseCharacter c, string path) => c.Transform.Find(path)!.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Ragdolled means that the bodies are not kinematic while animator, controller, agent and
    /// capsule are disabled; otherwise both halves are reversed. Layer and interpolation are
    /// expected to be the same in either state. Assert.All passes on an empty list, so for a
    /// ragdoll without bodies only the four component checks count.
    /// </summary>
    private static void AssertRagdolled(BaseCharacter c, bool on)
    {
        Assert.All(c.ragdoll!.ragdoll, b =>
        {
            Assert.Equal(!on, b.IsKinematic);
            Assert.Equal(RagdollLayer, b.GameObject.Layer);
            Assert.Equal(RigidbodyInterpolation.Interpolate, b.Interpolation);
        });
        Assert.Equal(!on, c.GetComponent<Animator>()!.Enabled);
        Assert.Equal(!on, c.GetComponent<CharacterController>()!.Enabled);
        Assert.Equal(!on, c.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Equal(!on, c.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBodiedBonesAreRegisteredInOrder_AndTheStartingStateIsSetBeforeTheFirstFrameEnds(bool startRagdolled)
    {
        var figure = Figure(startRagdolled);

        host.Step();

        // The left hand is mapped but has no Rigidbody, so it must not appear, and the rest must
        // come in the order hips, spine, head.
        Assert.Equal([Body(figure, "Hips"), Body(figure, "Hips/Spine"), Body(figure, "Hips/Spine/Head")], figure.ragdoll!.ragdoll);
        AssertRagdolled(figure, startRagdolled);
        // Switching to the opposite state means the two rows together cover both directions.
        figure.ragdoll.SetRagdoll(!startRagdolled);
        AssertRagdolled(figure, !startRagdolled);
    }

    [Fact]
    public void AListFilledByHandIsKept_AndPartsOutsideItAreNeitherFoundNorAttached()
    {
        // Filling the list during set-up, before the module looks for bodies, is what must keep
        // the search from adding hips and head.
        var figure = Figure(setUp: p => p.ragdoll!.ragdoll.Add(Body(p, "Hips/Spine")));
        host.Step();
        var ragdoll = figure.ragdoll!;

        Assert.Equal([Body(figure, "Hips/Spine")], ragdoll.ragdoll);
        // The hips do have a Rigidbody, so null here shows that the lookup is limited to the list.
        // The attach call below must therefore do nothing rather than create a joint.
        Assert.Null(ragdoll.FindRigidbodyFromBone(HumanBodyBones.Hips));
        Assert.Null(ragdoll.FindRigidbodyFromBone(HumanBodyBones.LeftHand));
        ragdoll.AttachPartTo(HumanBodyBones.Hips, Body(figure, "Hips/Spine"));
        Assert.Null(Body(figure, "Hips").GetComponent<FixedJoint>());
    }

    [Fact]
    public void ACharacterWithoutBodiesGetsAnEmptyRagdoll_ThatStillSwitchesTheCharacter()
    {
        // No ragdoll component is added here; the switched-on module alone must supply one.
        var figure = CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useRagdollModule = true;
            p.GameObject.AddComponent<CharacterController>();
            p.GameObject.AddComponent<NavMeshAgent>();
            p.GameObject.AddComponent<CapsuleCollider>();
        });
        host.Step();

        figure.ragdoll!.SetRagdoll(true);

        Assert.Empty(figure.ragdoll.ragdoll);
        AssertRagdolled(figure, true);
    }

    /// <summary>
    /// Velocity is the normalised direction times force divided by the mass of 2. For (3, 0, 4) the
    /// length is 5, so the direction is (0.6, 0, 0.8); times 5 and halved this gives (1.5, 0, 2). A
    /// zero direction gives no motion, and neither does one of length 0.000005, which plain
    /// division by its length would have turned into a velocity of 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, 10f, 0f, 5f, 0f)]
    [InlineData(3f, 0f, 4f, 5f, 1.5f, 0f, 2f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 0f)]
    [InlineData(0f, 0.000005f, 0f, 10f, 0f, 0f, 0f)]
    public void AThrowGivesEveryBodyTheForceAlongTheNormalisedDirection(float x, float y, float z, float force, float vx, float vy, float vz)
    {
        var figure = Figure(startRagdolled: true);
        host.Step();
        // Clears whatever velocity the first frame gave the bodies, so that only the throw is
        // measured. No frame follows the throw, so its effect must be readable at once.
        figure.ragdoll!.SetVelocity(Vector3.Zero);

        figure.ragdoll.ThrowRagdoll(new Vector3(x, y, z), force);

        Assert.All(figure.ragdoll.ragdoll, b => Assert.Equal(new Vector3(vx, vy, vz), b.Velocity, new Vector3Tolerance(1e-4f)));
    }

    [Fact]
    public void SetVelocityGivesEveryBodyTheVelocityAsItIs()
    {
        var figure = Figure(startRagdolled: true);
        host.Step();

        // Unlike a throw, the value is not divided by mass: 7 stays 7 on bodies of mass 2.
        figure.ragdoll!.SetVelocity(new Vector3(0, 0, 7));

        Assert.All(figure.ragdoll.ragdoll, b => Assert.Equal(new Vector3(0, 0, 7), b.Velocity, new Vector3Tolerance(1e-4f)));
    }

    [Fact]
    public void AttachingAPartReusesItsJoint_OnlyChangingTheConnectedBody_AndDetachingRemovesIt()
    {
        var (figure, ragdoll, first) = Started();
        var second = new GameObject("Cart").AddComponent<Rigidbody>();

        ragdoll.AttachPartTo(HumanBodyBones.Spine, first);
        // Held from the first attach so that the second can be shown to change this very joint
        // instead of adding another.
        var joint = Body(figure, "Hips/Spine").GetComponent<FixedJoint>()!;
        ragdoll.AttachPartTo(HumanBodyBones.Spine, second);

        Assert.Same(joint, Assert.Single(Body(figure, "Hips/Spine").GetComponents<FixedJoint>()));
        Assert.Same(second, joint.ConnectedBody);
        Assert.True(joint.EnablePreprocessing);
        Assert.False(joint.AutoConfigureConnectedAnchor);
        Assert.Equal(Vector3.Zero, joint.ConnectedAnchor);
        Assert.Equal(new Vector3(0, 0.1f, 0), joint.Anchor);

        ragdoll.DetachPart(HumanBodyBones.Spine);
        // The removal is checked only after a frame, since a destroyed component may last until
        // the frame ends.
        host.Step();
        Assert.Null(Body(figure, "Hips/Spine").GetComponent<FixedJoint>());
    }

    [Fact]
    public void APartDetachedAndAttachedAgainInOneFrameStaysAttached()
    {
        var (figure, ragdoll, post) = Started();
        ragdoll.AttachPartTo(HumanBodyBones.Head, post);

        // Detaching and attaching with no frame between them must not leave the part relying on a
        // joint that is about to be removed. After the step exactly one enabled joint has to
        // remain, still connected to the post.
        ragdoll.DetachPart(HumanBodyBones.Head);
        ragdoll.AttachPartTo(HumanBodyBones.Head, post);
        host.Step();

        var joint = Assert.Single(Body(figure, "Hips/Spine/Head").GetComponents<FixedJoint>());
        Assert.True(joint.Enabled);
        Assert.Same(post, joint.ConnectedBody);
    }

    [Fact]
    public void DetachAllRemovesTheJointOfEveryPart()
    {
        var (_, ragdoll, post) = Started();
        ragdoll.AttachPartTo(HumanBodyBones.Hips, post);
        ragdoll.AttachPartTo(HumanBodyBones.Head, post);

        // The spine was left unattached, so this also passes over a body that has no joint.
        ragdoll.DetachAll();
        host.Step();

        Assert.All(ragdoll.ragdoll, b => Assert.Null(b.GetComponent<FixedJoint>()));
    }
}
