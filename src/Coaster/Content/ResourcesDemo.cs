using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>Keeps the resources scene playable: the pile starts stocked, and a finished site takes a new price once the player has left.</summary>
public sealed class ResourcesDemo : Behaviour
{
    public ResourceCollectionPoint? pile;

    public ResourceDepositPoint? site;

    public double pileStock = 30;

    public double sitePrice = 25;

    protected override void Start()
    {
        if (pile != null && !pile.hasResources)
        {
            pile.AddAmount(pileStock);
        }
    }

    protected override void Update()
    {
        if (site != null && site.isPurchased && site.interactionPoint != null && site.interactionPoint.interactingObjects.Count == 0 &&
            BasePlayerCharacter.localPlayer != null &&
            System.Numerics.Vector3.Distance(BasePlayerCharacter.localPlayer.Transform.Position, site.Transform.Position) > 3)
        {
            site.SetPrice(site.amountDeposited + sitePrice);
        }
    }
}
