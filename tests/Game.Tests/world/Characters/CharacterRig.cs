/*
 * Builds the animated parts that character tests need without loading assets. AddAnimation gives
 * an object an animator and a character animation with matching states and preset entries,
 * AddBubble hangs a dialog bubble with its own animator below a character, and State reads back
 * which state an animator is in.
 */
using Engine;
using Game.Tests.Toolkit.Animation;

namespace Game.Tests.World.Characters;

/// <summary>
/// The smallest character rig: an animator whose controller has "Movement", "Wave" (1 s) and "Death" (1 s) and the
/// float parameters "Speed", "x" and "y", a character animation whose preset plays "wave" and "Death", and a
/// bubble child with "Show" and "Hide" (0.5 s each, their end events) carrying a dialog module.
/// </summary>
internal static class CharacterRig
{
    public static CharacterAnimation AddAnimation(GameObject go)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Movement", AnimationFixture.Clip("Movement", 1f));
        layer.AddState("Wave", AnimationFixture.Clip("Wave", 1f));
        layer.AddState("Death", AnimationFixture.Clip("Death", 1f));
        foreach (var name in new[] { "Speed", "x", "y" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Float);
        }

        go.AddComponent<Animator>().Controller = controller;
        var preset = DataAsset.CreateInstance<AnimationPreset>();
        // The type is the name a caller asks for and sequenceName is the controller state it leads
        // to, so "wave" plays "Wave". A sequenceName must equal a state added above, and
        // clipLength repeats that clip's one second.
        preset.animations.Add(new AnimationPreset.AnimationData { type = "wave", sequenceName = "Wave", clipLength = 1f });
        preset.animations.Add(new AnimationPreset.AnimationData { type = "Death", sequenceName = "Death", clipLength = 1f });
        var animation = go.AddComponent<CharacterAnimation>();
        animation.preset = preset;
        return animation;
    }

    public static CharacterDialog AddBubble(GameObject character)
    {
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(character.Transform, false);
        var show = AnimationFixture.Clip("Show", 0.5f);
        // The event time equals the clip length, so the event falls at the very end of the clip;
        // shortening the clip means moving the event too. The same holds for "Hide" below.
        show.AddEvent(0.5f, "OnShowAnimationFinished");
        var hide = AnimationFixture.Clip("Hide", 0.5f);
        hide.AddEvent(0.5f, "OnHideAnimationFinished");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", AnimationFixture.Clip("Idle", 1f));
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        var animator = bubble.AddComponent<Animator>();
        animator.Controller = controller;
        // The dialog sits on the same object as the animator whose clips carry the events, and its
        // references are filled in by hand because no prefab supplies them.
        var dialog = bubble.AddComponent<CharacterDialog>();
        dialog.anim = animator;
        dialog.dialogText = bubble.AddComponent<Text>();
        dialog.player = bubble.AddComponent<TextRevealPlayer>();
        dialog.speechQuip = Child(bubble, "Quip");
        dialog.dialogDots = [Child(bubble, "Dot1"), Child(bubble, "Dot2")];
        return dialog;
    }

    /// <summary>
    /// Layer 0 is the only layer that either controller above has.
    /// </summary>
    public static string State(Animator animator) => animator.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Parenting with false keeps the local placement, so the child sits at its parent's origin.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
