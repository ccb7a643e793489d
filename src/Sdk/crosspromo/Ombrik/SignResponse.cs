/*
 * Keeps the JSON mapping on private fields and exposes them read-only through IAdSignature.
 * GetSkAdNetworkSignatureAsync returns a new instance without reading any JSON, so its strings are
 * empty and its numbers zero.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>An attribution signature; on this platform always the empty one.</summary>
public class SignResponse : IAdSignature
{
#pragma warning disable CS0649 // written by the JSON reader

    /// <summary>
    /// The string fields start as "" so that the non-nullable properties hold for an instance no
    /// JSON was read into.
    /// </summary>
    [SerializeToJson]
    [SerializeToJsonAs("promoted_app")]
    private string promotedAppId = "";

    [SerializeToJson]
    [SerializeToJsonAs("source_app")]
    private string promotingAppId = "";

    [SerializeToJson]
    private string nonce = "";

    [SerializeToJson]
    private string signature = "";

    [SerializeToJson]
    [SerializeToJsonAs("campaign_id")]
    private ushort campaignId;

    [SerializeToJson]
    [SerializeToJsonAs("timestamp")]
    private long timestamp;
#pragma warning restore CS0649

    public string PromotedAppId => promotedAppId;

    public string PromotingAppId => promotingAppId;

    public string Nonce => nonce;

    public string Signature => signature;

    public ushort CampaignId => campaignId;

    public long Timestamp => timestamp;
}
