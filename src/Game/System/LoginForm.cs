using System.Collections;
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The link of this installation to the player's account on the account service, through web pages opened in the
/// browser: the account button, the queries the other services ask (linked, and as whom), and the routines that
/// open the login, account and friend-search pages. Every value those pages get is sealed by the account server
/// first; this form never sees a key. A form of type -1 only carries the routines: it is never pushed, draws
/// nothing and steps nothing. The key and the id are the framework's account link's, kept in the preferences.
/// </summary>
public class LoginForm : MyFormBase
{
    public const int FORMID_LOGIN = 911;

    /// <summary>The touch kind whose value is <see cref="select_"/>.</summary>
    public const int TOUCH_TYPE_SELECT = 0x20000;

    /// <summary>The value of the account button's touch area (of kind <see cref="GameView.ID_DLGSEL"/>).</summary>
    public const int BUTTON_VALUE = 1;

    /// <summary>A press held longer than this (ms) clears the link on the device and opens the login page.</summary>
    public const long RESET_HOLD_MS = 5000;

    public const string ENC_KEY_0 = ZorviAccount.ENC_KEY_0;
    public const string ENC_KEY_1 = ZorviAccount.ENC_KEY_1;
    public const string ENC_KEY_2 = ZorviAccount.ENC_KEY_2;
    public const string ENC_KEY_3 = ZorviAccount.ENC_KEY_3;
    public const string ENC_KEY_4 = ZorviAccount.ENC_KEY_4;
    public const string ENC_PID_ERR_01 = "E101";
    public const string ENC_PID_ERR_02 = "E102";
    public const string ENC_USRID_ERR_01 = "E111";
    public const string ENC_FRIID_ERR_01 = "E121";
    public const string ENC_FRIID_ERR_02 = "E122";

    /// <summary>The developer log line of a link cleared on the device.</summary>
    public const string RESET_LOG = "アカウント連携をリセットしました";

    /// <summary>The sealing script of the account server.</summary>
    public const string ENCRYPT_SCRIPT = "getEncKeyOpenSSL.php";

    /// <summary>When the account button was pressed (ms); 0 while no press is timed.</summary>
    public static long touchBegin_;

    /// <summary>The last error text shown.</summary>
    public static string msg_ = "";

    /// <summary>Set when a page that may change the link was opened; cleared by the next fetch of the id.</summary>
    public static bool flgLogin;

    public readonly Main? main_;
    public int select_;
    public readonly int type_;
    public readonly string[][] selectButtons_ = [["マイページ", "再ログイン"], ["リセット", "退会"]];

    public LoginForm(int type) : base(FORMID_LOGIN)
    {
        // Bound here, not in Init: the routines' carrier is never pushed, so Init never runs for it.
        app_ = IApplication.GetCurrentApp();
        formMan_ = FormManager.GetInstance();
        main_ = Main.GetInstance();
        touchBegin_ = 0;
        type_ = type;
    }

    public override string ToString() => "LoginForm";

    internal static void ResetForTests()
    {
        touchBegin_ = 0;
        msg_ = "";
        flgLogin = false;
    }

    public override bool Init()
    {
        base.Init();
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
    }

    public override bool Update() => true;

    public override int GetTouchValue(int type, int index) =>
        (type & ~0xFFFF) == TOUCH_TYPE_SELECT ? select_ : base.GetTouchValue(type, index);

