using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>Push registration and sending, language packs on the common server, and user operations.</summary>
public partial class ZorviBase
{
    /// <summary>Registers the push id with the notification script, without a login or the after-request work.</summary>
    public void ConnectNotificationRegist(string? gcmId)
    {
        if (OfflineMode)
        {
            return;
        }
        string cgi = "notification.php" + MakeQuery("friendid", GetFriendId()) + MakeQuery("mode", "regist") + MakeQuery("gcmid", gcmId);
        HttpConnect(MakeUrl(cgi), null, true);
        gcmId_ = gcmId;
    }

    /// <summary>Sends a push message to a friend; nothing offline or while the notification manager's push is off.</summary>
    public virtual void ConnectNotificationSend(string? friendId, string? text, string? key)
    {
        if (OfflineMode)
        {
            return;
        }
        if (NotifyManager.GetInstance() is { } manager && !manager.IsPushEnable())
        {
            Log.Info("プッシュ通知が無効になっています。ZorviBase.SetPushNotification で有効にしてください。");
            return;
        }
        byte[] body = Encoding.UTF8.GetBytes(text ?? "");
        Connect("notification.php" + MakeQuery("friendid", GetFriendId()) + MakeQuery("mode", "send") + MakeQuery("to_friendid", friendId)
            + MakeQuery("key", key), body);
    }

    private string LangPackCgi(string mode) => (COMMON_SERVER ?? "") + "com/cgi/langpack.php" + MakeQuery("mode", mode);

    /// <summary>True when the server asks for this pack (the reply is 1); false offline.</summary>
    /// <exception cref="FormatException">The reply is not a number.</exception>
    public bool ConnectLangPackCheck(string? file, int ver, int hash)
    {
        if (OfflineMode)
        {
            return false;
        }
        byte[] reply = Connect(LangPackCgi("check") + MakeQuery("file", file) + MakeQuery("ver", ver.ToString(CultureInfo.InvariantCulture))
            + MakeQuery("hash", hash.ToString(CultureInfo.InvariantCulture))) ?? [];
        return int.Parse(Encoding.UTF8.GetString(reply).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>Uploads a pack's text; nothing offline.</summary>
    public void ConnectLangPackSet(string? file, int ver, int hash, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (OfflineMode)
        {
            return;
        }
        Connect(LangPackCgi("set") + MakeQuery("file", file) + MakeQuery("ver", ver.ToString(CultureInfo.InvariantCulture))
            + MakeQuery("hash", hash.ToString(CultureInfo.InvariantCulture)), Encoding.UTF8.GetBytes(data));
    }

    /// <summary>The address of a pack's page: names without blanks or ideographic blanks, not URL-encoded.</summary>
    public string LangPackWebUrl(string file, string? copyFile)
    {
        ArgumentNullException.ThrowIfNull(file);
        static string Bare(string name) => name.Replace(" ", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal);
        string url = (COMMON_SERVER ?? "") + "com/cgi/langpack.php?file=" + Bare(file);
        return string.IsNullOrEmpty(copyFile) ? url : url + "&file2=" + Bare(copyFile);
    }

    /// <summary>Opens a pack's page in the browser.</summary>
    public void ConnectLangPackWeb(string file, string? copyFile) => Canvas.OpenBrowser(LangPackWebUrl(file, copyFile));

    /// <summary>The packs for the device's language; reply parts (none offline).</summary>
    public byte[][] ConnectLangPackLib() =>
        OfflineMode ? [] : Connect(LangPackCgi("lib") + MakeQuery("lang", JLocale.GetDefault().ToString()), null, true, true) ?? [];

    /// <summary>The packs from one language to another; reply parts (none offline).</summary>
    public byte[][] ConnectLangPackLib(string? fromLang, string? toLang) =>
        OfflineMode ? [] : Connect(LangPackCgi("lib") + MakeQuery("from", fromLang) + MakeQuery("lang", toLang), null, true, true) ?? [];

    /// <summary>
    /// A user operation ("2" deletes the account): true when sent, and offline; false without a user id or when the
    /// body cannot be built. A failed request is logged and raised.
    /// </summary>
    public bool ConnectUser(string? operation_mode, string? other)
    {
        if (OfflineMode)
        {
            return true;
        }
        if (!CheckUserId())
        {
            return false;
        }
        byte[] body;
        try
        {
            using var os = new ByteArrayOutputStream();
            StreamUtil.WriteInt(os, GetUserIdInt());
            if (!string.IsNullOrEmpty(other))
            {
                StreamUtil.WriteString(os, other);
            }
            body = os.ToByteArray();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[ZorviBase.ConnectUser] " + e.Message);
            return false;
        }
        try
        {
            Connect("user_operation.php" + MakeQuery("pkg", GetPackageName()) + MakeQuery("c", JLocale.GetDefault().GetCountry())
                + MakeQuery("mode", operation_mode), body);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[ZorviBase.ConnectUser] " + e.Message);
            throw;
        }
        return true;
    }
}
