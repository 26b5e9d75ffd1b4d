using System.Collections;
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The web ranking of the account service: a button that a screen draws with a ranking kind, a score and what a tap
/// does (register the score, open the ranking page, or both). Registration needs the account link and sends the
/// score under the account's id; every value the pages get is sealed by the account server first. The form only
/// carries routines and is never pushed; all its state is static, the values of the last drawn button.
/// </summary>
public class RankingForm : MyFormBase
{
    public const int FORMID_RANKING = 912;

    /// <summary>The value of the ranking button's touch area (of kind <see cref="GameView.ID_DLGSEL"/>).</summary>
    public const int BUTTON_VALUE = 20180209;

    public const int PROC_TYPE_OPEN = 10;
    public const int PROC_TYPE_OPEN_ALL = 11;
    public const int PROC_TYPE_SET = 20;
    public const int PROC_TYPE_SET_VIEW = 21;
    public const int PROC_TYPE_SET_OPEN = 22;
    public const int PROC_TYPE_SET_OPEN_ALL = 23;

    public const string ENC_PID_ERR_01 = "E201";
    public const string ENC_PID_ERR_02 = "E202";
    public const string ENC_USRID_ERR_01 = "E211";
    public const string ENC_USRID_ERR_02 = "E212";
    public const string ENC_USRID_ERR_03 = "E213";
    public const string ENC_RET_ERR_01 = "E221";
    public const string ENC_RET_ERR_02 = "E222";

    public const string NOT_LINKED_LOG = "ランキング登録にはゾルヴィアカウント連携が必要です。";
    public const string NO_SCORE_LOG = "登録するランキングデータがありません。";

    public static new IApplication? app_;
    public static Main? main_;
    public static new FormManager? formMan_;

    /// <summary>The score, the ranking kind (decimal text) and the action of the last drawn button.</summary>
    public static string value_ = "";
    public static string type_ = "";
    public static int proc_;

    /// <summary>The last error text shown.</summary>
    public static string msg_ = "";

    /// <summary>The reply of the last registration, until its result page has been opened.</summary>
    public static string ret_ = "";

    public RankingForm() : base(FORMID_RANKING)
    {
        app_ = IApplication.GetCurrentApp();
        main_ = Main.GetInstance();
        formMan_ = FormManager.GetInstance();
    }

    public override string ToString() => "RankingForm";

