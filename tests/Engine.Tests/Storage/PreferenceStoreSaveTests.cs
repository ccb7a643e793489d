/*
 * Drives PreferenceStore directly, with no engine, on a temporary folder. One test writes awkward
 * values, closes the store and compares what a new one reads; the other counts the bytes allocated
 * on this thread during repeated saves.
 */
namespace Engine.Tests.Storage;

/// <summary>The store's write: what it writes reads back exactly, and a save of changed values allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PreferenceStoreSaveTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void Saves_ReadBackExactly_EmptyNulAndWideTextIncluded()
    {
        using (var store = new PreferenceStore(root.Path))
        {
            store.SetString("empty", "");
            // The NUL in the middle would cut the text short if it were handled as a
            // zero-terminated string.
            store.SetString("nul", "a\0b");
            // The accented letter and the emoji take more bytes than characters in UTF-8, so a
            // length counted in characters would fall short.
            store.SetString("wide", "Zoë 🎢 " + new string('x', 600));
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.Save();
            // The second save has to replace a row that is already stored.
            store.SetInt("max", 5);
            store.Save();
        }

        using var reopened = new PreferenceStore(root.Path);
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "missing"));
        Assert.Equal("a\0b", reopened.GetString("nul"));
        Assert.Equal("Zoë 🎢 " + new string('x', 600), reopened.GetString("wide"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(5, reopened.GetInt("max"));
    }

    [Fact]
    public void RepeatedSavesOfChangedValues_AllocateNothing()
    {
        using var store = new PreferenceStore(root.Path);
        string[] texts = ["first", "second"];
        // The first save is left out of the count because it may set up things that later saves
        // reuse.
        store.SetInt("seconds", 0);
        store.SetString("state", texts[0]);
        store.Save();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 100; i++)
        {
            store.SetInt("seconds", i);
            // Starts with second, since first is already stored, and alternates from there, so
            // each save has a changed string to write.
            store.SetString("state", texts[i % 2]);
            store.Save();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, store.GetInt("seconds"));
    }
}
