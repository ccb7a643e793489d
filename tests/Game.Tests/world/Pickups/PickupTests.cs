/*
 * Follows pickups from spawning to collection: the settings they carry, their first frame, expiry,
 * touches, flights to a target, transfers into inventories and added physics. The constructor sets
 * up the manager and the currency and resource databases, which the static spawn calls draw on;
 * tests with items add the item database themselves. A typical test spawns a pickup, steps once so
 * that it initializes, touches it and then steps until the transfer has ended. A pickup used as a
 * condition is false once it has been destroyed, which is how the tests tell "gone" from merely
 * inactive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Currencies;
using Game.Tests.World.Health;
using Game.Tests.World.Items;
using Game.Tests.World.Resources;
using Tolm.Core;
using Tolm.ItemSystem;
using static Game.Tests.World.Pickups.PickupFixture;

namespace Game.Tests.World.Pickups;

public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time Manager
    /// creates its objects.
    /// </summary>
    private readonly TestEngine host = new();

    public PickupTests()
    {
        Manager();
        CurrencyFixture.Database();
        ResourceFixture.Database();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The texts are compared whole, so key order counts as well as content. An expiry of 0 and an
    /// empty value leave their keys out, which is why "generic-plain" comes down to its mode alone,
    /// while the mode is written in every row.
    /// </summary>
    public static TheoryData<string, string> Settings => new()
    {
        { "generic", "{\"expiry\":3,\"expiryMode\":0,\"value\":\"Hi\"}" },
        { "generic-plain", "{\"expiryMode\":2}" },
        { "currency", "{\"expiry\":2.5,\"expiryMode\":1,\"currency\":\"money\",\"amount\":12.5,\"showAmountOnPlayerPickup\":false}" },
        { "resource", "{\"expiryMode\":0,\"resource\":\"wood\",\"amount\":3,\"showUI\":true}" },
        { "item", "{\"expiryMode\":0,\"item\":\"gem\",\"data\":\"{\\\"level\\\":0}\"}" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void EachKind_GetsItsSettingsInOrder_WithOptionalKeysOnlyWhenGiven(string kind, string expected)
    {
        ItemFixture.Database();
        var pickup = kind switch
        {
            "generic" => PickupManager.SpawnGenericPickup(Model(), Vector3.Zero, null, "Hi", 3),
            "generic-plain" => PickupManager.SpawnGenericPickup(Vector3.Zero, null, "", 0, Pickup.ExpiryMode.DO_NOTHING),
            "currency" => PickupManager.SpawnCurrencyPickup(Vector3.Zero, new CurrencyReference("money"), 12.5, 2.5f, Pickup.ExpiryMode.GIVE_TO_PLAYER, false),
            "resource" => PickupManager.SpawnResourcePickup(Vector3.Zero, ResourceFixture.Wood, 3, showUI: true),
            _ => PickupManager.SpawnItemPickup(Vector3.Zero, ItemDatabase.CreateInstance("gem")!),
        };

        var text = pickup!.data!.ToString();
        // An item's data is JSON stored as a string inside JSON, so its quotes are escaped:
        // {"level":0} appears as {\"level\":0}. The row's sample is swapped for what a fresh gem
        // really serializes to, so the test doesn't depend on the gem's exact attributes.
        if (kind == "item")
        {
            expected = expected.Replace("{\\\"level\\\":0}", ItemDatabase.CreateInstance("gem")!.SerializeJSON().ToString().Replace("\"", "\\\""), StringComparison.Ordinal);
        }

        Assert.Equal(expected, text);
    }

    [Fact]
    public void TheFirstFrame_ShowsTheSettings_AndAGenericWithoutValueKeepsItsTemplateText()
    {
        var withValue = (PickupGeneric)PickupManager.SpawnGenericPickup(Vector3.Zero, null, "Hi")!;
        var plain = (PickupGeneric)PickupManager.SpawnGenericPickup(Vector3.Zero, null)!;
        // Written before the first step, so it survives only if initialization leaves the text
        // alone when no value was given.
        plain.displayValue!.Text = "template";
        var money = PickupManager.SpawnCurrencyPickup(Vector3.Zero, new CurrencyReference("money"), 1500)!;
        var wood = (PickupResource)PickupManager.SpawnResourcePickup(Vector3.Zero, ResourceFixture.Wood, 1200, showUI: true)!;
        var hidden = (PickupResource)PickupManager.SpawnResourcePickup(Vector3.Zero, ResourceFixture.Wood, 2)!;
        var initialized = 0;
        // Attached between spawning and the first step; the count of 1 shows that initialization
        // waits for the frame and happens once.
        withValue.onInitialize += () => initialized++;
        host.Step();

        Assert.Equal(("Hi", "template", 1), (withValue.displayValue!.Text, plain.displayValue.Text, initialized));
        Assert.Equal(money.currency.Format(1500), money.displayAmount!.Text);
        Assert.Equal("x " + CurrencyUtil.Format(1200, 2, null), wood.displayAmount!.Value);
        // The amount's parent is the template's UI object, so without showUI the icon and the
        // amount are hidden together.
        Assert.False(hidden.displayAmount!.Transform.Parent!.GameObject.ActiveSelf);
        // Only the start of the name is compared, which leaves open any suffix the spawned copy
        // gets. Assert.Single also checks that one model, and no more, was put under the parent.
        Assert.StartsWith("wood model", Assert.Single(wood.modelParent!.Children).GameObject.Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row isn't collectible yet still ends up with the player, so expiry hands over
    /// regardless of that flag. The last row shows that an expiry of 0 means none at all, even in
    /// DESTROY mode.
    /// </summary>
    public static TheoryData<Pickup.ExpiryMode, float, bool, bool, bool> Expiries => new()
    {
        // mode, expiry, collectible, destroyed, collected by the player
        { Pickup.ExpiryMode.DESTROY, 3, true, true, false },
        { Pickup.ExpiryMode.GIVE_TO_PLAYER, 3, false, false, true },
        { Pickup.ExpiryMode.DO_NOTHING, 3, true, false, false },
        { Pickup.ExpiryMode.DESTROY, 0, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Expiries))]
    public void Expiry_ComesOnRealTime_AndActsByItsMode(Pickup.ExpiryMode mode, float expiry, bool collectible, bool destroyed, bool collected)
    {
        var player = Player();
        var pickup = PickupManager.SpawnGenericPickup(Vector3.Zero, c => Assert.Same(player, c), null, expiry, mode)!;
        pickup.SetCollectible(collectible);
        var expired = 0;
        pickup.onExpired += () => expired++;

        // With game time stopped, only real time can bring the expiry about. The three seconds
        // must not be over after 11 frames but must be after 13.
        Time.TimeScale = 0;
        host.StepFrames(11);
        Assert.Equal(0, expired);
        host.StepFrames(2);

        Assert.Equal(expiry > 0 ? 1 : 0, expired);
        Assert.Equal(destroyed, !pickup);
        // The pickup is tested first so that isCollected is not read from a destroyed one.
        Assert.Equal(collected, pickup && pickup.isCollected);
    }

    /// <summary>
    /// No player is created here, so the orphan has nobody to go to: it must stay uncollected and
    /// log a warning. The other pickup is collected by hand before its one second is up, after
    /// which its expiry must neither raise onExpired nor destroy it.
    /// </summary>
    [Fact]
    public void AnExpiry_OfACollectedPickup_DoesNothing_AndGivingToNoPlayer_OnlyWarns()
    {
        var taken = PickupManager.SpawnGenericPickup(Vector3.Zero, null, null, 1)!;
        var orphan = PickupManager.SpawnGenericPickup(Vector3.Zero, null, null, 1, Pickup.ExpiryMode.GIVE_TO_PLAYER)!;
        var expired = 0;
        taken.onExpired += () => expired++;
        host.Step();
        taken.OnCollect(null);
        host.StepFrames(6);

        Assert.True(taken);
        Assert.Equal(0, expired);
        Assert.False(orphan.isCollected);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no local player", StringComparison.Ordinal));
    }

    /// <summary>
    /// Setting isCollected directly stands for an earlier collection without running its effects.
    /// The last row also shows that the interaction point follows the collectible flag alone: it
    /// stays interactible though the pickup counts as collected.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TryToCollect_CollectsOnlyACollectiblePickupNotYetCollected(bool collectible, bool collectedBefore, bool collects)
    {
        var player = Player();
        var picked = 0;
        var pickup = PickupManager.SpawnGenericPickup(Vector3.Zero, _ => picked++)!;
        host.Step();
        pickup.SetCollectible(collectible);
        pickup.isCollected = collectedBefore;

        Touch(pickup, player);

        Assert.Equal(collects ? 1 : 0, picked);
        Assert.Equal(collectible, pickup.interactionPoint!.GetInteractible());
    }

    /// <summary>
    /// The second call collects nothing but still runs its callback, hence one pick against two
    /// finishes. Sending also turns the collectible flag back on, after it was switched off just
    /// before.
    /// </summary>
    [Fact]
    public void SendToCharacter_MakesItCollectible_AndCollectsAtOnce_ButNeverTwice()
    {
        var player = Player();
        var picked = 0;
        var finished = 0;
        var pickup = PickupManager.SpawnGenericPickup(Vector3.Zero, _ => picked++)!;
        host.Step();
        pickup.SetCollectible(false);

        pickup.SendToCharacter(player, () => finished++);
        pickup.SendToCharacter(player, () => finished++);

        Assert.Equal((1, 2, true), (picked, finished, pickup.isCollectible));
    }

    /// <summary>
    /// Both calls share one flight, and each callback runs once, giving 2. The thief's touch on the
    /// way takes the pickup, so arrival must not collect it again for the player, yet the flight
    /// still reaches the target and finishes. The last eight frames check that no callback runs a
    /// second time.
    /// </summary>
    [Fact]
    public void SendToCharacter_WithATarget_FliesThere_CollectsOnArrival_AndFinishesOnce_EvenWhenTouchedOnTheWay()
    {
        var player = Player();
        var thief = Player();
        var target = new GameObject("Hand").Transform;
        target.Position = new Vector3(4, 1, 0);
        var collectors = new List<GameCharacter>();
        var finished = 0;
        var pickup = PickupManager.SpawnGenericPickup(Vector3.Zero, collectors.Add)!;
        host.Step();

        pickup.SendToCharacter(player, target, () => finished++);
        pickup.SendToCharacter(player, target, () => finished++);
        host.StepFrames(2);
        Assert.Empty(collectors);
        Assert.NotEqual(Vector3.Zero, pickup.Transform.Position);
        Touch(pickup, thief);
        host.StepFrames(6);

        Assert.Equal([thief], collectors);
        Assert.Equal(2, finished);
        Assert.Equal(target.Position, pickup.Transform.Position, new VectorComparer(1e-4f));
        host.StepFrames(8);
        Assert.Equal(2, finished);
    }

    /// <summary>
    /// With room for 4 of the 10 wood, the first touch moves 4 and leaves 6 in the pickup, which
    /// stays active and collectible and doesn't raise onPickup. Once the limit is 20 the remaining
    /// 6 fit, making 10 in the inventory.
    /// </summary>
    [Fact]
    public void AResourcePickup_MovesWhatFits_KeepsTheRest_AndGoesWhenASecondTouchTakesIt()
    {
        var player = Player(resources: true, limit: 4);
        var pickup = (PickupResource)PickupManager.SpawnResourcePickup(Vector3.Zero, ResourceFixture.Wood, 10)!;
        var picked = 0;
        pickup.onPickup += _ => picked++;
        host.Step();

        Touch(pickup, player);
        host.StepFrames(12);
        Assert.Equal((4d, 6d, 0), (player.resourceInventory!.GetAmount(ResourceFixture.Wood), pickup.amount, picked));
        Assert.True(pickup && pickup.GameObject.ActiveSelf && pickup.isCollectible && !pickup.isCollected);

        player.resourceInventory.SetTotalLimit(20);
        Touch(pickup, player);
        Assert.Equal(1, picked);
        // The pickup is switched off at once but destroyed only after further frames, when the
        // transfer has ended.
        Assert.False(pickup.GameObject.ActiveSelf);
        host.StepFrames(12);
        Assert.Equal(10d, player.resourceInventory.GetAmount(ResourceFixture.Wood));
        Assert.False(pickup);
    }

    /// <summary>
    /// The money is in the wallet as soon as the touch returns, while the pickup is only inactive.
    /// The floating amount must still be missing one frame later and appear once the transfer is
    /// over, when the pickup is destroyed as well.
    /// </summary>
    [Fact]
    public void ACurrencyPickup_ShowsTheFloatingAmount_OnlyWhenItsTransferHasEnded_ThenGoes()
    {
        CombatFixture.FloatingTexts();
        var player = Player();
        var pickup = PickupManager.SpawnCurrencyPickup(new Vector3(3, 0, 0), new CurrencyReference("money"), 25)!;
        host.Step();
        pickup.displayAmount!.Text = "";

        Touch(pickup, player);
        Assert.Equal((25d, true, false), (player.currencies!.money!.amount, pickup.isCollected, pickup.GameObject.ActiveSelf));
        host.Step();
        Assert.Empty(CombatFixture.Texts());
        host.StepFrames(12);

        Assert.Equal([new CurrencyReference("money").Format(25)], CombatFixture.Texts());
        Assert.False(pickup);
    }

    [Fact]
    public void ACurrencyPickup_ThatPaysNothing_StaysVisibleAndCollectible()
    {
        var player = Player();
        // The wallet is filled to its maximum of 10, so none of the 25 can be paid in and the
        // pickup has to remain for a later touch.
        player.currencies!.money!.SetMaxAmount(10);
        player.currencies.money.Set(10);
        var pickup = PickupManager.SpawnCurrencyPickup(Vector3.Zero, new CurrencyReference("money"), 25)!;
        host.Step();

        Touch(pickup, player);
        host.StepFrames(12);

        Assert.True(pickup && pickup.GameObject.ActiveSelf && !pickup.isCollected);
        Assert.Equal(10d, player.currencies.money.amount);
    }

    [Fact]
    public void AnItemPickup_GoesIntoTheInventory_OrStaysWhenTheInventoryIsFull()
    {
        ItemFixture.Database();
        var player = Player(items: true);
        // The 32 gems fill the inventory, so the sword is refused at the first touch. Removing one
        // gem frees the slot that the second touch needs.
        for (var i = 0; i < 32; i++)
        {
            player.itemInventory!.AddItem(ItemDatabase.CreateInstance("gem")!, -1);
        }

        var sword = ItemDatabase.CreateInstance("sword")!;
        var pickup = (PickupItem)PickupManager.SpawnItemPickup(Vector3.Zero, sword)!;
        host.Step();
        Assert.Equal("sword", pickup.item!.type);

        Touch(pickup, player);
        host.Step();
        Assert.True(pickup && !pickup.isCollected);

        player.itemInventory!.RemoveItem(player.itemInventory.slots[0].item!);
        Touch(pickup, player);
        host.Step();
        Assert.False(pickup);
        Assert.Contains(player.itemInventory.slots, s => s.item == sword);
    }

    /// <summary>
    /// Without a model the call returns null, logs an error and adds no Rigidbody. With one, the
    /// first call returns the body, and later calls of either physics method return null and leave
    /// the single mesh collider as it is.
    /// </summary>
    [Fact]
    public void AddPhysics_WithoutAModel_LogsAndAddsNothing_AndASecondCallChangesNothing()
    {
        var bare = PickupManager.SpawnGenericPickup(Vector3.Zero, null)!;
        Assert.Null(bare.AddPhysics());
        Assert.Contains(host.Errors, e => e.Contains("Can't add mesh collider physics to the pickup since there is no model set", StringComparison.Ordinal));
        Assert.Null(bare.GameObject.GetComponent<Rigidbody>());

        var pickup = PickupManager.SpawnGenericPickup(Model(), Vector3.Zero, null)!;
        var body = pickup.AddPhysics(1, 1, 7)!;
        Assert.Null(pickup.AddPhysics());
        Assert.Null(pickup.AddPhysicsSphere(1));
        Assert.Single(pickup.model!.GetComponents<MeshCollider>());
        Assert.Equal((7, false, true), (pickup.model.Layer, body.IsKinematic, pickup.hasPhysics));
        // The launch is checked by range: upward speed between 4.5 and 6, and horizontal speed
        // between 2 and 3 measured over X and Z together, so its direction is left open.
        Assert.InRange(body.Velocity.Y, 4.5f, 6f);
        Assert.InRange(new Vector2(body.Velocity.X, body.Velocity.Z).Length(), 2f, 3f);
    }

    /// <summary>
    /// With a radius of 0.5, a pickup at height 0 is raised to 0.5 so that the sphere doesn't reach
    /// below the ground, while one at height 2 keeps its place. The collider sits on a child named
    /// "Collider", and the layer is set on that child.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(2f, 2f)]
    public void AddPhysicsSphere_LiftsAPickupLowerThanItsRadius(float height, float expected)
    {
        var pickup = PickupManager.SpawnGenericPickup(new Vector3(0, height, 0), null)!;
        pickup.AddPhysicsSphere(0.5f, 0, 0, 3);

        var collider = pickup.Transform.Find("Collider")!;
        Assert.Equal((0.5f, 3), (collider.GameObject.GetComponent<SphereCollider>()!.Radius, collider.GameObject.Layer));
        Assert.Equal(expected, pickup.Transform.Position.Y);
    }
}
