/*
 * Tracks a request's phase, which decides whether CancelDownload acts.
 */
namespace Maltrove.Assets;

public enum AssetRequestState
{
    /// <summary>
    /// Also set on finishing; IsDone tells the difference.
    /// </summary>
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}
