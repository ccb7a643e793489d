namespace Tavrin.HyperCasual;

/// <summary>The facade's version, also written as the crash-report key "Pellum Version".</summary>
public static class PellumVersion
{
    public const string Version = "1.45.1";
}
