using System.Collections;
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The link of this installation to the player's account on the maker's web service: a key made on the device,
/// the login page opened in the browser with it, and the account's user object id fetched when the application
/// comes back to the foreground. A non-empty id counts as logged in. Requests go to the account server
/// (<see cref="Config.NUMB_SERVER"/>) as form posts run across frames on the main thread; an empty server address
/// makes no request and counts as an empty reply.
/// </summary>
public static class ZorviAccount
{
    public const string PREF_KEY = "KEY";
    public const string PREF_USROBJID = "USR_OBJ_ID";

    public const string ENC_KEY_0 = "0";
    public const string ENC_KEY_1 = "1";
    public const string ENC_KEY_2 = "2";
    public const string ENC_KEY_3 = "3";
    public const string ENC_KEY_4 = "4";
    public const string ENC_PID_ERR_01 = "E101";
    public const string ENC_PID_ERR_02 = "E102";
    public const string ENC_USRID_ERR_01 = "E111";
    public const string ENC_FRIID_ERR_01 = "E121";
    public const string ENC_FRIID_ERR_02 = "E122";

    /// <summary>The text of the error raised on the main thread.</summary>
    public const string MainThreadMessage = "UIスレッドからは開けません";

    /// <summary>The server error's text, before its code.</summary>
    public const string ServerErrorMessage = "サーバーエラーが発生しました。";

    /// <summary>True from the start of a login-page attempt until it ends; the shell resumes the account while it is set.</summary>
    public static volatile bool openedLoginPage_;

    private static volatile string? userObjectId_;
    private static volatile Exception? error_;
    private static readonly Lock keyLock_ = new();

    public static bool IsOpendLoginPage
    {
        get => openedLoginPage_;
        set => openedLoginPage_ = value;
    }

    /// <summary>The installation key: 12 lower-case hex characters, made and stored on first use.</summary>
    public static string Key
    {
        get
        {
            lock (keyLock_)
            {
                string key = PlayerPrefs.GetString(PREF_KEY, "");
                if (key.Length == 0)
                {
                    key = Guid.NewGuid().ToString("N")[..12];
                    PlayerPrefs.SetString(PREF_KEY, key);
                    PlayerPrefs.Save();
                }
                return key;
            }
        }
    }

    /// <summary>The cached account id; read from the preferences on first use ("" when none).</summary>
    public static string UserObjectId => userObjectId_ ??= PlayerPrefs.GetString(PREF_USROBJID, "");

    public static bool IsLogined => UserObjectId.Length != 0;

    /// <summary>
    /// The account id as <see cref="UserObjectId"/> gives it, read on the main thread: a worker hands the read over
    /// and waits for it. "" when no application runs or none is stored.
    /// </summary>
    public static string ReadUserObjectId()
    {
        if (IApplication.GetCurrentApp() is not { } app)
        {
            return "";
        }
        string id = "";
        app.RunOnUiThread(() => id = UserObjectId, true);
        return id;
    }

    /// <summary>
    /// Opens the login page and waits, polling every 100 ms, until the attempt ends: when the server gave no value
    /// for the page, or when the application came back from the browser and the id was asked for.
    /// </summary>
    /// <returns>Whether the account is logged in afterwards.</returns>
    /// <exception cref="InvalidOperationException">On the main thread, which the attempt needs free.</exception>
    /// <exception cref="ZorviException">The server gave no value for the login page ("E101").</exception>
    public static bool OpenLoginPage()
    {
        IApplication app = IApplication.GetCurrentApp() ?? throw new InvalidOperationException("no application is running");
        if (app.CheckUiThread())
        {
            throw new InvalidOperationException(MainThreadMessage);
        }
        openedLoginPage_ = true;
        error_ = null;
        app.RunOnUiThread(() => Start(app, OpenLoginPageCoroutine(app)), true);
        while (openedLoginPage_)
        {
            JThread.Sleep(100);
        }
        if (error_ is { } e)
        {
            throw e;
        }
        return IsLogined;
    }

    /// <summary>Starts the fetch of the account's user object id on the main thread.</summary>
    public static void UpdateUserObjectId()
    {
        if (IApplication.GetCurrentApp() is not { } app)
        {
            openedLoginPage_ = false;
            return;
        }
        app.RunOnUiThread(() => Start(app, UpdUsrObjIdFromSrv(app)), false);
    }

    /// <summary>The return to the foreground from the login page: the id is fetched again.</summary>
    public static void Resume() => UpdateUserObjectId();

    private static void Start(IApplication app, IEnumerator routine)
    {
        if (app.Engine is not { } engine)
        {
            openedLoginPage_ = false;
            return;
        }
        engine.Scene.Routines.Start(routine);
    }

    /// <summary>
    /// Stores the account id on the device and keeps it as the cached one; the empty text unlinks this installation.
    /// </summary>
    public static void StoreUserObjectId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        PlayerPrefs.SetString(PREF_USROBJID, id);
        PlayerPrefs.Save();
        userObjectId_ = id;
    }

    /// <summary>
    /// Posts the keys as the form fields of the account server's script and hands this request's own reply to
    /// <paramref name="reply"/> ("" for a failure); an empty server address sends nothing and hands "".
    /// </summary>
    public static IEnumerator Post(IApplication app, string script, string[] keys, Action<string> reply)
    {
        string server = Config.NUMB_SERVER ?? "";
        if (server.Length == 0)
        {
            reply("");
            yield break;
        }
        string own = "";
        yield return app.DoProcOnSrv(server + script, keys, r => own = r);
        reply(own);
    }

    private static IEnumerator OpenLoginPageCoroutine(IApplication app)
    {
        string key = Key;
        string value = "";
        yield return Post(app, "getEncKeyOpenSSL.php", [Config.PID.ToString(CultureInfo.InvariantCulture), ENC_KEY_0], r => value = r);
        if (value.Length == 0)
        {
            string text = DuvizUrurary.Language.Language.TranslateText(ServerErrorMessage, false) ?? ServerErrorMessage;
            string message = text + StringUtil.Replace("\n(<0>)", ENC_PID_ERR_01);
            error_ = new ZorviException(message, message, null);
            openedLoginPage_ = false;
            yield break;
        }
        string server = Config.NUMB_SERVER ?? "";
        Canvas.OpenBrowser(server + "html/login.html?" + "keyword1=" + URLEncoder.Encode(value, "UTF-8") + "&keyword2=" + key);
    }

    private static IEnumerator UpdUsrObjIdFromSrv(IApplication app)
    {
        try
        {
            string value = "";
            yield return Post(app, "getUsrObjId.php", [Key], r => value = r);
            if (value.Length != 0)
            {
                StoreUserObjectId(value);
            }
        }
        finally
        {
            openedLoginPage_ = false;
        }
    }

    internal static void ResetForTests()
    {
        openedLoginPage_ = false;
        userObjectId_ = null;
        error_ = null;
    }
}
