/*
 * Checks how a character's cosmetics are shown, hidden, saved and loaded. Wearer builds the
 * character with a hat that is off and a cape that is on, configured before it wakes so that the
 * module applies those states itself. What is visible on the objects and the isActive flag that
 * goes into the save are separate: calls that do not save change only the former. Tests compare
 * both with the saved record.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Game.Tests.World.Characters;

namespace Game.Tests.World.Cosmetics;

public sealed class CharacterCosmeticsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Showing_PutsOnThePartsAndSwaps_AndHidingLeavesTheSwaps()
    {
        var (character, renderer) = Wearer();
        var hat = character.cosmetics!.GetCosmetic("hat")!;
        // Kept because showing the hat replaces the renderer's material. The new texture is later
        // found on this earlier one, which shows that texture swaps are applied before material
        // swaps.
        var original = renderer.Material;
        Assert.False(hat.objects[0].ActiveSelf);

        character.cosmetics.ShowAndSave("hat");
        Assert.True(hat.objects[0].ActiveSelf);
        Assert.Same(hat.materialSwaps[0].material, renderer.Material);
        Assert.Same(hat.textureSwaps[0].texture, original.MainTexture);
        Assert.Contains("{\"cosmetic\":\"hat\",\"isActive\":true}", EntityFixture.Record("wearer"), StringComparison.Ordinal);

        character.cosmetics.HideAndDoNotSave("hat");

        Assert.False(hat.objects[0].ActiveSelf);
        Assert.Same(hat.materialSwaps[0].material, renderer.Material);
        // Hiding without saving takes the object away but leaves the flag, so a later save would
        // still record the hat as worn.
        Assert.True(hat.isActive);
    }

    [Fact]
    public void AShowNotSaved_IsNotWhatTheNextStartShows()
    {
        using var folder = new TemporaryFolder();
        // The first engine is closed before the second opens the same folder, so the second
        // character starts from what was stored there.
        using (var first = new TestEngine(folder.Path))
        {
            var (character, _) = Wearer();
            character.cosmetics!.ShowAndDoNotSave("hat");
            character.cosmetics.HideAll(save: false);
            character.cosmetics.ShowAndDoNotSave("cape");
            // Saves the flags and not the current visibility. They still hold the starting states,
            // hat off and cape on, despite the unsaved calls above.
            character.Save();
        }

        using var second = new TestEngine(folder.Path);
        var (reloaded, _) = Wearer();

        Assert.False(reloaded.cosmetics!.GetCosmetic("hat")!.objects[0].ActiveSelf);
        Assert.True(reloaded.cosmetics.GetCosmetic("cape")!.objects[0].ActiveSelf);
    }

    /// <summary>
    /// A cosmetic the record does not name keeps its own state, so an empty list leaves hat off and
    /// cape on. An entry without isActive leaves the hat hidden. The unknown "crown" costs one
    /// logged error but does not stop the hat after it from loading.
    /// </summary>
    [Theory]
    [InlineData("[]", false, true, 0)]
    [InlineData("[{\"cosmetic\":\"hat\",\"isActive\":true}]", true, true, 0)]
    [InlineData("[{\"cosmetic\":\"cape\",\"isActive\":false},{\"cosmetic\":\"hat\"}]", false, false, 0)]
    [InlineData("[{\"cosmetic\":\"crown\",\"isActive\":true},{\"cosmetic\":\"hat\",\"isActive\":true}]", true, true, 1)]
    public void Loading_TakesTheStatesItNames_AndShowsEveryCosmeticByItsOwn(string record, bool hat, bool cape, int errors)
    {
        var (character, _) = Wearer();
        var cosmetics = character.cosmetics!;

        cosmetics.DeserializeJSON(JSONNode.Parse(record));

        Assert.Equal((hat, cape), (cosmetics.GetCosmetic("hat")!.objects[0].ActiveSelf, cosmetics.GetCosmetic("cape")!.objects[0].ActiveSelf));
        Assert.Equal(errors, host.Errors.Count());
    }

    [Fact]
    public void AnIdOfNoCosmetic_IsLoggedAndNothingIsSaved()
    {
        var (character, _) = Wearer();
        // Taken after waking, so that any difference could come only from the failed call.
        var before = EntityFixture.Record("wearer");

        character.cosmetics!.ShowAndSave("crown");

        Assert.Equal(before, EntityFixture.Record("wearer"));
        Assert.Contains("crown", host.Errors.Single(), StringComparison.Ordinal);
    }

    /// <summary>A character "wearer" with a hat (hidden, with a material and a texture swap on its body) and a cape (worn).</summary>
    private static (PlayerCharacter Character, MeshRenderer Body) Wearer()
    {
        // Assigned inside setUp, which runs before Player returns, so it is set by the time the
        // tuple is built.
        MeshRenderer body = null!;
        var character = CharacterFixture.Player("wearer", setUp: c =>
        {
            c.useCurrencyInventoryModule = false;
            c.useCharacterCosmeticsModule = true;
            body = c.GameObject.AddComponent<MeshRenderer>();
            body.SharedMaterial = DataAsset.CreateInstance<Material>();
            var module = c.GameObject.AddComponent<CharacterCosmetics>();
            var hat = new CharacterCosmetics.Cosmetic { cosmetic = new CosmeticItemReference("hat") };
            // The part itself is created active; with the hat's isActive left false, it is the
            // module that hides it when the character wakes.
            hat.objects.Add(Part(c, "Hat"));
            hat.textureSwaps.Add(new CharacterCosmetics.TextureChange { renderer = body, texture = DataAsset.CreateInstance<Texture2D>() });
            // Both swaps point at the same renderer, which makes the order in which they are
            // applied visible.
            hat.materialSwaps.Add(new CharacterCosmetics.MaterialChange { renderer = body, material = DataAsset.CreateInstance<Material>() });
            var cape = new CharacterCosmetics.Cosmetic { cosmetic = new CosmeticItemReference("cape"), isActive = true };
            cape.objects.Add(Part(c, "Cape"));
            module.cosmetics.AddRange([hat, cape]);
            c.cosmetics = module;
        });
        return (character, body);
    }

    private static GameObject Part(Component owner, string name)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(owner.Transform, false);
        return part;
    }
}
