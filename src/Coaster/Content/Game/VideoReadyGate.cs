using Engine;
using Tolm.Ads;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Greys out and locks a video button while no video is ready for its placement, so a player never presses a button
/// that can only fail; the screen's own switching of the button stays as it is.
/// </summary>
public sealed class VideoReadyGate : Behaviour
{
    public AdVariantReference? placement;
    public CanvasGroup? group;
    public float lockedAlpha = 0.45f;

    public bool isReady { get; private set; }

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        isReady = AdManager.IsRewardedAvailable(placement);
        if (group != null)
        {
            group.Interactable = isReady;
            group.Alpha = isReady ? 1f : lockedAlpha;
        }
    }
}
