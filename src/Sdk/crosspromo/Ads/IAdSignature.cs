/*
 * Carries the values a waterfall source returns for one promoted app, ad unit and fidelity type.
 */
namespace Maltrove.CrossPromo;

/// <summary>An ad-attribution signature.</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
