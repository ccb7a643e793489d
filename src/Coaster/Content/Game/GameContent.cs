using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>The game's content on its world: a coaster of block figures, the effects and the crash manager.</summary>
/// <remarks>The coaster wakes after the builder and before the crash manager, which find it when they wake.</remarks>
public static class GameContent
{
    /// <summary>Ten carts this far apart fit the 16 m station.</summary>
    public const float CartSpacing = 1.5f;

    public const int MaxCarts = 10;

    /// <summary>Seats sit this high on the cart; its collider stays below so ejected passengers start outside it.</summary>
    public const float SeatHeight = 0.6f;

    public const string CrashManagerName = "Ride Crash Manager";

    private static readonly string[] LimbPaths = ["Hips/ArmL", "Hips/ArmR", "Hips/LegL", "Hips/LegR", "Hips/Head"];

    /// <summary>Adds the content; <paramref name="extra"/> may add components to the crash manager before it wakes.</summary>
    public static RideCrashManager Build(GameObject flag, Action<GameObject>? extra = null)
    {
        Effects();
        Coaster();
        var crash = new GameObject(CrashManagerName);
        crash.SetActive(false);
        var manager = crash.AddComponent<RideCrashManager>();
        manager.distanceFlag = flag;
        extra?.Invoke(crash);
        crash.SetActive(true);
        return manager;
    }

    private static void Coaster()
    {
        var go = new GameObject("Rollercoaster");
        go.SetActive(false);
        var coaster = go.AddComponent<Rollercoaster>();
        coaster.frontCartTemplate = Cart("Front Cart", new Color(0.85f, 0.2f, 0.2f), true);
        coaster.regularCartTemplate = Cart("Cart", new Color(0.2f, 0.4f, 0.85f), false);
        coaster.maxCarts = MaxCarts;
        go.SetActive(true);
    }

    private static RollercoasterCart Cart(string name, Color color, bool front)
    {
        var go = new GameObject(name) { Layer = GameLayers.RidingCart };
        go.SetActive(false);
        TrackScene.Piece(go.Transform, name + " Body", new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.5f, 1.3f), color);
        TrackScene.Piece(go.Transform, name + " Back", new Vector3(0, 0.75f, -0.6f), new Vector3(1.2f, 0.4f, 0.1f), color);
        if (front)
        {
            TrackScene.Piece(go.Transform, name + " Nose", new Vector3(0, 0.35f, 0.8f), new Vector3(0.9f, 0.35f, 0.4f), color);
        }

