namespace Maltrove.Data.Config;

/// <summary>The MD5 of the packed "Core/config" text; a stored remote patch is kept only while they match.</summary>
public static class ConfigHash
{
    public static readonly string HashValue = "c57c818c4aa1d4059261d459d54d5fa6";
}
