namespace DuvizUrurary.IO;

/// <summary>The MD5 digest of bytes as text.</summary>
public static class MD5
{
    /// <summary>The 32 lower-case hexadecimal digits of the digest, in digest order.</summary>
    public static string GetValue(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(global::System.Security.Cryptography.MD5.HashData(data));
    }
}