    public override void SetTouchValue(int type, int value)
    {
        if ((type & ~0xFFFF) == TOUCH_TYPE_SELECT)
        {
            select_ = value;
        }
        else
        {
            base.SetTouchValue(type, value);
        }
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    // ---- the account button ----

    /// <summary>
    /// The account button at (x, y) in screen coordinates: the linked or the not-linked mark at half size, lit and a
    /// little larger while held, with its touch area over the mark's half-size picture.
    /// </summary>
    public static void DrawButton(GraphicsContext g, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawMarkButton(g, IsLogined() ? Duvizuru.Linked : Duvizuru.Unlinked, Duvizuru.Linked, x, y, BUTTON_VALUE);
    }

    /// <summary>
    /// A half-size mark button of the account service at (x, y) in screen coordinates, lit and scaled by 1.1 while
    /// its area (of kind <see cref="GameView.ID_DLGSEL"/> and the value) is touched; the area comes from the first
    /// sprite of <paramref name="measure"/>.
    /// </summary>
    internal static void DrawMarkButton(GraphicsContext g, Seb? mark, Seb? measure, int x, int y, int value)
    {
        float ox = g.GetOriginX(), oy = g.GetOriginY();
        g.SetOrigin(0, 0);
        try
        {
            bool pressed = GameView.GetInstance().CheckTouch(GameView.ID_DLGSEL, value);
            if (pressed)
            {
                g.PushBlendMode(GraphicsContext.BLEND_COLOR, 255, 255, 255, 128);
                g.PushMatrix(Matrix.ScaleTemporary(1.1f, 1.1f, 0, 0));
            }
            try
            {
                g.PushMatrix(Matrix.ScaleTemporary(0.5f, 0.5f, 0, 0));
                try
                {
                    mark?.Draw(g, x, y, 0, -1);
                }
                finally
                {
                    g.PopMatrix();
                }
            }
            finally
            {
                if (pressed)
                {
                    g.PopMatrix();
                    g.PopBlendMode();
                }
            }
            if (measure?.GetSprite(0, 0) is { } sp)
            {
                GameView.AddTouch(g, GameView.ID_DLGSEL, x + sp[Seb.SP_TRANS_X] / 2, y + sp[Seb.SP_TRANS_Y] / 2, sp[Seb.SP_W] / 2, sp[Seb.SP_H] / 2, value);
            }
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
    }

    /// <summary>
    /// The account button's touches: false when the event was taken. A press starts timing; held past 5 s it clears
    /// the link once and opens the login page; a release checks the link and opens the account or the login page.
    /// </summary>
    public static new bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_VALUE })
        {
            return true;
        }
        switch (e.type)
        {
            case TouchEvent.TYPE_DOWN:
                touchBegin_ = JSystem.CurrentTimeMillis();
                return false;
            case TouchEvent.TYPE_ON:
                if (touchBegin_ > 0 && JSystem.CurrentTimeMillis() - touchBegin_ > RESET_HOLD_MS)
                {
                    var carrier = new LoginForm(-1);
                    carrier.ResetUsrObjId();
                    carrier.Start(carrier.OpenLoginPage());
                    return true;
                }
                return false;
            case TouchEvent.TYPE_UP:
            {
                var carrier = new LoginForm(-1);
                carrier.Start(carrier.CheckOpenPage());
                return false;
            }
            default:
                return false;
        }
    }

    // ---- the link's values ----

    /// <summary>Whether this installation is linked to an account.</summary>
    public static bool IsLogined() => GetUsrObjId().Length != 0;

    /// <summary>The account's id on this device, read on the main thread (a worker waits for it); "" when none.</summary>
    public static string GetUsrObjId()
    {
        if (IApplication.GetCurrentApp() is { } app && !app.CheckUiThread())
        {
            return ZorviAccount.ReadUserObjectId();
        }
        return ZorviAccount.UserObjectId;
    }

    /// <summary>Clears the link on the device.</summary>
    public void ResetUsrObjId()
    {
        ZorviAccount.StoreUserObjectId("");
        if (Config.PRINT)
        {
            Log.Println(RESET_LOG);
        }
    }

    public static bool isOpenLoginPage() => flgLogin;

    /// <summary>The link key, made and stored on first use.</summary>
    public static string GetKey() => ZorviAccount.Key;

    /// <summary>Makes a new link key and stores it.</summary>
    public static void SetKey()
    {
        PlayerPrefs.SetString(ZorviAccount.PREF_KEY, Guid.NewGuid().ToString("N")[..12]);
        PlayerPrefs.Save();
    }

    // ---- routines ----

    /// <summary>Starts a routine on the game's routine runner; nothing without a running engine.</summary>
    internal void Start(IEnumerator routine) => StartRoutine(app_, routine);

    internal static void StartRoutine(IApplication? app, IEnumerator routine)
    {
        if (app?.Engine is { } engine)
        {
            engine.Scene.Routines.Start(routine);
        }
    }

    /// <summary>Fetches the id for the key, then opens the account page when linked, else the login page.</summary>
    public IEnumerator CheckOpenPage()
    {
        yield return GetUsrObjIdFromSrv(GetKey());
        Start(IsLogined() ? OpenMyPage() : OpenLoginPage());
    }

    /// <summary>Fetches the id linked to the key; an empty reply keeps the stored one.</summary>
    public IEnumerator GetUsrObjIdFromSrv(string key)
    {
        string id = "";
        yield return Ask("getUsrObjId.php", [key], r => id = r);
        if (id.Length != 0)
        {
            ZorviAccount.StoreUserObjectId(id);
        }
        flgLogin = false;
        if (Config.PRINT)
        {
            // The id names the player's account: only that one came, and how long it is.
            Log.Println("★" + id.Length.ToString(CultureInfo.InvariantCulture));
        }
    }

    public IEnumerator OpenLoginPage()
    {
        string key = GetKey();
        string product = "";
        yield return Encrypt(Config.PID.ToString(CultureInfo.InvariantCulture), ENC_KEY_0, r => product = r);
        if (product.Length == 0)
        {
            ShowError(ENC_PID_ERR_01);
            yield break;
        }
        string friend = "";
        yield return Encrypt(FriendId(), ENC_KEY_4, r => friend = r);
        if (friend.Length == 0)
        {
            ShowError(ENC_FRIID_ERR_01);
            yield break;
        }
        flgLogin = true;
        Canvas.OpenBrowser((Config.NUMB_SERVER ?? "") + "html/login.html?keyword1=" + Enc(product) + "&keyword2=" + key + "&keyword3=" + Enc(friend));
    }

    public IEnumerator OpenMyPage()
    {
        string key = GetKey();
        (string user, string product) = ("", "");
        yield return SealAccountAndProduct((u, p) => (user, product) = (u, p));
        if (product.Length == 0)
        {
            yield break;
        }
        string friend = "";
        yield return Encrypt(FriendId(), ENC_KEY_4, r => friend = r);
        if (friend.Length == 0)
        {
            ShowError(ENC_FRIID_ERR_02);
            yield break;
        }
        flgLogin = true;
        Canvas.OpenBrowser((Config.ZORVI_ACOUNT_SERVER ?? "") + "mypage.php?keyword=" + Enc(user) + "&keyword1=" + Enc(product) + "&keyword2=" + key
                           + "&keyword3=" + Enc(friend));
    }

    // The sealed account id and product number that the account pages open with; both "" when a sealing was refused,
    // whose code has then been shown.
    private IEnumerator SealAccountAndProduct(Action<string, string> sealedValues)
    {
        string user = "";
        yield return Encrypt(GetUsrObjId(), ENC_KEY_3, r => user = r);
        if (user.Length == 0)
        {
            ShowError(ENC_USRID_ERR_01);
            yield break;
        }
        string product = "";
        yield return Encrypt(Config.PID.ToString(CultureInfo.InvariantCulture), ENC_KEY_0, r => product = r);
        if (product.Length == 0)
        {
            ShowError(ENC_PID_ERR_02);
            yield break;
        }
        sealedValues(user, product);
    }

    public IEnumerator OpenFriendSearch()
    {
        string key = GetKey();
        (string user, string product) = ("", "");
        yield return SealAccountAndProduct((u, p) => (user, product) = (u, p));
        if (product.Length == 0)
        {
            yield break;
        }
        Canvas.OpenBrowser((Config.ZORVI_ACOUNT_SERVER ?? "") + "friend_find.php?keyword=" + Enc(user) + "&keyword1=" + Enc(product) + "&keyword2=" + key);
    }

    // ---- shared by the account service's forms ----

    /// <summary>Posts to the account server's script; the reply is this request's own ("" for a failure).</summary>
    internal IEnumerator Ask(string script, string[] keys, Action<string> reply) => AskOn(app_, script, keys, reply);

    internal static IEnumerator AskOn(IApplication? app, string script, string[] keys, Action<string> reply)
    {
        if (app is null)
        {
            reply("");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return ZorviAccount.Post(app, script, keys, reply);
    }

    private IEnumerator Encrypt(string value, string kind, Action<string> reply) => Ask(ENCRYPT_SCRIPT, [value, kind], reply);

    internal static string Enc(string value) => URLEncoder.Encode(value, "UTF-8");

    private static string FriendId() => DuvizUrurary.Account.ZorviBase.GetInstance().GetFriendId();

    /// <summary>The server-error text with its code in parentheses, as the account forms show it.</summary>
    internal static string ServerError(string code) => LT(ZorviAccount.ServerErrorMessage) + StringUtil.Replace("\n(<0>)", code);

    private void ShowError(string code)
    {
        msg_ = ServerError(code);
        (formMan_ ?? FormManager.GetInstance()).Push(SubForm.MakeDialog(msg_));
    }
}
