using DuvizUrurary.IO;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

/// <summary>
/// Packs the byte data this game exchanges with the maker's other applications into text and back: compressed,
/// checksummed, scrambled with the shared 44-byte key (<see cref="Config.INTENT_KEY"/>) and Base64-encoded. Works on
/// its arguments only; any thread.
/// </summary>
public static class IntentUtil
{
    /// <summary>The length of the shared scramble key.</summary>
    public const int KeyLength = 44;

    private const int CrcLength = 8;

    /// <summary>The packed text of <paramref name="bytes"/>.</summary>
    public static SecureString PackSendData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return EncodeSendData(AddCrcTo(Compressor.Compress(bytes) ?? []));
    }

    /// <summary>The bytes that <see cref="PackSendData"/> packed into <paramref name="text"/>.</summary>
    /// <exception cref="InvalidDataException">The text is not the packed form of any data (Base64, checksum or compression).</exception>
    public static byte[] UnpackReceivedData(string text)
    {
        byte[] payload = RemoveCrcFrom(DecodeReceivedData(text));
        return Compressor.Expand(payload) ?? [];
    }

    /// <summary>The 8-byte checksum of <paramref name="bytes"/>, most significant byte first, followed by the bytes.</summary>
    public static byte[] AddCrcTo(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return [.. EncodeUtil.LongToByteAry(CRC64.GetValue(bytes), true), .. bytes];
    }

    /// <summary>The bytes after the checksum.</summary>
    /// <exception cref="InvalidDataException">Fewer than 8 bytes, or the checksum does not match.</exception>
    public static byte[] RemoveCrcFrom(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < CrcLength)
        {
            throw new InvalidDataException("the exchanged data is shorter than its checksum");
        }
        byte[] payload = bytes[CrcLength..];
        if (EncodeUtil.ByteAryToLong(bytes, true) != CRC64.GetValue(payload))
        {
            throw new InvalidDataException("the exchanged data does not match its checksum");
        }
        return payload;
    }

    /// <summary>Scrambles <paramref name="bytes"/> in place with the shared key and Base64-encodes them.</summary>
    public static SecureString EncodeSendData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Encrypter.Encode(bytes, Key());
        return new SecureString(Base64.Encode(bytes));
    }

    /// <summary>Base64-decodes <paramref name="text"/> and unscrambles it.</summary>
    /// <exception cref="InvalidDataException">The text is not in the standard Base64 form.</exception>
    public static byte[] DecodeReceivedData(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = Base64.Decode(text) ?? throw new InvalidDataException("the exchanged data is not Base64 text");

        // Only the one canonical spelling is accepted, so that no changed character goes unnoticed.
        if (!string.Equals(Base64.Encode(bytes), text, StringComparison.Ordinal))
        {
            throw new InvalidDataException("the exchanged data is not in the standard Base64 form");
        }
        Encrypter.Decode(bytes, Key());
        return bytes;
    }

    /// <summary>The shared key: <see cref="Config.INTENT_KEY"/>, or 44 zero bytes without one.</summary>
    /// <exception cref="InvalidOperationException">The setting is not the Base64 text of 44 bytes.</exception>
    internal static byte[] Key()
    {
        string setting = Config.INTENT_KEY;
        if (setting.Length == 0)
        {
            return new byte[KeyLength];
        }
        byte[]? key = Base64.Decode(setting);
        if (key == null || key.Length != KeyLength)
        {
            throw new InvalidOperationException("Config.INTENT_KEY must be the Base64 text of 44 bytes");
        }
        return key;
    }
}
