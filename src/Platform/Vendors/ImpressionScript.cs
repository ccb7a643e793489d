namespace Platform.Vendors;

/// <summary>The network, instance and revenue of one paid impression; no revenue is an impression without a value.</summary>
public sealed record ImpressionScript(string Network, string Instance, double? Revenue);