    public override bool Init()
    {
        base.Init();
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    /// <summary>Keeps the button's values and draws the ranking mark's button at (x, y) in screen coordinates.</summary>
    public static void DrawButton(GraphicsContext g, int x, int y, int type, string value, int proc)
    {
        ArgumentNullException.ThrowIfNull(g);
        value_ = value ?? "";
        type_ = type.ToString(CultureInfo.InvariantCulture);
        proc_ = proc;
        LoginForm.DrawMarkButton(g, Duvizuru.Ranking, Duvizuru.Ranking, x, y, BUTTON_VALUE);
    }

    /// <summary>The ranking button's touches: a release runs the last drawn button's action; false for its own area.</summary>
    public static new bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_VALUE })
        {
            return true;
        }
        if (e.type == TouchEvent.TYPE_UP)
        {
            DoProcRanking(proc_, type_, value_);
        }
        return false;
    }

    /// <summary>Starts the action's routine; 11, 23 and any other value start nothing.</summary>
    public static void DoProcRanking(int proc, string type, string value)
    {
        var form = new RankingForm();
        string pid = Config.PID.ToString(CultureInfo.InvariantCulture);
        IEnumerator? routine = proc switch
        {
            PROC_TYPE_OPEN => form.OpenRankPage(type, pid),
            PROC_TYPE_SET => form.SetRankData(value, type, pid),
            PROC_TYPE_SET_VIEW => form.SetAndViewRankData(value, type, pid),
            PROC_TYPE_SET_OPEN => form.SetAndOpenRankData(value, type, pid),
            _ => null,
        };
        if (routine != null)
        {
            LoginForm.StartRoutine(app_, routine);
        }
    }

    private static bool NoScore(string value) => value.Length == 0 || value == "0";

    public IEnumerator SetRankData(string value, string type, string pid)
    {
        if (!LoginForm.IsLogined())
        {
            Log.Println(NOT_LINKED_LOG);
            yield break;
        }
        if (NoScore(value))
        {
            Log.Println(NO_SCORE_LOG);
            yield break;
        }
        string score = value.Replace(",", "", StringComparison.Ordinal);
        string product = "";
        yield return Encrypt(pid, LoginForm.ENC_KEY_2, r => product = r);
        if (product.Length == 0)
        {
            ShowError(ENC_PID_ERR_01);
            yield break;
        }
        string user = "";
        yield return Encrypt(LoginForm.GetUsrObjId(), LoginForm.ENC_KEY_3, r => user = r);
        if (user.Length == 0)
        {
            ShowError(ENC_USRID_ERR_01);
            yield break;
        }
        string result = "";
        yield return LoginForm.AskOn(app_, "ranking/accessRankData.php", [product, user, type, score], r => result = r);
        ret_ = result;
        Log.Println(result);
        if (result.Length == 0)
        {
            ShowError(ENC_RET_ERR_01);
        }
    }

    public IEnumerator SetAndViewRankData(string value, string type, string pid)
    {
        if (!LoginForm.IsLogined())
        {
            yield break;
        }
        if (!NoScore(value))
        {
            yield return SetRankData(value, type, pid);
        }
        if (ret_.Length == 0)
        {
            yield break;
        }
        ret_ = ret_ + "#" + value;
        string sealedResult = "";
        yield return Encrypt(ret_, LoginForm.ENC_KEY_4, r => sealedResult = r);
        if (sealedResult.Length == 0)
        {
            ShowError(ENC_RET_ERR_02);
            yield break;
        }
        Canvas.OpenBrowser((Config.ZORVI_ACOUNT_SERVER ?? "") + "retSetRanking.php?keyword=" + LoginForm.Enc(sealedResult));
        ret_ = "";
    }

    /// <summary>Starts the registration and the ranking page together; each reads its own replies.</summary>
    public IEnumerator SetAndOpenRankData(string value, string type, string pid)
    {
        if (LoginForm.IsLogined() && !NoScore(value))
        {
            LoginForm.StartRoutine(app_, SetRankData(value, type, pid));
        }
        LoginForm.StartRoutine(app_, OpenRankPage(type, pid));
        yield break;
    }

    public IEnumerator OpenRankPage(string type, string pid)
    {
        string product = "";
        yield return Encrypt(pid, LoginForm.ENC_KEY_1, r => product = r);
        if (product.Length == 0)
        {
            ShowError(ENC_PID_ERR_02);
            yield break;
        }
        string user = "";
        if (LoginForm.IsLogined())
        {
            yield return Encrypt(LoginForm.GetUsrObjId(), LoginForm.ENC_KEY_3, r => user = r);
            if (user.Length == 0)
            {
                ShowError(ENC_USRID_ERR_02);
                yield break;
            }
        }
        Canvas.OpenBrowser((Config.ZORVI_ACOUNT_SERVER ?? "") + "ranking.php?keyword1=" + LoginForm.Enc(product) + "&keyword2="
                           + (user.Length == 0 ? "" : LoginForm.Enc(user)) + "&keyword3=" + type);
    }

    public IEnumerator OpenAllRankPage()
    {
        string user = "";
        if (LoginForm.IsLogined())
        {
            yield return Encrypt(LoginForm.GetUsrObjId(), LoginForm.ENC_KEY_3, r => user = r);
            if (user.Length == 0)
            {
                ShowError(ENC_USRID_ERR_03);
                yield break;
            }
        }
        Canvas.OpenBrowser((Config.ZORVI_ACOUNT_SERVER ?? "") + "scoreRanking.php?keyword=" + (user.Length == 0 ? "" : LoginForm.Enc(user)));
    }

    private static IEnumerator Encrypt(string value, string kind, Action<string> reply) =>
        LoginForm.AskOn(app_, LoginForm.ENCRYPT_SCRIPT, [value, kind], reply);

    private static void ShowError(string code)
    {
        msg_ = LoginForm.ServerError(code);
        (formMan_ ?? FormManager.GetInstance()).Push(SubForm.MakeDialog(msg_));
    }
}
