using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FightingClub.Server;

/// <summary>
/// The account server's sealed values: a value bound to its kind, the user it was sealed for and an expiry, under a
/// MAC whose key this server makes on its first run and keeps in its data folder, readable by its user only. The
/// sealed text is URL-safe: the payload and the MAC in base64url, joined by ".".
/// </summary>
public sealed class AccountSeal
{
    /// <summary>How long a sealed value stays good.</summary>
    public const long LifetimeMs = 10 * 60 * 1000;

    private const string KeyFileName = "account-seal.key";
    private const int KeyBytes = 32;

    private readonly byte[] key_;
    private readonly Func<long> clock_;

    public AccountSeal(string folder, Func<long> clock)
    {
        key_ = LoadOrMakeKey(folder);
        clock_ = clock;
    }

    /// <summary>The value sealed for <paramref name="userId"/> under <paramref name="kind"/>, good for <see cref="LifetimeMs"/>.</summary>
    public string Seal(string kind, long userId, string value)
    {
        long expiry = clock_() + LifetimeMs;
        byte[] payload = Encoding.UTF8.GetBytes(string.Join('\n', kind, userId.ToString(CultureInfo.InvariantCulture),
            expiry.ToString(CultureInfo.InvariantCulture), value));
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(key_, payload));
    }

    /// <summary>The user and the value of a sealed text of <paramref name="kind"/>; null when it is damaged, foreign, of another kind or expired.</summary>
    public (long UserId, string Value)? Open(string? sealedText, string kind)
    {
        if (string.IsNullOrEmpty(sealedText))
        {
            return null;
        }
        int dot = sealedText.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return null;
        }
        byte[]? payload = FromBase64Url(sealedText[..dot]);
        byte[]? mac = FromBase64Url(sealedText[(dot + 1)..]);
        if (payload == null || mac == null || !CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(key_, payload)))
        {
            return null;
        }
        string[] parts = Encoding.UTF8.GetString(payload).Split('\n', 4);
        if (parts.Length != 4 || parts[0] != kind
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long user)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)
            || clock_() > expiry)
        {
            return null;
        }
        return (user, parts[3]);
    }

    // The key file is made once, exclusively, with the owner's read and write rights only; a later run reads it.
    private static byte[] LoadOrMakeKey(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, KeyFileName);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            byte[] key = RandomNumberGenerator.GetBytes(KeyBytes);
            using (var stream = new FileStream(path, options))
            {
                stream.Write(key);
            }
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            byte[] key = File.ReadAllBytes(path);
            return key.Length == KeyBytes ? key : throw new InvalidDataException("The account seal key is damaged");
        }
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        string b = text.Replace('-', '+').Replace('_', '/');
        b += (b.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(b);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
