using Engine;
using Tolm.Ads;

/// <summary>An icon shown only while the remote review mode is on; its target is hidden from the start.</summary>
public sealed class UIAndroidAdIcon : Behaviour
{
    public GameObject? target;

    private bool subscribed;

    public void CheckReviewMode() => GameObject.SetActive(SDKManager.reviewMode);

    protected override void Start()
    {
        if (target != null)
        {
            target.SetActive(false);
        }

        subscribed = RemoteConfigManager.RunWhenReady(CheckReviewMode);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            RemoteConfigManager.onRemoteConfigFetched -= CheckReviewMode;
        }
    }
}
