/*
 * Checks how a worn cosmetic passes from one character to another by way of flying pickups. The
 * constructor sets up the pickup manager and a database with one item, "badge". Wearer then builds
 * players that own the badge and, if asked, a "wings" cosmetic with a chosen number of part
 * objects. Each test steps a frame before TransferToCharacter, then steps more frames so the
 * pickups can land, and reads the active flags, the completion callback and the save counts kept
 * by SavingPlayer.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Characters;
using Game.Tests.World.Pickups;

namespace Game.Tests.World.Cosmetics;

public sealed class CosmeticTransferTests : IDisposable
{
    private readonly TestEngine host = new();

    /// <summary>
    /// The database object stays inactive until its list holds the badge, so the component is first
    /// activated with its data in place. The badge's world model is switched off too, so the
    /// template itself is not an active object in the scene.
    /// </summary>
    public CosmeticTransferTests()
    {
        PickupFixture.Manager();
        var go = new GameObject("Cosmetics");
        go.SetActive(false);
        var badge = DataAsset.CreateInstance<CosmeticItem>();
        badge.type = "badge";
        badge.name = "Badge";
        badge.worldModel = PickupFixture.Model("Badge Model");
        badge.worldModel.SetActive(false);
        go.AddComponent<CosmeticItemDatabase>().list.Add(badge);
        go.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATransferOfThreeParts_LaunchesThreePickups_AndTheReceiverWearsItWhenTheThirdArrives_Once()
    {
        var giver = Wearer("giver", wings: 3, wearing: true);
        var receiver = Wearer("receiver", wings: 3);
        // The distance gives the pickups a flight to make, so the test can look at the state
        // between launch and arrival.
        receiver.Transform.Position = new Vector3(6, 0, 0);
        host.Step();
        var completed = 0;

        giver.cosmetics!.TransferToCharacter("wings", receiver, () => completed++);

        var flying = EngineObject.FindObjectsOfType<PickupGeneric>();
        Assert.Equal(3, flying.Length);
        Assert.False(giver.cosmetics.GetCosmetic("wings")!.objects[0].ActiveSelf);
        // The giver has already saved twice when the call returns, while the receiver saves only
        // on completion, once. Giving up the cosmetic is therefore recorded before the flight
        // ends.
        Assert.Equal((2, 0), (giver.saves, receiver.saves));
        host.StepFrames(3);
        Assert.Equal(0, completed);
        // The last part stands for the whole: it must stay hidden on the receiver while its pickup
        // is still in the air.
        Assert.False(receiver.cosmetics!.GetCosmetic("wings")!.objects[2].ActiveSelf);
        host.StepFrames(6);

        // Three pickups arrive but the callback and the receiver's save each happen once, so
        // completion is tied to the last arrival and not to each one.
        Assert.Equal((1, 1), (completed, receiver.saves));
        Assert.All(receiver.cosmetics.GetCosmetic("wings")!.objects, o => Assert.True(o.ActiveSelf));
        Assert.True(receiver.cosmetics.GetCosmetic("wings")!.isActive);
        Assert.False(giver.cosmetics.GetCosmetic("wings")!.isActive);
        host.Step();
        Assert.Empty(EngineObject.FindObjectsOfType<PickupGeneric>());
    }

    [Fact]
    public void ACosmeticWithoutParts_FliesItsItemModel_NamedAfterIt_ToTheReceiversHand()
    {
        // Zero wings gives an entry with no parts, and the badge has none either, so the single
        // pickup must come from the item's world model.
        var giver = Wearer("giver", wings: 0);
        var receiver = Wearer("receiver", wings: 0);
        host.Step();
        var completed = 0;

        giver.cosmetics!.TransferToCharacter("badge", receiver, () => completed++);
        var pickup = Assert.Single(EngineObject.FindObjectsOfType<PickupGeneric>());
        host.Step();
        Assert.Equal("Badge", pickup.displayValue!.Text);
        host.StepFrames(8);

        Assert.Equal((1, true), (completed, receiver.cosmetics!.GetCosmetic("badge")!.isActive));
    }

    /// <summary>
    /// With 2 the receiver has the wings but one part too few; with -1 Wearer adds no wings entry.
    /// Both must give one error and leave the giver dressed, with no pickup and no save.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, -1)]
    public void AReceiverWithoutTheCosmeticOrWithFewerParts_IsRefused_BeforeAnythingChanges(int giverParts, int receiverParts)
    {
        var giver = Wearer("giver", wings: giverParts, wearing: true);
        var receiver = Wearer("receiver", wings: receiverParts);
        host.Step();

        giver.cosmetics!.TransferToCharacter("wings", receiver, () => Assert.Fail("completed"));
        host.StepFrames(8);

        Assert.Single(host.Errors, e => e.Contains("Cannot transfer cosmetic 'wings'", StringComparison.Ordinal));
        Assert.Empty(EngineObject.FindObjectsOfType<PickupGeneric>());
        Assert.True(giver.cosmetics.GetCosmetic("wings")!.objects[0].ActiveSelf);
        Assert.Equal((0, 0), (giver.saves, receiver.saves));
    }

    /// <summary>
    /// A negative count leaves the wings out, zero adds them without parts, and a positive count
    /// adds that many child objects. The module is built inside setUp and assigned to the character
    /// there, in place of whatever the character would otherwise hold.
    /// </summary>
    private static SavingPlayer Wearer(string type, int wings, bool wearing = false) =>
        CharacterFixture.Character<SavingPlayer>(type, setUp: c =>
        {
            c.useCurrencyInventoryModule = false;
            c.useCharacterCosmeticsModule = true;
            var module = c.GameObject.AddComponent<CharacterCosmetics>();
            module.cosmetics.Add(new CharacterCosmetics.Cosmetic { cosmetic = new CosmeticItemReference("badge") });
            if (wings >= 0)
            {
                var cosmetic = new CharacterCosmetics.Cosmetic { cosmetic = new CosmeticItemReference("wings"), isActive = wearing };
                for (var i = 0; i < wings; i++)
                {
                    var part = PickupFixture.Model("Wing " + i);
                    part.Transform.SetParent(c.Transform, false);
                    part.Transform.LocalPosition = new Vector3(i, 1, 0);
                    cosmetic.objects.Add(part);
                }

                module.cosmetics.Add(cosmetic);
            }

            c.cosmetics = module;
        });

    private sealed class SavingPlayer : PlayerCharacter
    {
        public int saves;

        /// <summary>
        /// Counts only saves made after loading, so saves during start-up don't disturb the
        /// expected numbers. The base call still runs in both cases.
        /// </summary>
        public override void Save()
        {
            if (HasLoaded)
            {
                saves++;
            }

            base.Save();
        }
    }
}
