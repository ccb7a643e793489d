using System.Text.Json.Serialization;

namespace Platform.WebServices.CrossPromo;

/// <summary>One promoted app: its creatives are made from its colour and length when the server starts.</summary>
public sealed record CrossPromoCatalogueApp
{
    [JsonPropertyName("id")]
    public string Id { get; init; } = "";

    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [JsonPropertyName("type")]
    public string Type { get; init; } = "game";

    /// <summary>"#rrggbb", the creatives' colour.</summary>
    [JsonPropertyName("colour")]
    public string Colour { get; init; } = "#808080";

    /// <summary>The length its videos declare.</summary>
    [JsonPropertyName("seconds")]
    public double Seconds { get; init; } = 15;

    /// <summary>The units it appears in: "banner", "video", "interstitial", "rewarded".</summary>
    [JsonPropertyName("units")]
    public IReadOnlyList<string> Units { get; init; } = ["banner", "video", "interstitial", "rewarded"];

    /// <summary>A second click address, when the app has one.</summary>
    [JsonPropertyName("alternativeClickUrl")]
    public string AlternativeClickUrl { get; init; } = "";
}
