namespace Maltrove.Initialization;

/// <summary>The source of remote patches, made by the core before any service.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Whether the core may wait for the handler's first download.</summary>
    bool IsAwaitable { get; }

    /// <summary>Starts; calls <paramref name="configDownloadedCallback"/> (when given) once the remote configuration is there, or at once.</summary>
    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
