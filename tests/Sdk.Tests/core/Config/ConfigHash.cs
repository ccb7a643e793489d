namespace Maltrove.Data.Config;

/// <summary>The build hash as the app would carry it; the configuration tests set it to the text they pack.</summary>
public static class ConfigHash
{
    public static string? HashValue;
}
