using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The player character as the editor held it: a skeleton of primitives with humanoid bones, an animator whose
/// controller loops "Movement" at the "Speed" parameter and holds the presets "Wave" and "Death", a character
/// controller, a frozen marker, and a thought bubble whose "Show" and "Hide" animations end with their events. The same
/// figure, in another colour and without controller or marker, serves other characters (the arena's enemies).
/// </summary>
public static class PlayerTemplate
{
    public static readonly Color BodyColor = new(0.85f, 0.25f, 0.75f);

    public static BaseJoystickControlledPlayerCharacter Build(SimpleUIJoystick joystick, Vector3 position) =>
        Build<BaseJoystickControlledPlayerCharacter>("Player", position, BodyColor, p => p.joystick = joystick);

    /// <summary>
    /// A character of type T on the player's figure, in its colour. <paramref name="setUp"/> runs before it wakes; an
    /// inactive one (a template) stays asleep. Only players walk by a character controller and show a frozen marker.
    /// </summary>
    public static T Build<T>(string name, Vector3 position, Color color, Action<T>? setUp = null, bool active = true)
        where T : BaseCharacter
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        var skin = new Material(color) { Name = name + " Skin" };
        var dark = new Material(new Color(0.25f, 0.2f, 0.35f)) { Name = "Player Limbs" };
        BodyPart(go.Transform, "Body", PrimitiveType.Capsule, new Vector3(0, 1f, 0), new Vector3(0.7f, 0.55f, 0.5f), skin);
        BodyPart(go.Transform, "Head", PrimitiveType.Sphere, new Vector3(0, 1.8f, 0), new Vector3(0.5f), skin);
        BodyPart(go.Transform, "Hand_L", PrimitiveType.Sphere, new Vector3(-0.5f, 1f, 0), new Vector3(0.22f), dark);
        BodyPart(go.Transform, "Hand_R", PrimitiveType.Sphere, new Vector3(0.5f, 1f, 0), new Vector3(0.22f), dark);
        BodyPart(go.Transform, "Foot_L", PrimitiveType.Cube, new Vector3(-0.2f, 0.1f, 0.05f), new Vector3(0.22f, 0.2f, 0.35f), dark);
        BodyPart(go.Transform, "Foot_R", PrimitiveType.Cube, new Vector3(0.2f, 0.1f, 0.05f), new Vector3(0.22f, 0.2f, 0.35f), dark);

        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        animator.Avatar = DataAsset.CreateInstance<Avatar>()
            .Map(HumanBodyBones.Spine, "Body").Map(HumanBodyBones.Head, "Head")
            .Map(HumanBodyBones.LeftHand, "Hand_L").Map(HumanBodyBones.RightHand, "Hand_R")
            .Map(HumanBodyBones.LeftFoot, "Foot_L").Map(HumanBodyBones.RightFoot, "Foot_R");
        var preset = DataAsset.CreateInstance<AnimationPreset>();
        preset.animations.Add(new AnimationPreset.AnimationData { type = "wave", sequenceName = "Wave", clipLength = 1.2f });
        preset.animations.Add(new AnimationPreset.AnimationData { type = "Death", sequenceName = "Death", clipLength = 1f });
        go.AddComponent<CharacterAnimation>().preset = preset;

        Bubble(go.Transform);
        var character = go.AddComponent<T>();
        character.type = name.ToLowerInvariant();
        if (character is BasePlayerCharacter player)
        {
            var controller = go.AddComponent<CharacterController>();
            controller.Center = new Vector3(0, 1, 0);
            controller.Radius = 0.4f;
            var marker = BodyPart(go.Transform, "Frozen Marker", PrimitiveType.Cube, new Vector3(0, 2.4f, 0), new Vector3(0.3f), new Material(new Color(0.4f, 0.85f, 1f)) { Name = "Ice" });
            marker.SetActive(false);
            player.frozenMarker = marker;
        }

