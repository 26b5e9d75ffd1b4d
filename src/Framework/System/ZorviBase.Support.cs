using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The support data transfer: a player's data goes to the support server in pieces of 1 MiB, and data the staff
/// prepared comes back under a code. These requests keep their plain address (no scrambled query) but go as the
/// logged-in player, with the user id and the secret, so that the server knows whose upload, download or delete
/// each is. Offline they fail at once, since nothing can take their place.
/// </summary>
public partial class ZorviBase
{
    private const int SpPiece = 1_048_576;
    private const int SpMaxDownload = 16 * 1024 * 1024;

    /// <summary>The support server's base address without a trailing "/"; empty uses the game server's "sp".</summary>
    public static string SupportServer { get; set; } = "";

    /// <summary>The support server's hidden folder.</summary>
    public static string SupportFolder { get; set; } = "support";

    /// <summary>One piece of an upload: "info" (position 0) or "save" with its piece number.</summary>
    public readonly record struct SpTask(string File, byte[] Data, int Position);

    /// <summary>The support script's address with the product number.</summary>
    public static string URL_SP
    {
        get
        {
            string server = SupportServer.Length > 0 ? SupportServer : (GetInstance().GetHost() ?? "") + "sp";
            return server.TrimEnd('/') + "/" + SupportFolder + "/" + (IsDevelopmentMode() ? "save_debug.php" : "save.php")
                + "?pid=" + Config.PID.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void SpOut(byte[] data, string? name, string? infomation, Exception? error) => SpOut(null, data, name, infomation, error);

    /// <summary>Uploads the data with an information text; the progress reaches 100 after the last piece.</summary>
    /// <exception cref="IOException">"offline" in offline mode.</exception>
    public static void SpOut(Progress? progress, byte[] data, string? name, string? infomation, Exception? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (OfflineMode)
        {
            throw new IOException("offline");
        }
        if (progress != null)
        {
            progress.Value = 0;
        }
        string nameText = SpNameText(name);
        string package = GetInstance().GetPackageName();
        string url = URL_SP + "&ver=" + Config.APPLI_VERSION.ToString(CultureInfo.InvariantCulture) + (error != null ? "&err=1" : "") + "&pkg=" + package;
        string info = "pkg=" + package + (infomation != null ? "\n" + infomation : "");
        SpTask[] tasks = MakeSendDataTask(data, info, error);
        for (int i = 0; i < tasks.Length; i++)
        {
            SpTask task = tasks[i];
            SpConnect(url + "&file=" + task.File + "&index=" + task.Position.ToString(CultureInfo.InvariantCulture) + "&name=" + nameText, task.Data, true);
            if (progress != null)
            {
                progress.Value = (i + 1) * 100 / tasks.Length;
            }
        }
    }

    /// <summary>"(date_time)" in device time, then the URL encoding of a blank and the cleaned name when one remains.</summary>
    internal static string SpNameText(string? name)
    {
        string text = "(" + LocalStamp() + ")";
        if (!string.IsNullOrEmpty(name))
        {
            string bare = name.Replace("\b", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal)
                .Replace("\n", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal).Trim();
            if (bare.Length > 0)
            {
                text += URLEncoder.Encode(" " + bare, "UTF-8");
            }
        }
        return text;
    }

    private static string LocalStamp()
    {
        var calendar = new JCalendar();
        calendar.SetTimeInMillis(JSystem.CurrentTimeMillis());
        return calendar.Get(JCalendar.YEAR).ToString(CultureInfo.InvariantCulture) + "."
            + (calendar.Get(JCalendar.MONTH) + 1).ToString("00", CultureInfo.InvariantCulture) + "."
            + calendar.Get(JCalendar.DAY_OF_MONTH).ToString("00", CultureInfo.InvariantCulture) + "_"
            + calendar.Get(JCalendar.HOUR_OF_DAY).ToString("00", CultureInfo.InvariantCulture) + "."
            + calendar.Get(JCalendar.MINUTE).ToString("00", CultureInfo.InvariantCulture) + "."
            + calendar.Get(JCalendar.SECOND).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The device name of the information text.</summary>
    private static string DeviceName() =>
        Config.ENGINE_EDITOR ? "Editor"
        : Config.APPLI_TYPE == Config.APPLITYPE_ANDROID ? "Android"
        : Config.APPLI_TYPE == Config.APPLITYPE_STEAM ? "Desktop"
        : "iOS";

    /// <summary>The information piece, then the data in pieces of 1 MiB.</summary>
    internal static SpTask[] MakeSendDataTask(byte[] data, string? infomation, Exception? error)
    {
        var text = new StringBuilder();
        text.Append("dev=").Append(Config.GetPlatform()).Append('[').Append(DeviceName()).Append("]\n");
        text.Append("ver=").Append(Config.APPLI_VERSION.ToString(CultureInfo.InvariantCulture)).Append('\n');
        ZorviBase service = GetInstance();
        if (service.CheckUserId())
        {
            text.Append("userid=").Append(service.GetUserId()).Append('\n');
        }
        text.Append("locale=").Append(JLocale.GetDefault().ToString()).Append('\n');
        if (!string.IsNullOrEmpty(infomation))
        {
            text.Append(infomation);
            if (!infomation.EndsWith('\n'))
            {
                text.Append('\n');
            }
        }
        if (error != null)
        {
            text.Append("error=");
            string failed = Http.GetErrorUrl();
            if (failed.Length > 0)
            {
                string last = failed[(failed.LastIndexOf('/') + 1)..];
                int dot = last.LastIndexOf('.');
                text.Append(dot < 0 ? last : last[..dot]);
            }
            text.Append(',').Append(Http.GetErrorCode().ToString(CultureInfo.InvariantCulture)).Append('\n');
            string message = error.ToString();
            int at = message.IndexOf(error.GetType().Name, StringComparison.Ordinal);
            text.Append(at < 0 ? message : message[at..]);
            if (error is ConnectionException connection)
            {
                text.Append(',').Append(connection.GetStatus().ToString(CultureInfo.InvariantCulture));
            }
        }
        var tasks = new List<SpTask> { new("info", Encoding.UTF8.GetBytes(text.ToString()), 0) };
        for (int at = 0, n = 0; at < data.Length; at += SpPiece, n++)
        {
            tasks.Add(new SpTask("save", data[at..Math.Min(data.Length, at + SpPiece)], n));
        }
        return [.. tasks];
    }

    public static byte[] SpIn(string? code) => SpIn(null, code);

    /// <summary>
    /// Downloads the data staged under a code in pieces of 1 MiB and has the server delete it; an empty array when
    /// the server has none (-200). A size below 0 or over 16 MiB, a refusal, or a piece of the wrong length fails.
    /// </summary>
    /// <exception cref="IOException">The download failed, naming the code; "offline" in offline mode.</exception>
    public static byte[] SpIn(Progress? progress, string? code)
    {
        if (OfflineMode)
        {
            throw new IOException("offline");
        }
        if (progress != null)
        {
            progress.Value = 0;
        }
        string version = Config.APPLI_VERSION.ToString(CultureInfo.InvariantCulture);
        string file = string.IsNullOrEmpty(code) ? "save.bin" : URLEncoder.Encode(code, "UTF-8") + ".bin";
        string url = URL_SP + "&ver=" + version + "&load=" + file;
        string named = string.IsNullOrEmpty(code) ? "save.bin" : code;
        byte[] sizeReply = SpConnect(url + "&size=1", null, false);
        if (IsRefusal(sizeReply))
        {
            string[] lines = Encoding.UTF8.GetString(sizeReply).Split('\n');
            if (lines.Length > 1 && lines[1].Trim() == "-200")
            {
                return [];
            }
            throw new IOException("the support download of " + named + " was refused");
        }
        if (!int.TryParse(Encoding.UTF8.GetString(sizeReply).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int size)
            || size < 0 || size > SpMaxDownload)
        {
            throw new IOException("the support download of " + named + " announced no usable size");
        }
        byte[] data = new byte[size];
        for (int offset = 0; offset < size;)
        {
            int length = Math.Min(SpPiece, size - offset);
            byte[] piece = SpConnect(url + "&pos=" + offset.ToString(CultureInfo.InvariantCulture) + "&len="
                + length.ToString(CultureInfo.InvariantCulture), null, false);
            if (IsRefusal(piece))
            {
                throw new IOException("the support download of " + named + " stopped at " + offset);
            }
            if (piece.Length != length)
            {
                throw new IOException("the support download of " + named + " got " + piece.Length + " bytes of " + length + " at " + offset);
            }
            piece.CopyTo(data, offset);
            offset += length;
            if (progress != null)
            {
                progress.Value = (int)((long)offset * 100 / size);
            }
        }
        if (!string.IsNullOrEmpty(code) && !Config.DEBUG)
        {
            SpConnect(URL_SP + "&ver=" + version + "&delete=" + file, null, true);
        }
        return data;
    }

    /// <summary>
    /// Sends a support request as the player: logged in first when the service is not yet, the address given the
    /// standard user id and package name where it lacks them, and the user's secret in its header. Without a user id
    /// it goes as it is, and the server answers an upload with its refusal. The reply is raw unless
    /// <paramref name="check"/> asks for the "OK" check.
    /// </summary>
    public static byte[] SpConnect(string url, byte[]? send, bool check)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (OfflineMode)
        {
            throw new IOException("offline");
        }
        ZorviBase service = GetInstance();
        if (!service.login_)
        {
            service.ConnectLogin(false, false);
        }
        if (!url.Contains("&userid=", StringComparison.Ordinal) && !url.Contains("?userid=", StringComparison.Ordinal))
        {
            url += MakeQuery("userid", service.GetUserId());
        }
        if (!url.Contains("&pkg=", StringComparison.Ordinal) && !url.Contains("?pkg=", StringComparison.Ordinal))
        {
            url += MakeQuery("pkg", service.GetPackageName());
        }
        return Http.Connect(url, send, check, false, service.SecretHeaders())[0];
    }

    private static bool IsRefusal(byte[] reply) => reply.Length >= 2 && reply[0] == 'N' && reply[1] == 'G';
}
