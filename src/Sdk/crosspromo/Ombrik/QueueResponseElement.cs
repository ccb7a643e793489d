/*
 * Holds what Entry can read without knowing the unit, while the lambdas in ProcessAnswer read the
 * assets, whose shape varies by unit. Entry turns null strings into empty ones.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The fields every unit's list element has; <typeparamref name="TAssets"/> is the unit's creative addresses.</summary>
public abstract class QueueResponseElement<TAssets>
    where TAssets : class
{
    /// <summary>
    /// Becomes the entry's internalId, whereas QueueResponse.appId is compared with the app that
    /// queried.
    /// </summary>
    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("app_store_product_page_id")]
    public string? appStoreProductPageId;

    [SerializeToJsonAs("alternative_click_url")]
    public string? alternativeClickUrl;

    [SerializeToJsonAs("app_name")]
    public string? appName;

    [SerializeToJsonAs("click_url")]
    public string? clickUrl;

    [SerializeToJsonAs("impression_url")]
    public string? impressionUrl;

    [SerializeToJsonAs("app_type")]
    public string? mediaType;

    [SerializeToJsonAs("assets")]
    public TAssets? assets;
}
