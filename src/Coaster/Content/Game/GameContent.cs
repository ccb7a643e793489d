/*
 * Builds the ride's objects in code: an effects manager with its particle and debris templates, a
 * coaster with two cart templates, and the crash manager. Build is the entry point and runs these
 * steps in that order. Each manager object is switched off before its component is added and
 * switched on once its fields are set, so it wakes fully configured. The templates that Cart,
 * Burst and the gore loop make are left inactive, since they serve as models for copies or
 * emission and not as things in the scene.
 */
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

    /// <summary>
    /// GameData.Seats multiplies this by four, so a change also moves the passenger upgrade's
    /// highest level. An eleventh cart would need 11 * 1.5 = 16.5 m, more than the station's 16 m.
    /// </summary>
    public const int MaxCarts = 10;

    /// <summary>Seats sit this high on the cart; its collider stays below so ejected passengers start outside it.</summary>
    public const float SeatHeight = 0.6f;

    public const string CrashManagerName = "Ride Crash Manager";

    /// <summary>Adds the content; <paramref name="extra"/> may add components to the crash manager before it wakes.</summary>
    public static RideCrashManager Build(GameObject flag, Action<GameObject>? extra = null)
    {
        Effects();
        Coaster();
        var crash = new GameObject(CrashManagerName);
        // Inactive until the flag and the caller's extra components are attached; activating
        // earlier would wake the manager without them.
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
        // Only the front template gets a nose; colour aside, both share the same body, seats,
        // collider and spacing.
        coaster.frontCartTemplate = Cart("Front Cart", new Color(0.85f, 0.2f, 0.2f), true);
        coaster.regularCartTemplate = Cart("Cart", new Color(0.2f, 0.4f, 0.85f), false);
        coaster.maxCarts = MaxCarts;
        go.SetActive(true);
    }

    /// <summary>
    /// Returns a cart that is still inactive, for the coaster to use as a template. Its four seats
    /// are the same four that GameData.Seats counts per cart, so the two must change together.
    /// </summary>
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
            var seat = PassengerFigure.Build($"{name} Seat {i}", i);
            seat.Transform.SetParent(go.Transform, false);
            // Even i sits left and odd i right, the first two in front: 0 is (-0.3, 0.3), 1 is
            // (0.3, 0.3), 2 is (-0.3, -0.3) and 3 is (0.3, -0.3) in x and z.
            seat.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.3f : 0.3f, SeatHeight, i < 2 ? 0.3f : -0.3f);
        }

        // A launched cart flies as a free body, drawn between physics steps like its riders.
        var body = go.AddComponent<Rigidbody>();
        // Kinematic keeps gravity and contacts from moving the cart while it rides; free flight
        // needs this turned off.
        body.IsKinematic = true;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.5f, 1.3f);
        // Same size and centre as the visible body. The top is at 0.3 + 0.25 = 0.55, just under
        // SeatHeight at 0.6, so a taller box would reach the seats.
        box.Center = new Vector3(0, 0.3f, 0);
        var cart = go.AddComponent<RollercoasterCart>();
        cart.cartCollider = box;
        cart.distanceToNextCart = CartSpacing;
        return cart;
    }

    private static void Effects()
    {
        var go = new GameObject("FX Manager");
        go.SetActive(false);
        var fx = go.AddComponent<FXManager>();
        var sparks = Burst("Sparks", new Color(1f, 0.85f, 0.3f), 16);
        var blood = Burst("Blood", new Color(0.7f, 0.02f, 0.02f), 10);
        // These six slots already exist on the manager and are changed in place, all sharing the
        // one sparks template; the slots further down are replaced with new ones.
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
            // The factor 1 + i doubles the second chunk, from 0.15 x 0.1 x 0.12 to 0.3 x 0.2 x
            // 0.24. The collider below repeats the product, so change both together.
            TrackScene.Piece(piece.Transform, "Chunk", Vector3.Zero, new Vector3(0.15f, 0.1f, 0.12f) * (1 + i), new Color(0.6f - (i * 0.2f), 0.05f, 0.08f));
            piece.AddComponent<Rigidbody>();
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.1f, 0.12f) * (1 + i);
            piece.SetActive(false);
            fx.goreFX.Add(new BaseFXManager.PositionEffect { template = piece, creationMode = BaseFXManager.CreationMode.INSTANTIATE_POOLED, poolSize = 32 });

            var splatter = new GameObject($"Blood Splatter {i}");
            // A stain is a flat block with no body or collider added here, unlike the gore: 0.5 x
            // 0.4 for the first and 0.8 x 0.6 for the second.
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
        // With no continuous rate, particles come only from the single burst added at time 0,
        // which makes count the whole size of the effect.
        system.RateOverTime = 0;
        system.Shape = ParticleSystemShape.Sphere;
        system.StartColor = color;
        system.Bursts.Add(new ParticleSystem.Burst(0, count));
        // White and unlit, so the particles show StartColor without shading from the scene's
        // lights.
        system.SharedMaterial = new Material(Color.White) { Name = name, unlit = true };
        go.SetActive(false);
        return go;
    }
}
