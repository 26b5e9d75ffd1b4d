using System.Globalization;
using System.Text;

namespace DuvizUrurary.Account;

/// <summary>Moving the game to another device with a data code.</summary>
public partial class ZorviBase
{
    public const int MIGRATION_NONE = -1;
    public const int MIGRATION_START = 0;
    public const int MIGRATION_COMPLETE = 1;

    /// <summary>Uploads the data; the data code the server issued, or null offline.</summary>
    /// <exception cref="IOException">The request yielded no reply.</exception>
    public static string? ConnectMigrationStart(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (OfflineMode)
        {
            return null;
        }
        byte[] reply = Connect("migration.php" + MakeQuery("mode", "start"), data) ?? throw new IOException("migration.php (start): no reply");
        return Encoding.UTF8.GetString(reply);
    }

    /// <summary>Downloads the data of a code, expanded; null offline or without a reply.</summary>
    public static byte[]? ConnectMigrationRead(string? code) =>
        OfflineMode ? null : Expand(Connect("migration.php" + MakeQuery("mode", "read") + MakeQuery("pw", code)));

    /// <summary>Tells the server the migration is complete; its answer (1), or -1 offline.</summary>
    public static int ConnectMigrationComplete(string? code) => MigrationNumber("complete", code);

    /// <summary>Withdraws a code; -1.</summary>
    public static int ConnectMigrationCancel(string? code) => MigrationNumber("cancel", code);

    /// <summary>The state of a code: <see cref="MIGRATION_NONE"/>, <see cref="MIGRATION_START"/> or <see cref="MIGRATION_COMPLETE"/>.</summary>
    public static int ConnectMigrationState(string? code) => MigrationNumber("state", code);

    /// <summary>The check answer as a positive number, else -1 (also offline).</summary>
    public static long ConnectMigrationCheck(string? code, string? backUserid)
    {
        if (OfflineMode)
        {
            return -1;
        }
        byte[]? reply = Connect("migration.php" + MakeQuery("mode", "check") + MakeQuery("pw", code) + MakeQuery("back_userid", backUserid));
        return reply != null && long.TryParse(Encoding.UTF8.GetString(reply).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            && v >= 1 ? v : -1;
    }

    private static int MigrationNumber(string mode, string? code)
    {
        if (OfflineMode)
        {
            return MIGRATION_NONE;
        }
        byte[] reply = Connect("migration.php" + MakeQuery("mode", mode) + MakeQuery("pw", code))
            ?? throw new IOException("migration.php (" + mode + "): no reply");
        return int.Parse(Encoding.UTF8.GetString(reply).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }
}
