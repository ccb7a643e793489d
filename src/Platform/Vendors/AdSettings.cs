namespace Platform.Vendors;

/// <summary>The social network's audience SDK on the phone, as a stand-in that records its calls.</summary>
public static class AdSettings
{
    public static void setDataProcessingOptions(string[] options, int country, int state)
    {
        ArgumentNullException.ThrowIfNull(options);
        IronSource.StandIn.Calls.Add($"AdSettings.setDataProcessingOptions [{string.Join(",", options)}] {country} {state}");
    }
}
