using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.WebServices.CrossPromo;

/// <summary>
/// What the cross-promotion stand-in serves: the app it answers for, the store page clicks lead to, and the
/// promoted apps with the units they appear in. Read from the game's catalogue file; tests build one in code.
/// </summary>
public sealed record CrossPromoCatalogue
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The app id every answer names.</summary>
    [JsonPropertyName("app")]
    public string App { get; init; } = "";

    /// <summary>The store web page of a promoted app; "{0}" stands for its id.</summary>
    [JsonPropertyName("storePage")]
    public string StorePage { get; init; } = "https://store.example/details?id={0}";

    [JsonPropertyName("apps")]
    public IReadOnlyList<CrossPromoCatalogueApp> Apps { get; init; } = [];

    public static CrossPromoCatalogue Read(string json) =>
        JsonSerializer.Deserialize<CrossPromoCatalogue>(json, Options) ?? throw new JsonException("The catalogue is empty.");
}
