using System.Text;

namespace Maltrove.Utility;

/// <summary>Text digests. MD5 serves as a change mark of stored text, never as a secret.</summary>
public static class CryptographyUtility
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes, as 32 lowercase hexadecimal digits.</summary>
    public static string MD5(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return MD5(Encoding.UTF8.GetBytes(input));
    }

#pragma warning disable CA5351 // a change mark of stored text, which peers and stored records compare by this digest
    public static string MD5(byte[] data) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
#pragma warning restore CA5351
}
