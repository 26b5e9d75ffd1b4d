using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Util;

namespace Game;

/// <summary>
/// The requests to the game's score server: registering a score, reading the stored scores, a ranking page and a data
/// file. Each builds its address from a configured base, which already ends in the common query and the product
/// number, and sends a blocking GET: call them from a worker thread.
/// </summary>
public partial class AppData
{
    /// <summary>"&amp;" + the key's text followed by the value, or "" when the value is none.</summary>
    public static string MakeQuery(string query, string? param) => param == null ? "" : query + param;

    private static string Version() => "&ver=" + APPLI_VERSION.ToString(CultureInfo.InvariantCulture);

    public static string CgiRegistScoreURL(string? m, string? s, string? r) =>
        Config.URL_REGIST_SCORE + Version() + MakeQuery("&m=", m) + MakeQuery("&s=", s) + MakeQuery("&r=", r);

    /// <summary>Registers a score; the reply's first part, as it came.</summary>
    public static byte[] CgiRegistScore(string? m, string? s, string? r) => Get(CgiRegistScoreURL(m, s, r));

    public static string CgiGetScoreURL(string? m) => Config.URL_GET_SCORE + Version() + MakeQuery("&m=", m);

    /// <summary>Reads the stored scores; the reply's first part, as it came.</summary>
    public static byte[] CgiGetScore(string? m) => Get(CgiGetScoreURL(m));

    public static string CgiRankingURL(string? m, string? r, string? p) =>
        Config.URL_RANKING + Version() + MakeQuery("&m=", m) + MakeQuery("&r=", r) + MakeQuery("&p=", p);

    /// <summary>Reads a ranking page; the reply's first part, as it came.</summary>
    public static byte[] CgiRanking(string? m, string? r, string? p) => Get(CgiRankingURL(m, r, p));

    /// <summary>The address of a data file: the data base, the folder and "/" when one is given, the file and ".dat".</summary>
    public static string PhpDlFileURL(string? dir, string file) =>
        Config.URL_DATA + (dir == null ? "" : dir + "/") + file + ".dat";

    /// <summary>Downloads a data file; every part of the reply.</summary>
    public static byte[][] PhpDlFile(string? dir, string file)
    {
        string url = PhpDlFileURL(dir, file);
        if (Config.DEBUG)
        {
            Log.Info("PhpDlFile " + url);
        }
        return Http.Connect(url, null, false, true);
    }

    private static byte[] Get(string url) => Http.Connect(url, null, false, false)[0];
}
