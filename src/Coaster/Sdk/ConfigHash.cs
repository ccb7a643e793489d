namespace Maltrove.Data.Config;

/// <summary>The MD5 of the packed "Core/config" text; a stored remote patch is kept only while they match.</summary>
public static class ConfigHash
{
    public static readonly string HashValue = "65065210bae2c209b872bb9f9be92c14";
}
