using System.Numerics;
using Engine;
using Tolm.Core;

namespace Game.Tests.Game.Coaster;

/// <summary>
/// A ride's pieces: passengers with two looks, a hips body and five limb bones; carts with seats; a straight or
/// downhill track; the coaster, the effects manager and the crash manager.
/// </summary>
internal static class RideFixture
{
    public static readonly string[] LimbPaths = ["Hips/ArmL", "Hips/ArmR", "Hips/LegL", "Hips/LegR", "Hips/Head"];

    /// <summary>A passenger, active in itself; it wakes with its parent, or at once when told.</summary>
    public static RollercoasterPassenger Passenger(string name, bool wake = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var avatar = DataAsset.CreateInstance<Avatar>();
        var hips = Child(go.Transform, "Hips");
        var body = hips.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // A box, not a ball: a lone ball would roll on for ever where a ragdoll comes to rest.
        hips.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        body.Drag = 0.5f;
        body.AngularDrag = 2f;
        hips.AddComponent<PassengerGore>();
        hips.AddComponent<CollisionRelay>();
        for (var i = 0; i < LimbPaths.Length; i++)
        {
            Child(hips.Transform, LimbPaths[i]["Hips/".Length..]);
            avatar.Map(RollercoasterPassenger.LimbBones[i], LimbPaths[i]);
        }

        var animator = go.AddComponent<Animator>();
        animator.Avatar = avatar;
        var passenger = go.AddComponent<RollercoasterPassenger>();
        passenger.hips = body;
        passenger.animator = animator;
        passenger.characterModels = [Child(go.Transform, "Look A"), Child(go.Transform, "Look B")];
        if (wake)
        {
            go.SetActive(true);
        }

        return passenger;
    }

    /// <summary>An inactive cart template with the given number of seats, side by side.</summary>
    public static RollercoasterCart Cart(string name, int seats, float gap = 1)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        for (var i = 0; i < seats; i++)
        {
            var seat = Passenger($"{name} Seat {i}");
            seat.Transform.SetParent(go.Transform, false);
            seat.Transform.LocalPosition = new Vector3((i - ((seats - 1) / 2f)) * 0.6f, 0.5f, 0);
            seat.GameObject.SetActive(true);
        }

        go.AddComponent<Rigidbody>().IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.5f, 0.8f);
        var cart = go.AddComponent<RollercoasterCart>();
        cart.cartCollider = box;
        cart.distanceToNextCart = gap;
        return cart;
    }

    /// <summary>A track of three straight segments along z, each <paramref name="length"/> long.</summary>
    public static (Spline Start, Spline Downhill, Spline End) Straight(float length = 10) => (
        CoasterFixture.Segment("Start", new Vector3(0, 0, length)),
        CoasterFixture.Segment("Downhill", new Vector3(0, 0, length)),
        CoasterFixture.Segment("End", new Vector3(0, 0, length)));

    /// <summary>A track that drops 30 m over its start and downhill, then runs level to its end.</summary>
    public static (Spline Start, Spline Downhill, Spline End) Downhill() => (
        CoasterFixture.Segment("Start", new Vector3(0, 0, 4)),
        CoasterFixture.Segment("Downhill", new Vector3(0, -10, 10), new Vector3(0, -30, 25)),
        CoasterFixture.Segment("End", new Vector3(0, 0, 8)));

    /// <summary>The coaster with its templates, woken after the builder so that it hears every new track.</summary>
    public static Rollercoaster Coaster(int frontSeats = 2, int regularSeats = 2, int maxCarts = 10, float gap = 1, float[]? gaps = null)
    {
        var go = new GameObject("Rollercoaster");
        go.SetActive(false);
        var coaster = go.AddComponent<Rollercoaster>();
        coaster.frontCartTemplate = Cart("Front Cart", frontSeats, gaps is { Length: > 0 } ? gaps[0] : gap);
        coaster.regularCartTemplate = Cart("Cart", regularSeats, gap);
        coaster.maxCarts = maxCarts;
        go.SetActive(true);
        return coaster;
    }

    /// <summary>
    /// A whole ride's scene: track, ruler, manager (passenger and income levels), coaster, effects and the crash
    /// manager, with a wounding ground on layer 6 at height 0.
    /// </summary>
    public static Ride Scene((Spline Start, Spline Downhill, Spline End) segments, int passengers = 0, double income = 1.5, int frontSeats = 2, int regularSeats = 2)
    {
        var builder = CoasterFixture.Builder(segments);
        var ruler = CoasterFixture.Ruler();
        var manager = CoasterFixture.Manager(passengers: passengers);
        manager.incomeUpgrade = Income(income);
        var coaster = Coaster(frontSeats, regularSeats);
        var fx = Effects();
        var crash = CrashManager();
        return new Ride(builder, ruler, manager, coaster, fx, crash);
    }

    public static Upgrade Income(double effect)
    {
        var upgrade = Upgrade.CreateCalculatedUpgrade(
            new CurrencyReference("money"),
            Framework.Purchasables.PurchaseFixture.Curve(10, 5),
            Framework.Purchasables.PurchaseFixture.Curve(effect, 0));
        upgrade.Name = "Income";
        return upgrade;
    }

    public static GameObject Ground(int layer = CollisionRelay.WoundingLayer, float y = 0)
    {
        var ground = new GameObject("Ground") { Layer = layer };
        ground.Transform.Position = new Vector3(0, y - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
        return ground;
    }

    public static FXManager Effects(int goreSlots = 2, int bloodSlots = 2)
    {
        var go = new GameObject("FX Manager");
        go.SetActive(false);
        var fx = go.AddComponent<FXManager>();
        foreach (var field in typeof(BaseFXManager).GetFields().Where(f => f.FieldType == typeof(BaseFXManager.PositionEffect)))
        {
            field.SetValue(fx, Slot(field.Name));
        }

        fx.deathFX = Slot("Death");
        fx.bigBloodFX = Slot("Big Blood");
        fx.sparksFX = Slot("Sparks");
        for (var i = 0; i < goreSlots; i++)
        {
            var slot = Slot($"Gore {i}", BaseFXManager.CreationMode.INSTANTIATE_POOLED);
            slot.template!.AddComponent<Rigidbody>();
            slot.template.AddComponent<SphereCollider>().Radius = 0.1f;
            fx.goreFX.Add(slot);
        }

        for (var i = 0; i < bloodSlots; i++)
        {
            fx.bloodFX.Add(Slot($"Blood {i}", BaseFXManager.CreationMode.INSTANTIATE_POOLED));
        }

        go.SetActive(true);
        return fx;
    }

    public static RideCrashManager CrashManager()
    {
        var go = new GameObject("Ride Crash Manager");
        go.SetActive(false);
        var crash = go.AddComponent<RideCrashManager>();
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(go.Transform.Parent, false);
        new GameObject("Label").AddComponent<TextMesh>().Transform.SetParent(flag.Transform, false);
        crash.distanceFlag = flag;
        go.SetActive(true);
        return crash;
    }

    public static Vector3 Hips(RollercoasterPassenger passenger) => passenger.hips!.Transform.Position;

    private static BaseFXManager.PositionEffect Slot(string name, BaseFXManager.CreationMode mode = BaseFXManager.CreationMode.INSTANTIATE)
    {
        var template = new GameObject(name);
        template.SetActive(false);
        return new BaseFXManager.PositionEffect { template = template, creationMode = mode, poolSize = 4 };
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    internal sealed record Ride(RollercoasterTrackBuilder Builder, Ruler Ruler, RollercoasterManager Manager, Rollercoaster Coaster, FXManager Effects, RideCrashManager Crash);
}
