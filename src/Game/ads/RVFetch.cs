using Engine;
using Tolm.Core;

namespace Tolm.Ads;

/// <summary>One running wait for a rewarded video, on behalf of a scene object.</summary>
public sealed class RVFetch
{
    /// <summary>Seconds of real time between two polls.</summary>
    public const float FetchInterval = 1f;

    private Action? readyCallback;
    private Action? goneCallback;
    private Action? again;

    public RVFetch(GameObject owner, AdVariantReference? adVariant)
    {
        this.owner = owner;
        this.adVariant = adVariant;
    }

    public GameObject owner { get; }

    public AdVariantReference? adVariant { get; }

    /// <summary>
    /// Polls: when the owner is gone, logs "owner is null" and runs <paramref name="onNullOwner"/>; when a rewarded
    /// video is available, runs <paramref name="callback"/>; otherwise asks again after a second of real time. Each
    /// poll is a full availability test, no-fill report included.
    /// </summary>
    public void StartFetch(Action? callback, Action? onNullOwner)
    {
        if (owner == null)
        {
            Debug.Log("owner is null");
            onNullOwner?.Invoke();
            return;
        }

        if (AdManager.IsRewardedAvailable(adVariant, ""))
        {
            callback?.Invoke();
            return;
        }

        readyCallback = callback;
        goneCallback = onNullOwner;
        again ??= () => StartFetch(readyCallback, goneCallback);
        CInvoker.InvokeDelayed(again, FetchInterval);
    }
}
