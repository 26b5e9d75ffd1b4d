using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The home menus' own panels (the shop menu's video button, the others menu's friend-ID panel), the menus' shared
// step with its act delay, the compact layout of long menus, and the developer's time screen (kind 72) that shifts
// the game clock by whole hours.
public partial class SubForm
{
    /// <summary>Milliseconds in an hour: the unit of the time screen's offset.</summary>
    public const long HOUR_MILLIS = 3_600_000L;

    /// <summary>The steps a chosen menu entry stays highlighted before it acts.</summary>
    public const int MENU_ACT_DELAY = 10;

    /// <summary>The pictures of the menus' panels: the video button and the friend-ID plate (interface), the new badge (common).</summary>
    public const int SEB_VIDEO_BUTTON = 73;
    public const int SEB_FRIEND_ID_PLATE = 70;
    public const int SEB_VIDEO_BADGE = 45;

    /// <summary>The time screen's arrows (common) and its colours.</summary>
    public const int SEB_TIME_ARROW = 42;
    private static readonly int TimeLabelColor = GraphicsContext.GetColorOfRGB(60, 100, 200);
    private static readonly int TimeTextColor = GraphicsContext.GetColorOfRGB(30, 30, 30);
    private static readonly int TimeBoxColor = GraphicsContext.GetColorOfRGB(0, 255, 255);

    // ---- menu layout ----

    /// <summary>Whether a menu of <paramref name="entries"/> entries stands compact: the full pitch would not fit the view.</summary>
    public bool IsCompactMenu(int entries) => (36 * entries) + 42 > VIEW_H;

    /// <summary>The distance between two menu boxes: 36, or 24 in the compact form.</summary>
    public int MenuPitch(int entries) => IsCompactMenu(entries) ? 24 : 36;

    /// <summary>The height of an open menu box: 32, or 20 in the compact form.</summary>
    public int MenuBoxHeight(int entries) => IsCompactMenu(entries) ? 20 : 32;

    /// <summary>The top of the menu box at <paramref name="index"/>: the boxes stand centred above the lowest 42 units.</summary>
    public int MenuBoxY(int index, int entries) => (MenuPitch(entries) * index) + ((VIEW_H - (MenuPitch(entries) * entries) - 42) / 2);

    /// <summary>How far the caption, the badge and the lock stand above their full-size places: 6 units in the compact form.</summary>
    public int MenuTextLift(int entries) => IsCompactMenu(entries) ? 6 : 0;

    // ---- drawing ----

    /// <summary>A home menu: the entries, then the shop menu's video button or the others menu's friend-ID panel.</summary>
    private void DrawHomeMenu(GraphicsContext g)
    {
        DrawMenu(g);
        AppData app = apdat_ ?? AppData.GetInstance();
        if (type_ == TYPE_MENU_SHOP)
        {
            DrawVideoButton(g, app);
        }
        else if (type_ == TYPE_MENU_OTHER)
        {
            DrawFriendIdPanel(g, app);
        }
    }

