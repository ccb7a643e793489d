using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Animation;

/// <summary>
/// A figure with a left arm (upper 0.3, lower 0.3 along -x) and a right hand bone, an animator with the states
/// "Swing" (1 s), "Attack" (1 s, hit event at 0.5 s) and "Idle", and a generic animation whose preset plays them.
/// "Attack" shows a sword in the right hand.
/// </summary>
internal sealed class AnimationFixture
{
    public AnimationFixture()
    {
        Root = new GameObject("Figure");
        var avatar = DataAsset.CreateInstance<Avatar>();
        var upper = Bone("UpperArm_L", Root.Transform, new Vector3(-0.2f, 1.5f, 0));
        var lower = Bone("LowerArm_L", upper, new Vector3(-0.3f, 0, 0));
        LeftHand = Bone("Hand_L", lower, new Vector3(-0.3f, 0, 0));
        RightHand = Bone("Hand_R", Root.Transform, new Vector3(0.5f, 1.5f, 0));
        avatar.Map(HumanBodyBones.LeftUpperArm, "UpperArm_L")
            .Map(HumanBodyBones.LeftLowerArm, "UpperArm_L/LowerArm_L")
            .Map(HumanBodyBones.LeftHand, "UpperArm_L/LowerArm_L/Hand_L")
            .Map(HumanBodyBones.RightHand, "Hand_R");

        var attack = Clip("Attack", 1f);
        attack.AddEvent(0.5f, "OnAnimationHit");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", Clip("Idle", 1f));
        layer.AddState("Swing", Clip("Swing", 1f));
        layer.AddState("Attack", attack);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
        Animator.Avatar = avatar;

        Sword = new GameObject("Sword");
        Sword.Transform.LocalPosition = new Vector3(0, 0.2f, 0.1f);
        Preset = DataAsset.CreateInstance<AnimationPreset>();
        Preset.animations.Add(new AnimationPreset.AnimationData { type = "swing", sequenceName = "Swing", clipLength = 1f });
        var attackData = new AnimationPreset.AnimationData { type = "attack", sequenceName = "Attack", clipLength = 1f };
        attackData.equipItems.Add(new AnimationPreset.AnimationEquip { bone = HumanBodyBones.RightHand, template = Sword });
        Preset.animations.Add(attackData);
        Preset.animations.Add(new AnimationPreset.AnimationData { type = "short", sequenceName = "Swing", clipLength = 0.1f });
        Preset.animations.Add(new AnimationPreset.AnimationData { type = "swing", sequenceName = "Idle", clipLength = 9f });
    }

    public GameObject Root { get; }

    public Animator Animator { get; }

    public Transform LeftHand { get; }

    public Transform RightHand { get; }

    public GameObject Sword { get; }

    public AnimationPreset Preset { get; }

    /// <summary>Adds the generic animation (waking it, so it copies the preset) and makes the sword of its attack entry.</summary>
    public GenericAnimation AddGenericAnimation()
    {
        Root.SetActive(false);
        var anim = Root.AddComponent<GenericAnimation>();
        anim.animator = Animator;
        anim.preset = Preset;
        Root.SetActive(true);
        anim.preset!.Find("attack")!.Initialize(Animator);
        return anim;
    }

    public static AnimationClip Clip(string name, float length)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = length;
        return clip;
    }

    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }
}
