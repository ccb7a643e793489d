namespace Maltrove.Data.Config;

/// <summary>The MD5 of the packed "Core/config" text; a stored remote patch is kept only while they match.</summary>
public static class ConfigHash
{
    public static readonly string HashValue = "2f0578f3efcc11ec7f355163121e1b14";
}
