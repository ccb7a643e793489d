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
