/*
 * Checks how a SafeInstancedAsset type finds its one instance. An access looks in Resources for an
 * asset under the type's short name and keeps it once found. While there is none, each access
 * returns null and logs an error, so a later access can still succeed.
 */
using Engine;

namespace Game.Tests.Toolkit.Singletons;

public sealed class SafeInstancedAssetTests : IDisposable
{
    /// <summary>
    /// The message gives the full type name in both places, although the lookup goes by the short
    /// name.
    /// </summary>
    private const string MissingText =
        "No data asset named Game.Tests.Toolkit.Singletons.TestSettings of type Game.Tests.Toolkit.Singletons.TestSettings exists in the built-in resources";

    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Access_WithTheAssetMissing_LogsOnEveryAccess_AndReturnsNothing()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(TestSettings.instance == null);
        }

        Assert.Equal([MissingText, MissingText, MissingText], host.Log.Entries.Select(e => e.Message));
        Assert.All(host.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void Access_LoadsTheAssetNamedAfterTheType_OnceItExists()
    {
        Assert.True(TestSettings.instance == null);
        var asset = DataAsset.CreateInstance<TestSettings>();
        Resources.Add("TestSettings", asset);

        Assert.Same(asset, TestSettings.instance);
        // The asset found first is kept, so a second one added under the same name does not
        // replace it.
        Resources.Add("TestSettings", DataAsset.CreateInstance<TestSettings>());
        Assert.Same(asset, TestSettings.instance);
        // The single entry comes from the first access, made before the asset was there.
        Assert.Single(host.Log.Entries);
    }

    [Fact]
    public void Access_IgnoresAnAssetOfAnotherName()
    {
        // This is the name shown in the error text, but the lookup asks for "TestSettings" and so
        // misses it.
        Resources.Add("Game.Tests.Toolkit.Singletons.TestSettings", DataAsset.CreateInstance<TestSettings>());

        Assert.True(TestSettings.instance == null);
        Assert.Equal(MissingText, Assert.Single(host.Log.Entries).Message);
    }
}
