using System.Text;

namespace DuvizUrurary.IO;

/// <summary>Standard Base64 (RFC 4648 alphabet, "=" padding, no line breaks) for bytes and UTF-8 text.</summary>
public static class Base64
{
    /// <summary>The Base64 text of the bytes.</summary>
    public static string Encode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToBase64String(data);
    }

    /// <summary>The Base64 text of the text's UTF-8 bytes.</summary>
    public static string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The decoded bytes; none when the text is absent or not valid Base64. White space is ignored.</summary>
    public static byte[]? Decode(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var buffer = new byte[text.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(text, buffer, out int written) ? buffer[..written] : null;
    }

    /// <summary>The bytes read as UTF-8 text, then decoded.</summary>
    public static byte[]? Decode(byte[]? data) => data is null ? null : Decode(Encoding.UTF8.GetString(data));
}
