using Engine;
using Tolm.Ads;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Greys out and locks a video button while no video is ready for its placement, so a player never presses a button
/// that can only fail; the screen's own switching of the button stays as it is.
/// </summary>
/// <remarks>
/// Each ask is a full availability test, and a missing video is reported with a network probe, so the gate asks at
/// most once a second of real time while it shows (at once when it comes back after a longer pause), and again as
/// soon as a full-screen ad has ended, since that ad may have used the video up.
/// </remarks>
public sealed class VideoReadyGate : Behaviour
{
    /// <summary>Seconds of real time between two asks.</summary>
    public const double AskInterval = 1.0;

    public AdVariantReference? placement;
    public CanvasGroup? group;
    public float lockedAlpha = 0.45f;

    private double askedAt = double.NegativeInfinity;
    private bool adEnded;
    private Action? onAdFinished;

    public bool isReady { get; private set; }

    protected override void OnEnable()
    {
        onAdFinished ??= () => adEnded = true;
        AdManager.adFinished += onAdFinished;
        AskWhenDue();
    }

    protected override void OnDisable() => AdManager.adFinished -= onAdFinished;

    protected override void Update() => AskWhenDue();

    private void AskWhenDue()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        if (adEnded || now - askedAt >= AskInterval)
        {
            adEnded = false;
            askedAt = now;
            isReady = AdManager.IsRewardedAvailable(placement);
        }

        // The group may be given after the gate woke.
        if (group != null && group.Interactable != isReady)
        {
            group.Interactable = isReady;
            group.Alpha = isReady ? 1f : lockedAlpha;
        }
    }
}
