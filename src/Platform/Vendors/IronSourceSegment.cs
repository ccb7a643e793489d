namespace Platform.Vendors;

/// <summary>The user segment the game reports: paying or not, and custom entries.</summary>
public sealed class IronSourceSegment
{
    public string segmentName { get; set; } = "";

    public int isPaying { get; set; }

    public Dictionary<string, string> customs { get; } = new(StringComparer.Ordinal);

    public void setCustom(string key, string value) => customs[key] = value;
}
