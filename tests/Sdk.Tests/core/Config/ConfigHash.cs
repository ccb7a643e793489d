namespace Maltrove.Data.Config;

/// <summary>The build hash as the app would carry it; the configuration tests set it to the text they pack.</summary>
public static class ConfigHash
{
#pragma warning disable CA2211 // Set by the tests, as a build would fix it.
    public static string? HashValue;
#pragma warning restore CA2211
}
