using System.Diagnostics.CodeAnalysis;

namespace Platform.Vendors;

/// <summary>One paid impression as the mediation SDK reports it; <see cref="allData"/> is the whole record.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "The SDK's names.")]
public sealed class IronSourceImpressionData(string adUnit, string adNetwork, string instanceName, double? revenue, IReadOnlyDictionary<string, object?> allData)
{
    public string adUnit { get; } = adUnit;

    public string adNetwork { get; } = adNetwork;

    public string instanceName { get; } = instanceName;

    public double? revenue { get; } = revenue;

    public IReadOnlyDictionary<string, object?> allData { get; } = allData;
}

/// <summary>A rewarded placement with its reward.</summary>
public sealed record IronSourcePlacement(string placementName, string rewardName, int rewardAmount);

/// <summary>Why a load or show failed.</summary>
public sealed record IronSourceError(int code, string description);

/// <summary>The user segment the game reports: paying or not, and custom entries.</summary>
public sealed class IronSourceSegment
{
    public string segmentName { get; set; } = "";

    public int isPaying { get; set; }

    public Dictionary<string, string> customs { get; } = new(StringComparer.Ordinal);

    public void setCustom(string key, string value) => customs[key] = value;
}

public enum IronSourceBannerSize
{
    SMART,
}

public enum IronSourceBannerPosition
{
    BOTTOM,
}

/// <summary>The mediation SDK's configuration.</summary>
public sealed class IronSourceConfig
{
    public static IronSourceConfig Instance => new();

    public void setClientSideCallbacks(bool status) => IronSource.StandIn.Calls.Add("setClientSideCallbacks " + status);
}

/// <summary>The mediation maker's ad-quality SDK on the phone, as a stand-in that records its calls.</summary>
public static class IronSourceAdQuality
{
    public static void Initialize(string appKey) => IronSource.StandIn.Calls.Add("AdQuality.initialize " + appKey);

    public static void SetUserConsent(bool consent) => IronSource.StandIn.Calls.Add("AdQuality.setUserConsent " + consent);
}

/// <summary>The social network's audience SDK on the phone, as a stand-in that records its calls.</summary>
public static class AdSettings
{
    public static void setDataProcessingOptions(string[] options, int country, int state)
    {
        ArgumentNullException.ThrowIfNull(options);
        IronSource.StandIn.Calls.Add($"AdSettings.setDataProcessingOptions [{string.Join(",", options)}] {country} {state}");
    }
}
