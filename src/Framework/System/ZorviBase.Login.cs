using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>The login and the player's identities on the game server.</summary>
public partial class ZorviBase
{
    protected SecureString userId_ = new("");
    protected SecureString friendId_ = new("");
    protected SecureString netUserId_ = new("");

    /// <summary>
    /// The secret the server issued with the user id, presented with every request in <see cref="SecretHeader"/>;
    /// 0 for none. Kept in the save block's reserved field, so it travels and is dropped with the identity.
    /// </summary>
    protected long userSecret_;

    protected int pkgId_ = -1;
    protected int latestVersion_;
    protected string[] arguments_ = [];
    protected int[] argumentsInt_ = [];

    public string GetUserId() => userId_.Get();

    public string GetFriendId() => friendId_.Get();

    public string GetNetUserId() => netUserId_.Get();

    public int GetUserIdInt() => int.Parse(GetUserId(), CultureInfo.InvariantCulture);

    public int GetFriendIdInt() => int.Parse(GetFriendId(), CultureInfo.InvariantCulture);

    public int GetNetUserIdInt() => GetNetUserId().Length == 0 ? -1 : int.Parse(GetNetUserId(), CultureInfo.InvariantCulture);

    public bool CheckUserId() => GetUserId().Length > 0;

    public bool CheckFriendId() => GetFriendId().Length > 0;

    public bool CheckNetUserId() => GetNetUserId().Length > 0;

    public void SetNetUserId(string id) => netUserId_ = new SecureString(id ?? "");

    public int GetPackageId() => pkgId_;

    public int GetLatestVersion() => latestVersion_ == 0 ? appliVersion_ : latestVersion_;

    public int GetArgumentsNum() => arguments_.Length;

    public string GetArgument(int index) => index >= 0 && index < arguments_.Length ? arguments_[index] : "";

    public int GetArgumentInt(int index) => index >= 0 && index < argumentsInt_.Length ? argumentsInt_[index] : 0;

    /// <summary>The country code sent with the login.</summary>
    public virtual string GetCountry() => JLocale.GetDefault().GetCountry();

    /// <summary>May replace the login script text and body before the URL is built.</summary>
    public virtual void OnPreConnection(ref string cgi, ref byte[]? body)
    {
    }

    /// <summary>Sees the login exchange after it.</summary>
    public virtual void OnPostConnection(string cgi, byte[]? body, byte[]? reply)
    {
    }

    /// <summary>
    /// Logs in (or, offline, completes the login without a request). True when logged in afterwards; false when the
    /// request failed and the failure is tolerated by the network level.
    /// </summary>
    public virtual bool ConnectLogin(bool enforce, bool retry)
    {
        StartProcess? process = CurrentProcess("login");
        if (!OfflineMode)
        {
            string[]? lines;
            bool wasRetry = Http.IsRetryEnable;
            try
            {
                if (retry)
                {
                    Http.IsRetryEnable = true;
                }
                lines = CgiLogin(GetUserId(), GetCountry(), GetPackageName(), "0");
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception) when (!enforce && !LoginRequired())
            {
                return false;
            }
            finally
            {
                Http.IsRetryEnable = wasRetry;
            }
            SetSystemStartProgress(25);
            if (process != null)
            {
                process.TaskIndex = 1;
            }
            if (lines != null)
            {
                ReadLoginReply(lines);
            }
        }
        if (accountType_ == -1)
        {
            accountType_ = IsDevelopmentMode() ? 0 : 1;
        }
        Save();
        login_ = true;
        if (!OfflineMode)
        {
            Connected(null, null, false);
        }
        SetSystemStartProgress(50);
        if (process != null)
        {
            process.TaskIndex = 2;
        }
        return true;
    }

    private bool LoginRequired() =>
        networkLevel_ == NETLEVEL_HIGH || (networkLevel_ == NETLEVEL_MIDDLE && !CheckNetwork());

    /// <summary>Stores the lines of a login reply; a short reply or a non-numeric line 1, 2 or 5 raises an error naming it.</summary>
    protected void ReadLoginReply(string[] lines)
    {
        if (lines.Length < 5)
        {
            throw new FormatException("the login reply has " + lines.Length + " lines, not 5");
        }
        int latest = ParseLine(lines, 0);
        long time = long.TryParse(lines[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t)
            ? t : throw new FormatException("line 2 of the login reply is not a number");
        int pkg = ParseLine(lines, 4);
        latestVersion_ = latest;
        userId_ = new SecureString(lines[2]);
        friendId_ = new SecureString(lines[3]);
        pkgId_ = pkg;
        if (lines.Length >= 6 && lines[5].Length == 16
            && long.TryParse(lines[5], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long secret) && secret != 0)
        {
            userSecret_ = secret;
        }
        if (lines.Length >= 7)
        {
            arguments_ = lines[6].Split(',');
            argumentsInt_ = [.. arguments_.Select(ParseArgument)];
        }
        ClockTime.SetTime(time, 10);
    }

    private static int ParseLine(string[] lines, int index) =>
        int.TryParse(lines[index].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : throw new FormatException("line " + (index + 1) + " of the login reply is not a number");

    private static int ParseArgument(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }
        return text.StartsWith("0x", StringComparison.Ordinal)
            && int.TryParse(text[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int h) ? h : 0;
    }

    /// <summary>Sends the login request; its reply lines, or null in offline mode.</summary>
    public string[]? CgiLogin(string? userid, string? c, string? pkg, string? r)
    {
        if (OfflineMode)
        {
            return null;
        }
        string cgi = "login.php" + MakeQuery("userid", userid) + MakeQuery("c", c) + MakeQuery("pkg", pkg) + MakeQuery("r", r);
        byte[]? body = null;
        OnPreConnection(ref cgi, ref body);
        byte[] reply = HttpConnect(MakeUrl(cgi, body), body, true);
        OnPostConnection(cgi, body, reply);
        return Encoding.UTF8.GetString(reply).Split('\n');
    }
}
