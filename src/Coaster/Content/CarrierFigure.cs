/*
 * Builds a walking, carrying character as a bone hierarchy and returns its AICharacter. Build
 * creates bones from the hips outwards, because Bone parents each new limb to one that already
 * exists and records its path in the avatar. PassengerFigure's joints then tie limbs to their
 * parents, and the animator, hand reach, navigation agent and character settings go on the root.
 * Bone names are a contract: the walk clip and the hand reach find their bones by the same
 * strings. The root stays inactive until the end, so everything is wired when it is switched on.
 */
using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// A standing figure of fifteen humanoid bones, each with a kinematic body, a collider and a joint to its parent, that
/// walks by a navigation agent and carries in both hands: the hands reach for two points in front of its chest.
/// </summary>
/// <remarks>Every bone's origin is its joint and the limb hangs below it.</remarks>
public static class CarrierFigure
{
    private static readonly Color Shirt = new(0.2f, 0.55f, 0.9f);
    private static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    private static readonly Color Trousers = new(0.25f, 0.25f, 0.3f);

    /// <summary>
    /// Position is the point between the soles. Going down from the hips at 1, the steps 0.05, 0.45
    /// and 0.45 put the ankle at 0.05, and the foot box, centred 0.01 lower and 0.08 tall, ends at
    /// 0.
    /// </summary>
    public static AICharacter Build(Vector3 position)
    {
        var go = new GameObject("Carrier");
        // Switched off before any component is added and switched on as the last step, so the
        // avatar, controller and hand names are set before the figure becomes active.
        go.SetActive(false);
        go.Transform.Position = position;
        var avatar = DataAsset.CreateInstance<Avatar>();
        // The size and centre are passed twice, once for the collider and once for the visible
        // piece. Change both together or the body no longer matches what is drawn.
        var hips = Bone(go.Transform, avatar, HumanBodyBones.Hips, "Hips", new Vector3(0, 1f, 0), 10, PassengerFigure.Box(new Vector3(0.34f, 0.2f, 0.22f), Vector3.Zero), Trousers, new Vector3(0.34f, 0.2f, 0.22f), Vector3.Zero);
        var spine = Bone(hips, avatar, HumanBodyBones.Spine, "Spine", new Vector3(0, 0.1f, 0), 12, PassengerFigure.Box(new Vector3(0.38f, 0.45f, 0.24f), new Vector3(0, 0.22f, 0)), Shirt, new Vector3(0.38f, 0.45f, 0.24f), new Vector3(0, 0.22f, 0));
        var head = Bone(spine, avatar, HumanBodyBones.Head, "Head", new Vector3(0, 0.5f, 0), 4, PassengerFigure.Sphere(0.14f, new Vector3(0, 0.14f, 0)), Skin, new Vector3(0.26f, 0.28f, 0.26f), new Vector3(0, 0.14f, 0));
        PassengerFigure.Cone(spine.GameObject, hips.GameObject, 30, 20);
        PassengerFigure.Cone(head.GameObject, spine.GameObject, 40, 45);
        // Both sides share one block. The side factor mirrors x, so the shoulders sit at -0.25 and
        // 0.25, and the suffix gives names such as UpperArmL and UpperArmR that other code here
        // looks up.
        foreach (var left in new[] { true, false })
        {
            var side = left ? -1 : 1;
            var s = left ? "L" : "R";
            var upperArm = Bone(spine, avatar, left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, "UpperArm" + s, new Vector3(0.25f * side, 0.42f, 0), 2, PassengerFigure.Capsule(0.06f, 0.3f, new Vector3(0, -0.15f, 0)), Shirt, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0, -0.15f, 0));
            var lowerArm = Bone(upperArm, avatar, left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, "LowerArm" + s, new Vector3(0, -0.3f, 0), 1.5f, PassengerFigure.Capsule(0.05f, 0.26f, new Vector3(0, -0.13f, 0)), Skin, new Vector3(0.1f, 0.26f, 0.1f), new Vector3(0, -0.13f, 0));
            var hand = Bone(lowerArm, avatar, left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, "Hand" + s, new Vector3(0, -0.27f, 0), 0.5f, PassengerFigure.Sphere(0.06f, new Vector3(0, -0.05f, 0)), Skin, new Vector3(0.11f), new Vector3(0, -0.05f, 0));
            PassengerFigure.Cone(upperArm.GameObject, spine.GameObject, 70, 40);
            // The elbow bends up to 130 degrees one way and 5 the other; the knee below has the
            // opposite signs, so it folds in the opposite direction.
            PassengerFigure.Hinge(lowerArm.GameObject, upperArm.GameObject, new JointLimits(-5, 130));
            PassengerFigure.Cone(hand.GameObject, lowerArm.GameObject, 30, 20);
            var upperLeg = Bone(hips, avatar, left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, "UpperLeg" + s, new Vector3(0.1f * side, -0.05f, 0), 7, PassengerFigure.Capsule(0.075f, 0.45f, new Vector3(0, -0.22f, 0)), Trousers, new Vector3(0.15f, 0.45f, 0.15f), new Vector3(0, -0.22f, 0));
            var lowerLeg = Bone(upperLeg, avatar, left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, "LowerLeg" + s, new Vector3(0, -0.45f, 0), 3, PassengerFigure.Capsule(0.06f, 0.42f, new Vector3(0, -0.21f, 0)), Trousers, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0, -0.21f, 0));
            var foot = Bone(lowerLeg, avatar, left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, "Foot" + s, new Vector3(0, -0.45f, 0), 1, PassengerFigure.Box(new Vector3(0.12f, 0.08f, 0.24f), new Vector3(0, -0.01f, 0.05f)), Trousers, new Vector3(0.12f, 0.08f, 0.24f), new Vector3(0, -0.01f, 0.05f));
            PassengerFigure.Cone(upperLeg.GameObject, hips.GameObject, 60, 30);
            PassengerFigure.Hinge(lowerLeg.GameObject, upperLeg.GameObject, new JointLimits(-130, 5));
            PassengerFigure.Cone(foot.GameObject, lowerLeg.GameObject, 20, 10);
        }

        var animator = go.AddComponent<Animator>();
        animator.Avatar = avatar;
        // The controller's clip addresses bones by path from this object, so the animator has to
        // sit on the root, above the hips.
        animator.Controller = Controller();
        go.AddComponent<CharacterAnimation>().preset = DataAsset.CreateInstance<AnimationPreset>();
        Hands(go);
        var agent = go.AddComponent<NavMeshAgent>();
        // The arms reach 0.31 to the side (0.25 to the shoulder plus a 0.06 capsule radius), so a
        // radius of 0.4 clears them.
        agent.Radius = 0.4f;

        var carrier = go.AddComponent<AICharacter>();
        carrier.type = "carrier";
        carrier.baseSpeed = 1.5f;
        carrier.useCurrencyInventoryModule = false;
        carrier.useCharacterDialogModule = false;
        go.SetActive(true);
        return carrier;
    }

    // The hands reach for two points in front of the chest, so a held object hangs half a unit below them.
    private static void Hands(GameObject go)
    {
        var positions = go.AddComponent<IKHandPositions>();
        // The points must stay within arm's length. From the shoulder at (0.25, 1.52, 0) to the
        // point is about 0.44, while upper and lower arm measure 0.57 to the wrist, which leaves
        // the elbow bent.
        positions.attachLeft = Point(go.Transform, "Attach L", new Vector3(-0.22f, 1.35f, 0.4f));
        positions.attachRight = Point(go.Transform, "Attach R", new Vector3(0.22f, 1.35f, 0.4f));
        var ik = go.AddComponent<IKHands>();
        ik.handPositions = positions;
        // Hands are looked up by object name rather than assigned, so these two strings must equal
        // the names that Build gives the hand bones.
        ik.manuallySpecifyHands = false;
        ik.leftHandObjectName = "HandL";
        ik.rightHandObjectName = "HandR";
    }

    /// <summary>
    /// The parent is set without keeping the world position, and the offset is then given in the
    /// parent's space, so the point moves and turns with the figure.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var point = new GameObject(name).Transform;
        point.SetParent(parent, false);
        point.LocalPosition = local;
        return point;
    }

    // The legs swing from the hips at the movement speed.
    private static AnimatorController Controller()
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var walk = DataAsset.CreateInstance<AnimationClip>();
        walk.Name = "Movement";
        walk.length = 1f;
        walk.loop = true;
        // The paths leave out the root's name, in the form PathOf produces. The swings have
        // opposite signs, so one leg goes forward as the other goes back.
        foreach (var (path, swing) in new[] { ("Hips/UpperLegL", 25f), ("Hips/UpperLegR", -25f) })
        {
            // Only the x angle varies. It starts and ends at 0, so the loop has no jump: the left
            // leg is at 25 after a quarter of a second, passes 0 at the half and reaches -25 at
            // three quarters.
            walk.SetVectorCurves(path, typeof(Transform), "localEulerAngles",
                AnimationCurve.Piecewise((0, 0), (0.25f, swing), (0.75f, -swing), (1f, 0)),
                AnimationCurve.Constant(0, 1, 0), AnimationCurve.Constant(0, 1, 0));
        }

        // The state refers to the parameter by name, so this string must match the one added
        // above.
        controller.AddLayer("Base Layer").AddState("Movement", walk).speedParameter = "Speed";
        return controller;
    }

    /// <summary>
    /// Limb makes the physical part, Piece hangs the visible one below it as a separate child, and
    /// the avatar maps the humanoid bone to the path. The returned transform serves as the parent
    /// of the next bone, which ties the order of calls in Build to the skeleton.
    /// </summary>
    private static Transform Bone(Transform parent, Avatar avatar, HumanBodyBones bone, string name, Vector3 at, float mass, Action<GameObject> collider, Color color, Vector3 size, Vector3 centre)
    {
        var go = PassengerFigure.Limb(parent, name, at, Quaternion.Identity, mass, collider);
        TrackScene.Piece(go.Transform, name + " Look", centre, size, color);
        avatar.Map(bone, PathOf(go.Transform));
        return go.Transform;
    }

    /// <summary>
    /// Walks up to the topmost object and leaves that one out, so the left hand gives
    /// Hips/Spine/UpperArmL/LowerArmL/HandL. This relies on the figure's root having no parent;
    /// under another object the path would begin with the root's own name and no longer match the
    /// clip.
    /// </summary>
    private static string PathOf(Transform bone)
    {
        var names = new List<string>();
        for (var t = bone; t.Parent != null; t = t.Parent)
        {
            // Inserting at the front turns the walk from child to parent into a path from parent
            // to child.
            names.Insert(0, t.Name);
        }

        return string.Join('/', names);
    }
}
