/*
 * Puts up a seven-row menu over the Leaderboard and Achievement classes and waits for a rank load
 * on a worker thread. Update works by state_: the menu state moves the selection and hands a
 * confirmed row to Choose, and the receiving state waits for the result dialog. For a rank load
 * Choose starts a thread that executes Run, which polls for the answer and then has the dialog
 * pushed. Worker and Update share state_, th_ and dialogForm_, so the order in which these are
 * written matters. Draw paints by the same state_ and registers the menu's touch areas.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// A developer menu for the platform's social service ("Game Center"): show, load and send scores, show, load,
/// unlock and reset achievements. Off the device nobody is signed in, so every choice shows the sign-in dialog.
/// </summary>
public class SocialForm : LibraryFormBase, JRunnable
{
    public const int FADE_MAX = 8;
    public const int STATE_MAINSELECT = 0;
    public const int STATE_LEADERBOARD = 1;
    public const int STATE_ACHIEVEMENT = 2;
    public const int STATE_LEADERBOARD_RECV = 3;
    public const string SOFTLABEL_CANCEL = "ｷｬﾝｾﾙ";

    /// <summary>
    /// These numbers are at once the row order on screen, the index into menus_ and the value of
    /// select_. Step also relies on the score rows coming first, up to MENU_SEND_SCORE.
    /// </summary>
    public const int MENU_SHOW_SCORES = 0;
    public const int MENU_LOAD_SCORE = 1;
    public const int MENU_SEND_SCORE = 2;
    public const int MENU_SHOW_ACHIEVEMENTS = 3;
    public const int MENU_LOAD_ACHIEVEMENTS = 4;
    public const int MENU_UNLOCK_ACHIEVEMENT = 5;
    public const int MENU_RESET_ACHIEVEMENT = 6;
    public const int MENU_MAX = 7;

    public const string TITLE_SOCIAL_MENU = "Game Center";
    public const int NEW_ICON_VALUE = 20210728;

    private static readonly int Ink = GraphicsContext.GetColorOfRGB(30, 30, 30);

    protected int frame_;
    protected int state_ = -1;
    protected int subState_;
    protected int colorBG_ = GraphicsContext.GetColorOfRGB(0, 0, 0);
    protected int colorFont_ = GraphicsContext.GetColorOfRGB(255, 255, 255);
    protected int colorBold_ = Ink;
    protected FormBase? nextForm_;
    /// <summary>
    /// Set once the result dialog has been pushed and cleared by Update. It is volatile because
    /// PushResult runs on the worker thread when there is no application object.
    /// </summary>
    private volatile DialogForm? dialogForm_;
    private readonly string[] menus_ = ["Show Scores", "Load Scores", "Send Score", "Show Achievements", "Load Achievements", "Unlock Achievement", "Reset Achievement"];
    /// <summary>
    /// Non-null from just before the worker starts until Run ends; both threads write it, hence
    /// volatile.
    /// </summary>
    private volatile JThread? th_;
    protected bool drawConnecting_;
    private readonly Leaderboard.LeaderboardData[]? leaderboards_;
    private readonly Achievement.AchievementData[]? achievements_;
    private int selectLDB_;
    private int selectACV_;

    public SocialForm()
        : base(FORMID_SOCIAL)
    {
        leaderboards_ = Leaderboard.GetData();
        achievements_ = Achievement.GetData();
    }

    public int State => state_;

    public int SelectedLeaderboard => selectLDB_;

    /// <summary>Whether the rank load's worker is running.</summary>
    public bool IsLoading => th_ != null;

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        ChangeState(STATE_MAINSELECT);
        th_ = null;
        return true;
    }

    /// <summary>
    /// The label 戻る must be the text that Update and UpdateMenu pass to IsPushSoftLabel. A change
    /// of state also restarts the frame count.
    /// </summary>
    public void ChangeState(int state)
    {
        SetSoftLabel("", state == STATE_LEADERBOARD_RECV ? SOFTLABEL_CANCEL : "戻る", null, null);
        frame_ = 0;
        state_ = state;
    }

    public void SetState(int state) => ChangeState(state);

    public static bool IsLogin() => ZorviPlugin.IsAuthenticateNativeUser();

    public static DialogForm MakeInductionDialog() =>
        new(0, LT("メッセージ"), LT("この機能を利用するにはGame Centerへのログインが必要です。<br><br>設定アプリ > Game Center"), null, false);

    /// <summary>Menus 1 and 2 need leaderboards, menu 5 achievements; the others are always enabled.</summary>
    public bool IsEnabledMenu(int menuIndex) => menuIndex switch
    {
        MENU_LOAD_SCORE or MENU_SEND_SCORE => leaderboards_ is { Length: > 0 },
        MENU_UNLOCK_ACHIEVEMENT => achievements_ is { Length: > 0 },
        _ => true,
    };

    public string? GetMenuStringID(int menuIndex)
    {
        // The when clause holds for both patterns of its arm, so a null list gives no key for
        // either score row. An empty key becomes null, since DrawMenu takes a non-null result as
        // the sign to add a second line and arrows.
        string? key = menuIndex switch
        {
            MENU_LOAD_SCORE or MENU_SEND_SCORE when leaderboards_ != null => Leaderboard.GetKey(selectLDB_),
            MENU_UNLOCK_ACHIEVEMENT when achievements_ != null => Achievement.GetKey(selectACV_),
            _ => null,
        };
        return string.IsNullOrEmpty(key) ? null : key;
    }

    /// <summary>The message of a finished rank load.</summary>
    public static string RankMessage(int answer) => answer switch
    {
        Leaderboard.RESULT_ERROR_CLOSE => LT("このランキングは現在開催していません。"),
        Leaderboard.RESULT_ERROR_NODATA => LT("このランキングにはまだ登録していません。"),
        Leaderboard.RESULT_ERROR_OS => LT("この機能をご利用になるには[iOS 14～]が必要です。"),
        > 0 => LT(Leaderboard.GetResultRankingLoad()),
        _ => LT("順位を取得できませんでした。") + "\n\n(" + answer.ToString(CultureInfo.InvariantCulture) + ")",
    };

    public override bool Update()
    {
        base.Update();
        frame_++;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        switch (state_)
        {
            case STATE_MAINSELECT:
                UpdateMenu(canvas);
                break;
            case STATE_LEADERBOARD_RECV:
                // A non-null dialogForm_ is read as a dialog already shown and closed, which
                // relies on this form not being updated while the dialog lies on top.
                if (dialogForm_ != null)
                {
                    dialogForm_ = null;
                    ChangeState(STATE_MAINSELECT);
                }
                break;
            case STATE_LEADERBOARD:
            case STATE_ACHIEVEMENT:
                if (IsPushSoftLabel("戻る", 0))
                {
                    ChangeState(STATE_MAINSELECT);
                }
                break;
        }
        return true;
    }

    private void UpdateMenu(Canvas canvas)
    {
        // At least 1, because Step takes the remainder by these lengths and a zero would throw.
        // With one entry or none the index stays 0.
        int l = Math.Max(1, leaderboards_?.Length ?? 0), a = Math.Max(1, achievements_?.Length ?? 0);
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            select_ = (select_ + MENU_MAX - 1) % MENU_MAX;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            select_ = (select_ + 1) % MENU_MAX;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            Step(-1, l, a);
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            Step(1, l, a);
        }
        // Kept apart from the chain above, so a move and a press in the same frame act on the
        // newly selected row.
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (!IsLogin())
            {
                Push(MakeInductionDialog());
                return;
            }
            Choose();
        }
        else if (IsPushSoftLabel("戻る", 0))
        {
            Pop();
        }
    }

    /// <summary>
    /// Rows 0 to 2 step the leaderboard and rows 3 to 6 the achievement, even on rows that show no
    /// key. Adding the length first avoids a negative remainder: with 5 entries, left from entry 0
    /// gives (0 + 5 - 1) % 5 = 4.
    /// </summary>
    private void Step(int delta, int l, int a)
    {
        if (select_ <= MENU_SEND_SCORE)
        {
            selectLDB_ = (selectLDB_ + l + delta) % l;
        }
        else
        {
            selectACV_ = (selectACV_ + a + delta) % a;
        }
    }

    /// <summary>
    /// Called after the login check. A disabled row fails its when clause and matches no other
    /// case, so pressing it does nothing.
    /// </summary>
    private void Choose()
    {
        switch (select_)
        {
            case MENU_SHOW_SCORES:
                Leaderboard.Show();
                break;
            case MENU_LOAD_SCORE when IsEnabledMenu(MENU_LOAD_SCORE):
                Leaderboard.StartRankingLoad();
                // The state must change before the thread starts, since Run gives up at once in
                // any other state. Likewise th_ is assigned before Start: a quick Run could
                // otherwise clear it first, and the late assignment would leave IsLoading true.
                ChangeState(STATE_LEADERBOARD_RECV);
                var thread = new JThread(this);
                th_ = thread;
                thread.Start();
                break;
            case MENU_SEND_SCORE when IsEnabledMenu(MENU_SEND_SCORE):
                // A random score from 0 to 99, seeded from the clock; it goes to the leaderboard
                // picked with left and right.
                int score = new JRandom(JSystem.CurrentTimeMillis()).NextInt(100);
                Leaderboard.Send(selectLDB_, score);
                Log.Info(Leaderboard.GetKey(selectLDB_) + "へ\n" + score.ToString(CultureInfo.InvariantCulture) + "点 を送信しました。");
                break;
            case MENU_SHOW_ACHIEVEMENTS:
                Achievement.Show();
                break;
            case MENU_LOAD_ACHIEVEMENTS:
                Achievement.LoadAll();
                break;
            case MENU_UNLOCK_ACHIEVEMENT when IsEnabledMenu(MENU_UNLOCK_ACHIEVEMENT):
                Achievement.Unlock(selectACV_, 100, true);
                break;
            case MENU_RESET_ACHIEVEMENT:
                Achievement.ResetAll();
                break;
        }
    }

    /// <summary>The rank load: polled every 50 ms until it answers, then its message in a dialog.</summary>
    public void Run()
    {
        try
        {
            if (state_ != STATE_LEADERBOARD_RECV)
            {
                return;
            }
            int answer;
            while ((answer = Leaderboard.IsEndRankingLoad()) == Leaderboard.RESULT_CONNECTING)
            {
                Log.Info("SocialForm.Run(" + answer.ToString(CultureInfo.InvariantCulture) + ")");
                JThread.Sleep(50);
            }
            // RankMessage tests the named error codes first, then takes a positive answer as
            // success; whatever is left gets the general failure text with the number in brackets.
            string message = RankMessage(answer);
            Log.Info("SocialForm.Run(Push)");
            var dialog = new DialogForm(0, LT("メッセージ"), message, null, false);
            dialog.SetDrawBG(false);
            IApplication? app = app_ ?? IApplication.GetCurrentApp();
            // From the worker the push is handed to the UI thread. Without an application object,
            // or when already on that thread, it is done directly.
            if (app != null && !app.CheckUiThread())
            {
                app.RunOnUiThread(() => PushResult(dialog), true);
            }
            else
            {
                PushResult(dialog);
            }
        }
        finally
        {
            // In finally so that IsLoading also turns false when the state check returns early or
            // the load throws.
            th_ = null;
        }
    }

    private void PushResult(DialogForm dialog)
    {
        // The field is written after the push, so Update cannot leave the receiving state before
        // the dialog is there.
        Push(dialog);
        dialogForm_ = dialog;
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        UnhookTouch();
        SetSoftLabel(null, null, GetSoftLabel3(), GetSoftLabel4());
        return true;
    }

    public override string ToString() => "SocialForm:" + state_.ToString(CultureInfo.InvariantCulture);

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        int w = view_?.GetGameWidth() ?? LogicalScreen().Width, h = view_?.GetGameHeight() ?? LogicalScreen().Height;
        int cx = w / 2;
        switch (state_)
        {
            case STATE_LEADERBOARD_RECV:
                g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, 64));
                Duvizuru.DrawConnectingAnim(g, cx, (h / 2) + 12, false);
                break;
            case STATE_LEADERBOARD:
            case STATE_ACHIEVEMENT:
                DrawList(g, w, h, cx);
                break;
            case STATE_MAINSELECT:
                DrawMenu(g, h, cx);
                break;
        }
    }

    /// <summary>A pad glyph at a third of its size about (x, y).</summary>
    private static void DrawGlyph(GraphicsContext g, int glyph, float x, float y)
    {
        // BeginScaled takes x and y by reference, so the glyph is drawn at the coordinates it
        // leaves behind, not the caller's. EndScaled must follow even if drawing throws.
        BuiltInDrawing.BeginScaled(g, 0.3f, ref x, ref y);
        try
        {
            Duvizuru.DrawButtons(g, x, y, glyph, 0, false);
        }
        finally
        {
            BuiltInDrawing.EndScaled(g);
        }
    }

    private void DrawList(GraphicsContext g, int w, int h, int cx)
    {
        _ = w;
        int height = Math.Min(h, 320), x = cx - 120, y = (h / 2) - (height / 2);
        DialogForm.DrawWindow(g, x + 8, y + 8, 224, height - 16);
        g.DrawString(LT(menus_[state_ % 3]), cx, y + 13, GraphicsContext.ANCHOR_CENTER, BuiltInDrawing.TitleColor);
        g.FillRect(x + 8, y + 30, 224, height - 40, BuiltInDrawing.TitleColor);
        g.PushClip(x + 8, y + 30, 224, height - 40);
        try
        {
            // Draws 39 empty row frames, 1248 high in all. The clip cuts them to the list area,
            // 280 high when the window has its full 320, so 8 whole rows and part of a ninth show.
            for (int i = 0; i < 39; i++)
            {
                float top = y + 30 + (32 * i);
                g.DrawRect(x + 8, top, 223, 31, Ink);
            }
        }
        finally
        {
            g.PopClip();
        }
    }

    private void DrawMenu(GraphicsContext g, int h, int cx)
    {
        // Seven rows of 28 and a head of 24 make 220. With h = 320 the window starts at y 50, and
        // row 6 runs from 242 to 270, the window's lower edge.
        int x = cx - 76, height = (MENU_MAX * 28) + 24, y = (h / 2) - (height / 2);
        DialogForm.DrawWindow(g, x, y, 152, height);
        TextLayout.Draw(g, LT(TITLE_SOCIAL_MENU) + "(" + LT(IsLogin() ? "ログイン済み" : "未ログイン") + ")", x + 3, y + 4, 146, 13,
            BuiltInDrawing.TitleColor, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        Seb? window = Duvizuru.Window;
        for (int i = 0; i < MENU_MAX; i++)
        {
            int r = y + 24 + (28 * i);
            bool selected = i == select_;
            if (!IsEnabledMenu(i))
            {
                // Push and pop ask the same question. Its answer cannot change in between, as the
                // lists are readonly fields, so the two stay balanced.
                g.PushBlendMode(GraphicsContext.BLEND_COLOR, 128, 128, 128, 255);
            }
            try
            {
                window?.DrawHorizontalLayer(g, x + 16, r + 6, 118, selected ? 2 : 1, 0);
            }
            finally
            {
                if (!IsEnabledMenu(i))
                {
                    g.PopBlendMode();
                }
            }
            string label = LT(menus_[i]);
            if (GetMenuStringID(i) is { } key)
            {
                label += "<br>(" + key + ")";
                DrawGlyph(g, 12, x, r + 14);
                DrawGlyph(g, 14, x + 150, r + 14);
                // Each arrow area is a 28 × 28 square about its glyph's centre, at x or x + 150.
                // The row index travels in the value, so a touch names its row as well as the key
                // in its option.
                AddTouch(ID_ARROW, x - 14, r, 28, 28, VALUE_SELECT | i, Surface.TouchOption.Create([VALUE_KEY | 16]));
                AddTouch(ID_ARROW, x + 136, r, 28, 28, VALUE_SELECT | i, Surface.TouchOption.Create([VALUE_KEY | 18]));
            }
            TextLayout.Draw(g, label, x + 20, r + 4, 110, 20, selected ? BuiltInDrawing.SelectedTextColor : BuiltInDrawing.TextColor, 6,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            AddTouch(ID_DLGCMD, x, r, 150, 28, VALUE_SELECT | i, null);
        }
    }
}
