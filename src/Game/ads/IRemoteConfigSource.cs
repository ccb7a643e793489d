namespace Tolm.Ads;

/// <summary>Where the remote configuration comes from: whether the service has started, and its fetched texts by key.</summary>
public interface IRemoteConfigSource
{
    bool IsRemoteConfigInitialized { get; }

    IReadOnlyDictionary<string, string> RemoteConfig { get; }
}
