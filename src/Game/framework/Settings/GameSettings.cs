namespace Tolm.Core;

/// <summary>
/// The game's settings asset, loaded on first use from the built-in resources under "GameSettings". Values set on the
/// asset replace the defaults here.
/// </summary>
public class GameSettings : SafeInstancedAsset<GameSettings>
{
    public bool useDeveloperMode;

    /// <summary>Flight time of the transfer effect, in seconds.</summary>
    public float transferAnimationTime = 1.5f;

    /// <summary>Arc height of the transfer effect, in metres.</summary>
    public float transferAnimationHeight = 4f;

    /// <summary>Spin of the transfer effect's copies, in degrees.</summary>
    public float transferAnimationRotation = 180f;

    /// <summary>The transfer effect's limit of flying copies, taken when the effect wakes.</summary>
    public int maxItemsPerTransferAnimation = 10;

    public int modelsPerItemTransferAnimation = 1;

    // Physics layer indices.
    public int layerPlayer;

    /// <summary>Interaction trigger objects and items collected for quests.</summary>
    public int layerWorld;

    /// <summary>Pickups that get physics without a layer of their own.</summary>
    public int layerDebris;

    public int layerRagdoll;

    /// <summary>The layer mask of hit overlap tests.</summary>
    public int layerHitbox;
}
