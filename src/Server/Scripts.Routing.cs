using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace FightingClub.Server;

/// <summary>Which scripts each server holds, how large a body each takes, and the dispatch of a decoded request.</summary>
public sealed partial class Scripts
{
    private const int KiB = 1024;
    private const int MiB = 1024 * 1024;

    /// <summary>The four bytes of the end mark, counted in the caps of marked bodies.</summary>
    private const int MarkBytes = 4;

    internal static readonly HashSet<string> GameScripts = new(StringComparer.Ordinal)
    {
        "login.php", "counter.php", "user_counter.php", "batch.php", "gamedata.php", "gift.php", "time.php",
        "version.php", "regist_score.php", "ranking.php", "get_score.php", "migration.php", "notification.php",
        "user_operation.php",
    };

    internal static readonly HashSet<string> CommonScripts = new(StringComparer.Ordinal) { "langpack.php", "coin.php", "lineup.php", "appli.php" };

    internal static readonly HashSet<string> BackupScripts = new(StringComparer.Ordinal) { "server.php", "savedata.php" };

    /// <summary>The largest body a script takes, its end mark included; 0 for a script that takes none.</summary>
    internal static int BodyCap(Route route) => (route.Kind, route.Script) switch
    {
        (Route.Game, "batch.php") => 8 * MiB,
        (Route.Game, "gamedata.php") => 4 * MiB,
        (Route.Game, "migration.php") => MiB + 8 + MarkBytes,
        (Route.Game, "notification.php") => 4 * KiB,
        (Route.Game, "user_operation.php") => 4 * KiB,
        (Route.Common, "langpack.php") => MiB + MarkBytes,
        // Room past the 100 buckets a coin log may hold, so that a longer one is answered by the script's own refusal.
        (Route.Common, "coin.php") => 4 * KiB,
        (Route.Backup, "savedata.php") => MiB + MarkBytes,
        (Route.Support, _) => MiB + MarkBytes,
        _ => 0,
    };

    /// <summary>The payload of a decoded request to a game, common or backup script from the address <paramref name="client"/>.</summary>
    internal byte[] Run(Route route, WireRequest r, string? secret, string client) => (route.Kind, route.Script) switch
    {
        (Route.Game, "login.php") => Text(Login(r, secret, client)),
        (Route.Game, "counter.php") => Text(Counter(r, secret, 0)),
        (Route.Game, "user_counter.php") => Text(Counter(r, secret, 1)),
        (Route.Game, "gamedata.php") => GameData(r, secret),
        (Route.Game, "gift.php") => Gift(r, secret),
        (Route.Game, "time.php") => Checked(r, secret, () => Text(options.Clock().ToString(CultureInfo.InvariantCulture))),
        (Route.Game, "version.php") => Checked(r, secret, () => Text("0")),
        (Route.Game, "regist_score.php") => r.IsPlain ? throw PlainRegistration() : Text(RegistScore(r, secret)),
        (Route.Game, "ranking.php") => Text(Ranking(r, secret)),
        (Route.Game, "get_score.php") => throw NgException.BadAuth(),
        (Route.Game, "migration.php") => Migration(r, secret),
        (Route.Game, "notification.php") => Text(Notification(r, secret)),
        (Route.Game, "user_operation.php") => Text(UserOperation(r, secret)),
        (Route.Game, var friend) when friend.StartsWith("friend", StringComparison.Ordinal) => Friend(r, secret, friend),
        (Route.Common, "langpack.php") => LangPack(r, secret),
        (Route.Common, "coin.php") => Text(Coin(r, secret)),
        (Route.Common, "lineup.php") => Checked(r, secret, () => Lineup(r)),
        (Route.Common, "appli.php") => Checked(r, secret, () => AppList(r)),
        (Route.Backup, "server.php") => Text(SaveServer(r, secret)),
        (Route.Backup, "savedata.php") => Text(SaveData(r, secret)),
        _ => throw NgException.BadParameter(),
    };

    // A script that needs no user still refuses a request naming one without that user's secret.
    private byte[] Checked(WireRequest r, string? secret, Func<byte[]> answer)
    {
        CheckNamedUser(r, secret);
        return answer();
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    private static long ParseLong(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw NgException.BadParameter();

    private static long ToLong(object? v) => Convert.ToInt64(v, CultureInfo.InvariantCulture);

    private static long FriendOf(SqliteConnection c, SqliteTransaction t, long userId) =>
        ToLong(Store.Scalar(c, t, "SELECT friend_id FROM users WHERE user_id = $u", ("$u", userId)));

    /// <summary>The server's time as a database time text.</summary>
    private string Now() =>
        DateTimeOffset.FromUnixTimeMilliseconds(options.Clock()).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // Counts one failed look-up of the kind and refuses the request once ten fell within the window.
    private void CountFailure(SqliteConnection c, SqliteTransaction t, long userId, string kind)
    {
        Store.Execute(c, t, "INSERT INTO failures (user_id, kind, time) VALUES ($u, $k, $t)",
            ("$u", userId), ("$k", kind), ("$t", options.Clock()));
    }

    private bool TooManyFailures(SqliteConnection c, SqliteTransaction t, long userId, string kind, long windowMs) =>
        ToLong(Store.Scalar(c, t, "SELECT COUNT(*) FROM failures WHERE user_id = $u AND kind = $k AND time > $t",
            ("$u", userId), ("$k", kind), ("$t", options.Clock() - windowMs))) >= 10;
}
