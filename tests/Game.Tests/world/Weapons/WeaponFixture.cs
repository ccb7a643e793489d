using System.Numerics;
using Engine;
using Game.Tests.Toolkit.Animation;
using Game.Tests.World.Characters;
using Game.Tests.World.Items;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Game.Tests.World.Weapons;

/// <summary>
/// Fighters on the character rig with a right hand bone and a "Punch" of 1 s whose hit comes at 0.5 s, and weapon
/// templates with one or two hand models that carry a muzzle.
/// </summary>
internal static class WeaponFixture
{
    public static PlayerCharacter Fighter(string type = "fighter", Vector3 position = default, params (string id, double value)[] stats) =>
        CharacterFixture.Player(type, setUp: c => Arm(c, position, stats));

    /// <summary>Readies a character not yet woken to fight: equipment on, the hand bone, the "Punch" and the stats.</summary>
    public static void Arm(BaseCharacter c, Vector3 position = default, params (string id, double value)[] stats)
    {
        c.useCharacterEquipmentModule = true;
        c.useCurrencyInventoryModule = false;
        c.Transform.Position = position;
        var hand = new GameObject("Hand_R").Transform;
        hand.SetParent(c.Transform, false);
        hand.LocalPosition = new Vector3(0.4f, 1.2f, 0);
        var animator = c.GetComponent<Animator>()!;
        animator.Avatar = DataAsset.CreateInstance<Avatar>().Map(HumanBodyBones.RightHand, "Hand_R");
        var punch = AnimationFixture.Clip("Punch", 1f);
        punch.AddEvent(0.5f, "OnAnimationHit");
        animator.Controller!.layers[0].AddState("Punch", punch);
        c.GetComponent<CharacterAnimation>()!.preset!.animations.Add(new AnimationPreset.AnimationData { type = "Punch", sequenceName = "Punch", clipLength = 1f });
        var collection = new StatCollection();
        foreach (var (id, value) in stats)
        {
            collection.AddStat(id, value);
        }

        c.combinedStats.Combine(collection);
    }

    public static Weapon Weapon(string id = "fist", int models = 1)
    {
        var weapon = ItemFixture.Equipable<Weapon>(id);
        for (var i = 0; i < models; i++)
        {
            weapon.models.Add(new Weapon.WeaponEquipModel { bone = HumanBodyBones.RightHand, template = Model("Model " + i, new Vector3(0, 0, 0.1f * (i + 1))) });
        }

        return weapon;
    }

    /// <summary>An inactive model template whose muzzle sits half a unit ahead of it.</summary>
    public static WeaponModel Model(string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = localPosition;
        var model = go.AddComponent<WeaponModel>();
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.SetParent(go.Transform, false);
        muzzle.LocalPosition = new Vector3(0, 0, 0.5f);
        model.muzzlePoint = muzzle;
        go.SetActive(false);
        return model;
    }
}
