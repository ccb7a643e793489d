/*
 * Checks how an animator works on a small jointed figure: finding bones through an avatar, letting
 * go of them while disabled, and bending the arm with inverse kinematics. Figure builds the bones,
 * the avatar and a one-state controller, and returns the bones by id so that tests can compare
 * transforms directly. For the arm tests a HandGoal on the same object passes its fields to the
 * animator from the IK callback. A test therefore sets those fields first and then steps the
 * engine, after which the bones can be measured.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

using static AnimationFixtures;

public sealed class AnimatorSkeletonTests : IDisposable
{
    /// <summary>
    /// The hips' local position when the figure is built, and the value they must return to when
    /// the animator is enabled again.
    /// </summary>
    private static readonly Vector3 HipsRest = new(0, 1, 0);

    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A figure: Hips, Spine, a straight left arm of two 0.3 bones out along -x, and a left leg;
    /// the "Seated" clip bends the leg 90 degrees.
    /// </summary>
    private static (Animator Animator, Dictionary<HumanBodyBones, Transform> Bones) Figure(bool withAvatar = true, bool avatarOnController = false)
    {
        var root = new GameObject("Figure");
        var bones = new Dictionary<HumanBodyBones, Transform>();
        var avatar = DataAsset.CreateInstance<Avatar>();
        // Creates one bone and enters it both in the returned dictionary and in the avatar. The
        // path must spell out the names from below the root down to this bone, since the avatar is
        // given only the path and not the transform.
        Transform Bone(HumanBodyBones id, string name, Transform parent, Vector3 local, string path)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            // Set after parenting, so the offset counts from the parent bone.
            t.LocalPosition = local;
            bones[id] = t;
            avatar.Map(id, path);
            return t;
        }

        var hips = Bone(HumanBodyBones.Hips, "Hips", root.Transform, HipsRest, "Hips");
        var spine = Bone(HumanBodyBones.Spine, "Spine", hips, new(0, 0.3f, 0), "Hips/Spine");
        var upper = Bone(HumanBodyBones.LeftUpperArm, "UpperArm_L", spine, new(-0.2f, 0.3f, 0), "Hips/Spine/UpperArm_L");
        var lower = Bone(HumanBodyBones.LeftLowerArm, "LowerArm_L", upper, new(-0.3f, 0, 0), "Hips/Spine/UpperArm_L/LowerArm_L");
        Bone(HumanBodyBones.LeftHand, "Hand_L", lower, new(-0.3f, 0, 0), "Hips/Spine/UpperArm_L/LowerArm_L/Hand_L");
        var leg = Bone(HumanBodyBones.LeftUpperLeg, "UpperLeg_L", hips, new(-0.1f, 0, 0), "Hips/UpperLeg_L");
        Bone(HumanBodyBones.LeftLowerLeg, "LowerLeg_L", leg, new(0, -0.45f, 0), "Hips/UpperLeg_L/LowerLeg_L");

        var seated = DataAsset.CreateInstance<AnimationClip>();
        // The only curve in the clip. Hips, spine and arm have none, so whatever puts them back in
        // place after a disturbance cannot be the clip's own values.
        seated.SetCurve("Hips/UpperLeg_L", typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0, 1, 90));
        seated.loop = true;
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddLayer("Base").AddState("Seated", seated);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // The avatar can sit on the controller or on the animator itself; with withAvatar false
        // neither gets it, whatever the other flag says.
        if (withAvatar && avatarOnController)
        {
            controller.avatar = avatar;
        }
        else if (withAvatar)
        {
            animator.Avatar = avatar;
        }

        return (animator, bones);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetBoneTransform_FindsEachMappedBone(bool avatarOnController)
    {
        var (animator, bones) = Figure(avatarOnController: avatarOnController);

        Assert.True(animator.IsHuman);
        foreach (var (id, bone) in bones)
        {
            Assert.Same(bone, animator.GetBoneTransform(id));
        }

        // Neither id was mapped in Figure, so the lookup gives null instead of throwing.
        Assert.True(animator.GetBoneTransform(HumanBodyBones.Head) == null);
        Assert.True(animator.GetBoneTransform(HumanBodyBones.LastBone) == null);
    }

    [Fact]
    public void GetBoneTransform_WithoutAvatar_FindsNothing()
    {
        var (animator, _) = Figure(withAvatar: false);

        Assert.False(animator.IsHuman);
        Assert.True(animator.GetBoneTransform(HumanBodyBones.Hips) == null);
    }

    [Fact]
    public void Disabled_WritesNothing_ReEnabled_PutsEveryBoneBackInPose()
    {
        var (animator, bones) = Figure();
        // The leg is built straight and gets its 90 degrees only when a step applies the clip.
        test.Step();
        var leg = bones[HumanBodyBones.LeftUpperLeg];
        AssertNear(90f, leg.LocalEulerAngles.X, 0.01f);

        // The ragdoll takes over: physics throws the bones about.
        animator.Enabled = false;
        bones[HumanBodyBones.Hips].LocalPosition = new(3, -2, 5);
        leg.LocalRotation = Quaternion.Identity;
        bones[HumanBodyBones.LeftLowerArm].LocalRotation = Rotations.Euler(0, 0, 45);
        // Several steps, so that an animator still writing would have overwritten the values set
        // by hand.
        test.Steps(5);
        Assert.Equal(new Vector3(3, -2, 5), bones[HumanBodyBones.Hips].LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);

        animator.Enabled = true;

        // No step has run since enabling, so the pose must be restored by setting Enabled itself.
        // This covers the hips and lower arm, which no curve drives, as well as the leg.
        AssertNear(HipsRest, bones[HumanBodyBones.Hips].LocalPosition);
        AssertNear(90f, leg.LocalEulerAngles.X, 0.01f);
        // Compares by the angle between the rotations, in degrees, because the same rotation can
        // be written as different quaternions.
        AssertNear(0f, Rotations.Angle(Quaternion.Identity, bones[HumanBodyBones.LeftLowerArm].LocalRotation), 0.01f);
    }

    [Fact]
    public void Disabled_DoesNotAdvance()
    {
        var (animator, _) = Figure();
        test.Step(0.25);
        animator.Enabled = false;

        test.Steps(4, 0.25);

        // One step of 0.25 s was played before disabling; had the other four counted, this would
        // be 1.25.
        AssertNear(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void IKPositionWeight_MovesTheHandTowardsItsGoal(float weight)
    {
        var (animator, bones) = Figure();
        var hand = bones[HumanBodyBones.LeftHand];
        var shoulder = bones[HumanBodyBones.LeftUpperArm];
        var driver = animator.GameObject.AddComponent<HandGoal>();
        // The driver's weights are still 0 here, so this step gives the plain pose that the result
        // is later blended from.
        test.Step();
        var posed = hand.Position;
        // About 0.44 from the shoulder, within the 0.6 that the two bones reach, so full weight
        // can put the hand exactly on the goal.
        var goal = shoulder.Position + new Vector3(-0.25f, -0.3f, 0.2f);
        driver.goal = goal;
        driver.weight = weight;

        test.Step();

        // The weight acts as a straight blend between posed and goal position: 0.5 puts the hand
        // halfway, 0 leaves it where the clip had it.
        AssertNear(Vector3.Lerp(posed, goal, weight), hand.Position);
        // The solver may only turn the bones. Both must keep their length of 0.3 at every weight.
        AssertNear(0.3f, Vector3.Distance(shoulder.Position, bones[HumanBodyBones.LeftLowerArm].Position));
        AssertNear(0.3f, Vector3.Distance(bones[HumanBodyBones.LeftLowerArm].Position, hand.Position));
        // The callback runs in more than one step, so repeats are dropped before checking that it
        // was called for layer 0 alone.
        Assert.Equal([0], driver.layers.Distinct());
    }

    [Fact]
    public void IKGoalOutOfReach_StretchesTheArmTowardsIt()
    {
        var (animator, bones) = Figure();
        var shoulder = bones[HumanBodyBones.LeftUpperArm];
        var driver = animator.GameObject.AddComponent<HandGoal>();
        test.Step();
        // Five units away against a reach of 0.6.
        var goal = shoulder.Position + new Vector3(0, 0, 5);
        driver.goal = goal;
        driver.weight = 1;

        test.Step();

        var toHand = bones[HumanBodyBones.LeftHand].Position - shoulder.Position;
        // The arm ends up straight, 0.3 + 0.3 long, and points at the goal; the tolerance is wider
        // as it need not be perfectly stretched.
        AssertNear(0.6f, toHand.Length(), 0.01f);
        AssertNear(Vector3.UnitZ, Vector3.Normalize(toHand), 0.01f);
    }

    [Fact]
    public void IKRotationWeight_TurnsTheHand()
    {
        var (animator, bones) = Figure();
        var driver = animator.GameObject.AddComponent<HandGoal>();
        driver.rotation = Rotations.Euler(0, 90, 0);
        driver.rotationWeight = 1;

        test.Step();

        // The goal is compared with the hand's world rotation, not its local one. The position
        // weight stays 0, so only the turn is tested.
        AssertNear(0f, Rotations.Angle(driver.rotation, bones[HumanBodyBones.LeftHand].Rotation), 0.1f);
    }

    [Fact]
    public void IK_DroppedWeights_LetTheArmReturnToItsPose()
    {
        var (animator, bones) = Figure();
        var hand = bones[HumanBodyBones.LeftHand];
        var driver = animator.GameObject.AddComponent<HandGoal>();
        test.Step();
        var posed = hand.Position;
        driver.goal = bones[HumanBodyBones.LeftUpperArm].Position + new Vector3(-0.2f, -0.35f, 0.1f);
        driver.weight = 1;
        test.Steps(3);
        // Makes sure the arm really left its pose, as otherwise the final check would pass without
        // any IK.
        Assert.True(Vector3.Distance(posed, hand.Position) > 0.1f);

        // The callback still comes but sets nothing, so the weight of 1 from earlier steps must
        // not carry over into this one.
        driver.enabled = false;
        test.Step();

        AssertNear(posed, hand.Position);
    }

    /// <summary>
    /// Stands in for game code that drives the left hand. The defaults have weight 0, so adding it
    /// changes nothing until a test fills in the fields.
    /// </summary>
    private sealed class HandGoal : Behaviour
    {
        public Vector3 goal;
        public float weight;
        public Quaternion rotation = Quaternion.Identity;
        public float rotationWeight;
        public bool enabled = true;
        public List<int> layers = [];

        protected override void OnAnimatorIK(int layerIndex)
        {
            // Noted before the enabled check, so calls are recorded even while the goals are
            // withheld.
            layers.Add(layerIndex);
            if (!enabled)
            {
                return;
            }

            // Expects an Animator on its own object, which is where the tests add it.
            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.LeftHand, goal);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, weight);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, rotation);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, rotationWeight);
        }
    }
}