        // The figure carries no money here and nothing in its hands.
        character.useCurrencyInventoryModule = false;
        character.useHoldObjectsModule = false;
        character.useRagdollModule = false;
        setUp?.Invoke(character);
        go.SetActive(active);
        return character;
    }

    private static AnimatorController Controller()
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        foreach (var name in new[] { "Speed", "x", "y" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Float);
        }

        // Hands and feet swing against each other; the loop runs at the movement speed, so a still player stands.
        var movement = DataAsset.CreateInstance<AnimationClip>();
        movement.Name = "Movement";
        movement.length = 0.8f;
        movement.loop = true;
        Swing(movement, "Hand_L", -0.5f, 1f, 0.3f);
        Swing(movement, "Hand_R", 0.5f, 1f, -0.3f);
        Swing(movement, "Foot_L", -0.2f, 0.1f, -0.3f);
        Swing(movement, "Foot_R", 0.2f, 0.1f, 0.3f);

        var wave = DataAsset.CreateInstance<AnimationClip>();
        wave.Name = "Wave";
        wave.length = 1.2f;
        wave.SetVectorCurves("Hand_R", typeof(Transform), "localPosition",
            AnimationCurve.Piecewise((0, 0.5f), (0.3f, 0.6f), (0.6f, 0.35f), (0.9f, 0.6f), (1.2f, 0.5f)),
            AnimationCurve.Piecewise((0, 1f), (0.3f, 2.1f), (0.9f, 2.1f), (1.2f, 1f)),
            AnimationCurve.Constant(0, 1.2f, 0));

        var death = DataAsset.CreateInstance<AnimationClip>();
        death.Name = "Death";
        death.length = 1f;
        death.SetVectorCurves("Body", typeof(Transform), "localEulerAngles",
            AnimationCurve.Linear(0, 0, 1, 80), AnimationCurve.Constant(0, 1, 0), AnimationCurve.Constant(0, 1, 0));

        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Movement", movement).speedParameter = "Speed";
        layer.AddState("Wave", wave);
        layer.AddState("Death", death);
        return controller;
    }

    private static void Swing(AnimationClip clip, string path, float x, float y, float reach) =>
        clip.SetVectorCurves(path, typeof(Transform), "localPosition",
            AnimationCurve.Constant(0, clip.length, x),
            AnimationCurve.Constant(0, clip.length, y),
            AnimationCurve.Piecewise((0, 0), (clip.length * 0.25f, reach), (clip.length * 0.75f, -reach), (clip.length, 0)));

    // A world-space bubble over the head: a white panel with the text, a pointer for speech and dots for thoughts.
    private static void Bubble(Transform parent)
    {
        // The canvas's own layout keeps it at its parent's origin, so a plain anchor carries it over the head.
        var anchor = new GameObject("Bubble Anchor");
        anchor.Transform.SetParent(parent, false);
        anchor.Transform.LocalPosition = new Vector3(0, 2.9f, 0);
        anchor.AddComponent<Billboard>();
        var canvasObject = new GameObject("Bubble Canvas");
        canvasObject.Transform.SetParent(anchor.Transform, false);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;

        var bubble = UIDemoScene.Element("Bubble", canvasObject.Transform, Vector2.Zero, new Vector2(260, 90));
        bubble.Transform.LocalScale = Vector3.Zero;
        bubble.GameObject.AddComponent<Image>().Color = new Color(0.98f, 0.98f, 0.95f);
        var text = UIDemoScene.Element("Line", bubble.Transform, Vector2.Zero, new Vector2(240, 80)).GameObject.AddComponent<Text>();
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.15f, 0.12f, 0.2f);
        var quip = UIDemoScene.Element("Quip", bubble.Transform, new Vector2(-40, -55), new Vector2(24, 24)).GameObject;
        quip.AddComponent<Image>().Color = new Color(0.98f, 0.98f, 0.95f);
        var dots = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            var dot = UIDemoScene.Element("Dot " + (i + 1), bubble.Transform, new Vector2(-30 - (i * 18), -58 - (i * 16)), new Vector2(18 - (i * 6), 18 - (i * 6))).GameObject;
            dot.AddComponent<Image>().Color = new Color(0.98f, 0.98f, 0.95f);
            dots.Add(dot);
        }

        var show = ScaleClip("Show", 0, 1, "OnShowAnimationFinished");
        var hide = ScaleClip("Hide", 1, 0, "OnHideAnimationFinished");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        var animator = bubble.GameObject.AddComponent<Animator>();
        animator.Controller = controller;

        var dialog = bubble.GameObject.AddComponent<CharacterDialog>();
        dialog.anim = animator;
        dialog.dialogText = text;
        dialog.player = text.GameObject.AddComponent<TextRevealPlayer>();
        dialog.speechQuip = quip;
        dialog.dialogDots = dots;
    }

    // The bubble grows or shrinks about its pivot and calls its dialog by name at the last frame.
    private static AnimationClip ScaleClip(string name, float from, float to, string endEvent)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = 0.25f;
        var scale = AnimationCurve.EaseInOut(0, from, clip.length, to);
        clip.SetVectorCurves("", typeof(Transform), "localScale", scale, scale, scale);
        clip.AddEvent(clip.length, endEvent);
        return clip;
    }

    private static GameObject BodyPart(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = Primitives.CreatePrimitive(shape);
        part.Name = name;
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return part;
    }
}
