using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The migration of the game's data under the player's maker account: a migration started on the account server
/// behind a password, and read back on another device linked to the same account. Both name the linked account as
/// their body and need the link; they block the calling worker thread for the request, and report every failure
/// to the developer log only.
/// </summary>
public sealed class ZorviAccountConnect
{
    private const string Script = "external_zorvigame/zorvigame_migration.php";

    /// <summary>The read reply that means no migration waits.</summary>
    public const string NoMigration = "-99";

    private static readonly Lock instanceLock_ = new();
    private static ZorviAccountConnect? instance_;

    private ZorviAccountConnect()
    {
    }

    /// <summary>The single object, made on first use.</summary>
    public static ZorviAccountConnect GetInstance()
    {
        lock (instanceLock_)
        {
            return instance_ ??= new ZorviAccountConnect();
        }
    }

    /// <summary>Starts a migration protected by <paramref name="passward"/>; true when the server accepted it.</summary>
    public bool SendZorviAccountMigData(string? passward)
    {
        string account = ZorviAccount.ReadUserObjectId();
        if (account.Length == 0)
        {
            return false;
        }
        byte[]? reply = Send(account, ZorviBase.MakeQuery("mode", "start") + ZorviBase.MakeQuery("pw", passward), "SendZorviAccountMigData");
        return reply is { Length: > 0 };
    }

    /// <summary>
    /// The migration waiting under the account as its three fields (trimmed, empty ones kept), or null when none
    /// waits, the reply does not have exactly three fields, or the request failed.
    /// </summary>
    public string[]? GetZorviAccountMigData()
    {
        string account = ZorviAccount.ReadUserObjectId();
        if (account.Length == 0)
        {
            return null;
        }
        byte[]? reply = Send(account, ZorviBase.MakeQuery("mode", "read"), "GetZorviAccountMigData");
        return reply == null ? null : ParseRead(reply);
    }

    /// <summary>The fields of a read reply, or null for "-99", an empty reply or one without exactly three fields.</summary>
    public static string[]? ParseRead(byte[] reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        ReadOnlySpan<byte> bytes = reply;
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }
        string text = Encoding.UTF8.GetString(bytes);
        if (text.Length == 0 || text == NoMigration)
        {
            return null;
        }
        string[] fields = text.Split(',');
        return fields.Length == 3 ? [.. fields.Select(f => f.Trim())] : null;
    }

    // Without an account server (offline) nothing is sent.
    private static byte[]? Send(string account, string query, string what)
    {
        string server = Config.ZORVI_ACOUNT_SERVER ?? "";
        if (server.Length == 0)
        {
            return null;
        }
        try
        {
            return ZorviBase.Connect(server + Script + query, Encoding.UTF8.GetBytes(account));
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[ZorviAccountConnect." + what + "] " + e.Message);
            return null;
        }
    }
}
