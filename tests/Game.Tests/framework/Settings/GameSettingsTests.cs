/*
 * Checks that GameSettings.instance returns the very object registered in Resources under
 * "GameSettings", by reference and by field value, inside an engine that is disposed after the
 * test.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instance_IsTheAssetNamedGameSettings_InTheBuiltInResources()
    {
        var settings = DataAsset.CreateInstance<GameSettings>();
        settings.layerWorld = 8;
        Resources.Add("GameSettings", settings);

        Assert.Same(settings, GameSettings.instance);
        Assert.Equal(8, GameSettings.instance!.layerWorld);
    }
}
