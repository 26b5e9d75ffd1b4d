using System.Globalization;
using System.Text;

namespace DuvizUrurary.Account;

/// <summary>The small requests: the line-up of the maker's applications, scores and the latest version.</summary>
public partial class ZorviBase
{
    private string CommonServer() => COMMON_SERVER ?? "";

    /// <summary>
    /// The line-up list from the common server, without a login; null when the line-up is not refreshed (offline) or
    /// the reply has no parts. (A reply without parts is not an error: that would end the start at every boot.)
    /// </summary>
    public byte[][]? ConnectLineupList(string? time)
    {
        if (!IsUpdateLineup || OfflineMode)
        {
            return null;
        }
        byte[][]? parts = Connect(CommonServer() + "com/cgi/lineup.php" + MakeQuery("mode", "list") + MakeQuery("time", time), null, true, false);
        return parts == null || parts.Length == 0 ? null : parts;
    }

    /// <summary>The line-up images from the common server, without a login; null offline or without a reply.</summary>
    public byte[][]? ConnectLineupImage(string? files) =>
        OfflineMode ? null : Connect(CommonServer() + "com/cgi/lineup.php" + MakeQuery("mode", "img") + MakeQuery("files", files), null, true, false);

    /// <summary>Registers a score; the first reply part unparsed, or null offline.</summary>
    public static byte[]? ConnectRegistScore(string? m, string? s, string? r, string? all) =>
        OfflineMode ? null : Connect("regist_score.php" + MakeQuery("m", m) + MakeQuery("s", s) + MakeQuery("r", r) + MakeQuery("all", all));

    /// <summary>Asks for a score; the first reply part unparsed, or null offline.</summary>
    public static byte[]? ConnectGetScore(string? m) => OfflineMode ? null : Connect("get_score.php" + MakeQuery("m", m));

    /// <summary>A page of a score list; the first reply part unparsed, or null offline.</summary>
    public static byte[]? ConnectRanking(string? m, string? r, string? p) =>
        OfflineMode ? null : Connect("ranking.php" + MakeQuery("m", m) + MakeQuery("r", r) + MakeQuery("p", p));

    /// <summary>Fetches and stores the latest application version (100 offline); a reply that is no number raises.</summary>
    /// <exception cref="FormatException">The reply is not a decimal number.</exception>
    public virtual void ConnectVersion() =>
        latestVersion_ = int.Parse(CgiVersion().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>The version script's reply as text, without a login; "100" offline.</summary>
    public virtual string CgiVersion() => OfflineMode ? "100" : Encoding.UTF8.GetString(HttpConnect(MakeUrl("version.php"), null, true));
}
