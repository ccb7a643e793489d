namespace Platform.Vendors;

/// <summary>A rewarded placement with its reward.</summary>
public sealed record IronSourcePlacement(string placementName, string rewardName, int rewardAmount);