    /// <summary>
    /// The shop menu's video button in the band under the entries, with its caption; while the offer wall is new, a
    /// badge blinking on a ten-step beat. A tap sets <see cref="select2_"/>, which the step turns into the offer wall.
    /// </summary>
    private void DrawVideoButton(GraphicsContext g, AppData app)
    {
        (int w, int h) = FrameSize(app.InterfaceSeb(SEB_VIDEO_BUTTON), 0);
        int x = (VIEW_W - w) / 2;
        int y = VIEW_H + ((46 - h) / 2) - 46;
        app.resInterface_?.DrawSeb(g, x, y, SEB_VIDEO_BUTTON, 0);
        AppData.DrawTextLayoutShadow(g, VideoCaption(), x + 27, y + 6, 50, 25, AppData.COLOR_BLACK, AppData.COLOR_WHITE, 2,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        if (ShowsVideoBadge(app))
        {
            app.resCom_?.DrawSeb(g, x, y, SEB_VIDEO_BADGE, draw_ / 8 % 2);
        }
        GameView.AddTouch(g, GameView.ID_BOX_ARC, x, y, w, h, GameView.VALUE_SELECT2 + 1, TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(0, 0, 0, 0));
    }

    /// <summary>"動画で\nﾁｹｯﾄGET", each line in the display language (a language pack holds one line a row).</summary>
    public static string VideoCaption() => LT("動画で") + "\n" + LT("ﾁｹｯﾄGET");

    /// <summary>Whether the video button's badge shows now: while the offer wall is new, on the even ten-step beats.</summary>
    public bool ShowsVideoBadge(AppData app) =>
        app is { save_: not null } && app.GetInt(AppData.SAVEI_TAPJOY_NEW) == 0 && update_ / 10 % 2 == 0;

    /// <summary>
    /// The others menu's plate with the player's friend ID, and the line-up's leader standing behind it, clipped at
    /// the plate so that the fighter looks out over its lower edge.
    /// </summary>
    private void DrawFriendIdPanel(GraphicsContext g, AppData app)
    {
        (int w, int h) = FrameSize(app.InterfaceSeb(SEB_FRIEND_ID_PLATE), 1);
        int y = VIEW_H + ((46 - h) / 2) - 46;
        app.resInterface_?.DrawSeb(g, 45, y, SEB_FRIEND_ID_PLATE, 1);
        Migration.DrawButton(g, VIEW_W - 44, y + ((h - 40) / 2), 0);
        string id = FriendData.GetFriendID();
        if (!string.Equals(id, friendIdShown_, StringComparison.Ordinal) || friendIdCaption_ is null)
        {
            friendIdShown_ = id;
            friendIdCaption_ = FriendIdCaption(id);
        }
        AppData.DrawString(g, friendIdCaption_, 45 + (w / 2), y + (h / 2), AppData.COLOR_WHITE,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        if (app.editResidents_.Length > 0 && app.editResidents_[0]?.GetCharacter() is { } leader)
        {
            g.SetClip(0, 0, VIEW_W, y + h - 2);
            try
            {
                leader.DrawPanelChara(g, 57, y + h + 4);
            }
            finally
            {
                g.ClearClip();
            }
        }
    }

    /// <summary>The friend ID the panel shows and its caption, made again only when the ID changes.</summary>
    private string? friendIdShown_;
    private string? friendIdCaption_;

    /// <summary>
    /// "ﾌﾚﾝﾄﾞID  " and the friend ID with its digits grouped by three; an ID that is empty or not all digits (no
    /// service) leaves nothing after the two spaces.
    /// </summary>
    public static string FriendIdCaption(string? friendId)
    {
        string shown = !string.IsNullOrEmpty(friendId) && friendId.All(char.IsAsciiDigit)
            && long.TryParse(friendId, NumberStyles.None, CultureInfo.InvariantCulture, out long id)
            ? AppData.CommaSeparate(id)
            : "";
        return LT("ﾌﾚﾝﾄﾞID  <0>").Replace("<0>", shown, StringComparison.Ordinal);
    }

    /// <summary>The width and height of a sprite's frame; nothing for a missing sprite.</summary>
    private static (int W, int H) FrameSize(Seb? seb, int frame)
    {
        if (seb is null)
        {
            return (0, 0);
        }
        short[] r = seb.GetBoundingRect(frame);
        return (r[2], r[3]);
    }

    // ---- the menus' step ----

    /// <summary>
    /// The home menus' step: the shop menu's video button opens the offer wall; an entry chosen earlier acts once it
    /// has been highlighted for ten steps; in every other step the menu keys run, and an entry they give waits to
    /// act, replacing one already waiting without restarting the count.
    /// </summary>
    /// <returns>Whether the step ended here (the shared close handling is not to run).</returns>
    private bool StepHomeMenu()
    {
        if (AnswerMenuChild())
        {
            return true;
        }
        if (type_ == TYPE_MENU_SHOP && select2_ != 0)
        {
            select2_ = 0;
            TapjoyForm.ShowOfferwall();
            return true;
        }
        if (selectMenu_ != -1)
        {
            frame2_++;
            if (frame2_ >= MENU_ACT_DELAY)
            {
                int chosen = selectMenu_;
                selectMenu_ = -1;
                frame2_ = -1;
                return ActMenuEntry(chosen);
            }
        }
        int[]? entry = FrameMenu();
        if (GetProcessMode() == PROCMODE_FINISH)
        {
            return true;
        }
        if (entry is not null)
        {
            selectMenu_ = entry[0];
            if (type_ == TYPE_MENU_RESIDENT)
            {
                select2_ = entry[0];
            }
        }
        return false;
    }

    /// <summary>The others menu's quit question's tag.</summary>
    public const int DIALOG_ID_QUIT = 200;

    /// <summary>
    /// A closed child's answer: the fighter menu opens the fusion for the base chosen in the base list, or the
    /// ability learning for the learner chosen; a "はい" to the others menu's quit question ends the game. True
    /// when the step ended here.
    /// </summary>
    private bool AnswerMenuChild()
    {
        if (dialog_ is not { } child)
        {
            return false;
        }
        dialog_ = null;
        if (type_ == TYPE_MENU_OTHER && child.dialogId_ == DIALOG_ID_QUIT && child.result_ == 0)
        {
            (formMan_ ?? FormManager.GetInstance()).RemoveAllForms();
            return true;
        }
        if (type_ != TYPE_MENU_RESIDENT || child.result_ == -1)
        {
            return false;
        }
        int kind = (select2_, child.type_) switch
        {
            (MENU_RESIDENT_00, TYPE_GOUSEI_RESIDENT_LIST) => TYPE_RESIDENT_GOUSEI,
            (MENU_RESIDENT_01, TYPE_RESIDENT_LIST) => TYPE_NOURYOKU_SYUUTOKU,
            _ => -1,
        };
        if (kind == -1)
        {
            return false;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if ((uint)child.result_ >= (uint)app.residents_.Count)
        {
            Log.Info("menu " + type_ + ": kind " + child.type_ + " names fighter " + child.result_ + ", which the game lacks");
            return false;
        }
        Push(new SubForm(kind) { human_ = app.residents_[child.result_] });
        return true;
    }

    /// <summary>What a chosen entry opens; an entry whose screen the game lacks is logged and opens nothing.</summary>
    private bool ActMenuEntry(int menuId)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        switch (menuId)
        {
            case MENU_RESIDENT_00:
                app.bgm_ = 4;
                return OpenChild(new SubForm(TYPE_GOUSEI_RESIDENT_LIST) { value2_ = EDIT_LIST_MODE_SELECT, text_ = LT("誰を強化しますか？") });
            case MENU_RESIDENT_01:
                app.bgm_ = 4;
                return OpenChild(new SubForm(TYPE_RESIDENT_LIST) { value2_ = EDIT_LIST_MODE_SELECT_ALL, text_ = LT("誰が能力を覚えますか？") });
            case MENU_RESIDENT_02:
                return Push(new SubForm(TYPE_ITEM_LIST));
            case MENU_RESIDENT_03:
                return Push(new SubForm(TYPE_RESIDENT_CELL_LIST));
            case MENU_RESIDENT_04:
                return Push(new SubForm(TYPE_RESIDENT_LIST) { value2_ = EDIT_LIST_MODE_SHOW });
            case MENU_RESIDENT_05:
                return Push(new SubForm(TYPE_FRIEND_LIST));
            case MENU_SHOP_STAMINA:
                return app.GetStamina() < app.GetStaminaMax()
                    ? Push(new SubForm(TYPE_CONFIRM_STAMINA_KAIHUKU))
                    : Push(MakeDialog(LT("スタミナがいっぱいだよ")));
            case MENU_SHOP_ITEMBOX:
                return Push(new SubForm(TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU));
            case MENU_SHOP_ITEM:
                return Push(new SubForm(TYPE_ITEM_SHOP));
            case MENU_SHOP_RECYCLE:
                return Push(new SubForm(TYPE_RECYCLE_SHOP_TOP));
            case MENU_MENU_00:
                return Push(new FriendForm(FriendForm.TYPE_FRIEND_LIST));
            case MENU_MENU_01:
                OpenRename();
                return true;
            case MENU_MENU_02:
                Push(new SubForm(TYPE_CONFIG));
                return true;
            case MENU_MENU_03:
                Push(new SubForm(TYPE_MANUAL));
                return true;
            case MENU_MENU_04:
                SubForm quit = MakeDialog(LT("ゲームを終了します"), BUTTONSTR_HAI_IIE, 1);
                quit.dialogId_ = DIALOG_ID_QUIT;
                return OpenChild(quit);
            case MENU_MENU_05:
                if (!Canvas.OpenBrowser(Config.URL_SITE))
                {
                    Log.Info("menu " + type_ + ": the site could not be opened");
                }
                return true;
            case MENU_MENU_07:
                return Push(new NewsBoardForm());
            case MENU_MENU_08:
                return Push(new MatchForm(MatchForm.TYPE_MATCHING));
            default:
                Log.Info("menu " + type_ + ": entry " + menuId + " (" + (menuId >= 0 && menuId < MENU_STR.Length ? MENU_STR[menuId] : "") + ") opens nothing yet");
                return false;
        }
    }

    /// <summary>The rename: the name entry opens with the player's name, and <see cref="nameChangeDone"/> takes its answer.</summary>
    private void OpenRename()
    {
        text_ = (FriendData.GetInstance() ?? MyFriend.GetInstance()).GetFriendName();
        string label = ZorviText.LT(NEW_GAME_NAME_LABEL);
        var panel = new InputPanel(label, text_, 16, 2, label.Trim());
        if (ShowInput is { } show)
        {
            show(this, panel);
        }
        else
        {
            panel.Show(canvas_ ?? Canvas.GetInstance(), nameChangeDone);
        }
    }

    /// <summary>
    /// The rename's answer (none when cancelled): a blank name and one with unusable characters are refused with a
    /// message and the old name stays; any other becomes the player's name. The soft labels come back in every case.
    /// </summary>
    public void nameChangeDone(string? text)
    {
        try
        {
            if (!string.IsNullOrEmpty(text))
            {
                text_ = text;
            }
            if ((text_ ?? "").Trim().Length == 0)
            {
                Push(MakeDialog(ZorviText.LT(NEW_GAME_BLANK)));
            }
            else if (FriendData.IsEffectiveRegistName(text_))
            {
                (FriendData.GetInstance() ?? MyFriend.GetInstance()).SetFriendName(text_);
            }
            else
            {
                Push(MakeDialog(ZorviText.LT(NEW_GAME_INVALID)));
            }
        }
        finally
        {
            EndInputCallback();
        }
    }

    // ---- the time screen ----

    /// <summary>
    /// The time screen's set-up: the time elements of the play time so far (the clock without the offset less the
    /// game's creation) and the offset in whole hours.
    /// </summary>
    private void InitTimeAdvance(AppData app)
    {
        list1_ = (int[])app.GetTimeElements(app.GetTimeMillis(false) - app.GetLong(AppData.SAVEL_CREATE_TIME)).Clone();
        value1_ = (int)(app.GetLong(AppData.SAVEL_OFFSETTIME) / HOUR_MILLIS);
    }

    /// <summary>The elapsed time with the offset: days to three places, "と" in grey, hours to two.</summary>
    public string TimeAdvanceText()
    {
        int[] t = list1_ ?? new int[5];
        long hours = (long)value1_ + t[3];
        long days = t[4] + (hours / 24);
        return LT("<0>日 <co=160,160,160>と</co> <1>時間",
            Format(days, 3) + "\t" + Format(hours % 24, 2));
    }

    /// <summary>
    /// The time screen: the window, the elapsed time with the offset, the offset in its box between two arrows, the
    /// start prompt; a tap anywhere confirms.
    /// </summary>
    private void DrawTimeAdvance(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] r = DrawWindow(g, 200, 160, LT("デバッグ用 時間調整"), 8, 32, 21, WNDFLAG_BOX);
        int top = r[WNDRET_BOX_TOP], bottom = r[WNDRET_BOX_BOTTOM];
        if (mode_ == 1)
        {
            AppData.DrawString(g, LT("経過時間"), 120, top + 20, TimeLabelColor, GraphicsContext.ANCHOR_CENTER, 10);
        }
        TextLayout.Draw(g, TimeAdvanceText(), 0, top + 52, VIEW_W, 12, TimeTextColor, 0, GraphicsContext.ANCHOR_CENTER);
        int bx = 100, by = top + 84;
        g.SetColor(TimeBoxColor);
        g.FillRect(bx, by, 40, 12);
        AppData.DrawString(g, "+" + value1_.ToString(CultureInfo.InvariantCulture), bx + 20, by + 6, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        AppData.DrawString(g, LT("タッチで開始します"), 120, bottom + 4, TimeLabelColor, GraphicsContext.ANCHOR_CENTER, 10);
        GameView.AddTouch(GameView.ID_DLGCMD);
        if (app.ComSeb(SEB_TIME_ARROW) is { } arrow)
        {
            int ay = by + 6 - 8;
            GameView.AddTouch(g, GameView.ID_DLGPAGE, bx - 15, ay, arrow, 3, GameView.KEYID_LEFT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(50, 0, 50, 50));
            GameView.AddTouch(g, GameView.ID_DLGPAGE, bx + 40 + 5, ay, arrow, 1, GameView.KEYID_RIGHT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(0, 50, 50, 50));
        }
    }

    /// <summary>
    /// The time screen's step: five steps of waiting, then right adds an hour, left takes one off down to 0, and a
    /// confirmation stores the offset (in 64 bits) and closes.
    /// </summary>
    /// <returns>Whether the screen closed.</returns>
    private bool StepTimeAdvance()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (mode_ == 0)
        {
            frame_++;
            if (frame_ > 4)
            {
                mode_ = 1;
            }
            (formMan_ ?? FormManager.GetInstance()).DrawAllForms();
            return false;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            value1_++;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            value1_ = Math.Max(0, value1_ - 1);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            app.SetLong(AppData.SAVEL_OFFSETTIME, value1_ * HOUR_MILLIS);
            Pop();
            return true;
        }
        return false;
    }
}
