using Engine;
using Tolm.Core;

namespace Tolm.Ads;

/// <summary>One running wait for a rewarded video, on behalf of a scene object.</summary>
public sealed class RVFetch
{
    public RVFetch(GameObject owner, AdVariantReference? adVariant, Action? callback)
    {
        this.owner = owner;
        this.adVariant = adVariant;
        this.callback = callback;
    }

    public GameObject owner { get; }

    public AdVariantReference? adVariant { get; }

    internal Action? callback { get; }
}
