namespace Maltrove.Data.Config;

/// <summary>The MD5 of the packed "Core/config" text; a stored remote patch is kept only while they match.</summary>
public static class ConfigHash
{
    public static readonly string HashValue = "0e9a65704c14f5b766eb270547660eff";
}
