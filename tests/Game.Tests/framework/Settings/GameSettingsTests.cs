using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Settings;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void NewSettings_HoldTheDefaults()
    {
        var settings = DataAsset.CreateInstance<GameSettings>();

        Assert.False(settings.useDeveloperMode);
        Assert.Equal((1.5f, 4f, 180f), (settings.transferAnimationTime, settings.transferAnimationHeight, settings.transferAnimationRotation));
        Assert.Equal((10, 1), (settings.maxItemsPerTransferAnimation, settings.modelsPerItemTransferAnimation));
        Assert.Equal(
            (0, 0, 0, 0, 0),
            (settings.layerPlayer, settings.layerWorld, settings.layerDebris, settings.layerRagdoll, settings.layerHitbox));
    }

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