        for (var i = 0; i < 4; i++)
        {
            var seat = Passenger($"{name} Seat {i}", i);
            seat.Transform.SetParent(go.Transform, false);
            seat.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.3f : 0.3f, SeatHeight, i < 2 ? 0.3f : -0.3f);
        }

        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.5f, 1.3f);
        box.Center = new Vector3(0, 0.3f, 0);
        var cart = go.AddComponent<RollercoasterCart>();
        cart.cartCollider = box;
        cart.distanceToNextCart = CartSpacing;
        return cart;
    }

    /// <summary>A block figure: a hips body carrying its looks and limbs, which a burst may take.</summary>
    private static RollercoasterPassenger Passenger(string name, int index)
    {
        var go = new GameObject(name) { Layer = GameLayers.Passenger };
        var hips = new GameObject("Hips") { Layer = GameLayers.Passenger };
        hips.Transform.SetParent(go.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var body = hips.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Drag = 0.3f;
        body.AngularDrag = 1.5f;
        hips.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 0.3f);
        hips.AddComponent<PassengerGore>();
        hips.AddComponent<CollisionRelay>();

        var skin = new Color(0.95f, 0.78f, 0.62f);
        (string Name, Vector3 At, Vector3 Size)[] limbs =
        [
            ("ArmL", new Vector3(-0.28f, 0.15f, 0), new Vector3(0.12f, 0.45f, 0.12f)),
            ("ArmR", new Vector3(0.28f, 0.15f, 0), new Vector3(0.12f, 0.45f, 0.12f)),
            ("LegL", new Vector3(-0.1f, -0.45f, 0.1f), new Vector3(0.14f, 0.5f, 0.14f)),
            ("LegR", new Vector3(0.1f, -0.45f, 0.1f), new Vector3(0.14f, 0.5f, 0.14f)),
            ("Head", new Vector3(0, 0.5f, 0), new Vector3(0.26f, 0.26f, 0.26f)),
        ];
        var avatar = DataAsset.CreateInstance<Avatar>();
        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = new GameObject(limbs[i].Name);
            limb.Transform.SetParent(hips.Transform, false);
            limb.Transform.LocalPosition = limbs[i].At;
            TrackScene.Piece(limb.Transform, limbs[i].Name + " Block", Vector3.Zero, limbs[i].Size, skin);
            avatar.Map(RollercoasterPassenger.LimbBones[i], LimbPaths[i]);
        }

        var looks = new List<GameObject>();
        Color[] shirts = [new(0.95f, 0.85f, 0.2f), new(0.3f, 0.8f, 0.4f), new(0.7f, 0.35f, 0.85f)];
        for (var i = 0; i < shirts.Length; i++)
        {
            var look = new GameObject($"Look {i}");
            look.Transform.SetParent(hips.Transform, false);
            TrackScene.Piece(look.Transform, "Shirt", Vector3.Zero, new Vector3(0.4f, 0.6f, 0.3f), shirts[(i + index) % shirts.Length]);
            looks.Add(look);
        }

        var animator = go.AddComponent<Animator>();
        animator.Avatar = avatar;
        var passenger = go.AddComponent<RollercoasterPassenger>();
        passenger.hips = body;
        passenger.animator = animator;
        passenger.characterModels = looks;
        return passenger;
    }

    private static void Effects()
    {
        var go = new GameObject("FX Manager");
        go.SetActive(false);
        var fx = go.AddComponent<FXManager>();
        var sparks = Burst("Sparks", new Color(1f, 0.85f, 0.3f), 16);
        var blood = Burst("Blood", new Color(0.7f, 0.02f, 0.02f), 10);
        foreach (var slot in new[] { fx.hitParticle, fx.collectStartEffect, fx.collectEndEffect, fx.meleeHitParticle, fx.floatingText, fx.weaponTracer })
        {
            slot.template = sparks;
            slot.creationMode = BaseFXManager.CreationMode.CACHE_AND_EMIT;
        }

        fx.bloodHitParticle = Cached(blood);
        fx.sparksFX = Cached(sparks);
        fx.deathFX = Cached(Burst("Death", new Color(0.9f, 0.9f, 0.9f), 20));
        fx.bigBloodFX = Cached(Burst("Big Blood", new Color(0.8f, 0f, 0f), 40));
        for (var i = 0; i < 2; i++)
        {
            var piece = new GameObject($"Gore {i}") { Layer = GameLayers.Gore };
            TrackScene.Piece(piece.Transform, "Chunk", Vector3.Zero, new Vector3(0.15f, 0.1f, 0.12f) * (1 + i), new Color(0.6f - (i * 0.2f), 0.05f, 0.08f));
            piece.AddComponent<Rigidbody>();
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.1f, 0.12f) * (1 + i);
            piece.SetActive(false);
            fx.goreFX.Add(new BaseFXManager.PositionEffect { template = piece, creationMode = BaseFXManager.CreationMode.INSTANTIATE_POOLED, poolSize = 32 });

            var splatter = new GameObject($"Blood Splatter {i}");
            TrackScene.Piece(splatter.Transform, "Stain", Vector3.Zero, new Vector3(0.5f + (i * 0.3f), 0.01f, 0.4f + (i * 0.2f)), new Color(0.5f, 0f, 0f));
            splatter.SetActive(false);
            fx.bloodFX.Add(new BaseFXManager.PositionEffect { template = splatter, creationMode = BaseFXManager.CreationMode.INSTANTIATE_POOLED, poolSize = 32 });
        }

        go.SetActive(true);
    }

    private static BaseFXManager.PositionEffect Cached(GameObject template) =>
        new() { template = template, creationMode = BaseFXManager.CreationMode.CACHE_AND_EMIT };

    private static GameObject Burst(string name, Color color, short count)
    {
        var go = new GameObject(name);
        var system = go.AddComponent<ParticleSystem>();
        system.StartLifetime = 0.6f;
        system.StartSpeed = 4f;
        system.StartSize = 0.15f;
        system.GravityModifier = 1f;
        system.RateOverTime = 0;
        system.Shape = ParticleSystemShape.Sphere;
        system.StartColor = color;
        system.Bursts.Add(new ParticleSystem.Burst(0, count));
        system.SharedMaterial = new Material(Color.White) { Name = name, unlit = true };
        go.SetActive(false);
        return go;
    }
}
