using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Surface;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The friend screens' drawing inside the 240 by 240 area centred in the game view, with their touch areas: the
/// rows and buttons write the selection, the whole-screen modes take a touch as a confirmation.
/// </summary>
public partial class FriendForm
{
    private const int Middle = GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE;
    private const int Left = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE;
    private const int Right = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE;
    private static readonly int RowFrame = GraphicsContext.GetColorOfRGB(31, 80, 75);
    private static readonly int EmptyFill = GraphicsContext.GetColorOfRGB(89, 167, 153);

    /// <summary>The nickname as plain text: a "&lt;" never opens markup.</summary>
    public static string Plain(string? name) => (name ?? "").Replace("<", "＜", StringComparison.Ordinal);

    /// <summary>"h時間m分" of a count of minutes.</summary>
    public static string Minutes(int minutes) =>
        ZorviText.LT("<0>時間<1>分", (Math.Max(0, minutes) / 60).ToString(CultureInfo.InvariantCulture) + "\t"
                                      + (Math.Max(0, minutes) % 60).ToString(CultureInfo.InvariantCulture));

    private void DrawMode(GraphicsContext g)
    {
        if (th_ is not null)
        {
            ConnectForm.DrawConnect(g);
            return;
        }
        switch (type_)
        {
            case TYPE_FRIEND_LIST:
                DrawFriendList(g);
                break;
            case TYPE_INPUT_NAME:
            case TYPE_RENAME:
                DrawNameEntry(g);
                break;
            case TYPE_SEARCH:
                DrawSearch(g);
                break;
            case TYPE_APPLY:
                DrawButtons(g, LT("申請"), Plain(friend_?.name_) + LT("さん"), [LT("申請する"), LT("やめる")]);
                break;
            case TYPE_APPLY_CONFIRM:
                DrawButtons(g, LT("申請"), LT("申請しました。"), [LT("友達に知らせよう"), LT("閉じる")]);
                break;
            case TYPE_APPROVE:
                DrawButtons(g, LT("承認"), Plain(friend_?.name_) + LT("さん"), [LT("承認する"), LT("拒否する")]);
                break;
            case TYPE_REFUSE:
                DrawButtons(g, LT("フレンド"), Plain(friend_?.name_) + LT("さん"),
                    [friend_?.state_ == Friend.STATE_FRIEND ? LT("削除") : LT("拒否する"), LT("もどる")]);
                break;
            case TYPE_REFUSE2:
                DrawButtons(g, LT("削除"), Plain(friend_?.name_) + LT("さん"), [LT("削除する"), LT("もどる")]);
                break;
            case TYPE_ERROR_MSG:
            case TYPE_ABOUT_FRIEND:
                DrawFillWindow(g, 0, 20, 224, 200, null, 0);
                textLay_?.Draw(g, 18, 40);
                AppData.DrawString(g, text_, 120, 170, COLOR_BLACK, Middle, 12);
                GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0));
                break;
            case TYPE_APPROVE2:
            case TYPE_PLAY_BONUS2:
            case TYPE_NEW_FRIEND_BONUS2:
                DrawFillWindow(g, 0, 20, 224, 200, null, 0);
                AppData.DrawString(g, type_ == TYPE_PLAY_BONUS2 ? value1_.ToString(CultureInfo.InvariantCulture) : Plain(friend_?.name_),
                    120, 120, COLOR_BLUE, Middle, 12);
                GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0));
                break;
            case TYPE_PLAY_BONUS1:
            case TYPE_NEW_FRIEND_BONUS1:
                DrawFillWindow(g, 0, 20, 224, 200, null, 0);
                if (frame_ >= PLAY_BONUS_END_FRAME)
                {
                    DrawButtonRow(g, 180, [LT("受け取る"), LT("また次回")]);
                }
                break;
        }
    }

    // A window with a box (a touch opens the entry, select_ 0) and buttons under it (select_ 1 on).
    private void DrawButtons(GraphicsContext g, string title, string box, string[] buttons)
    {
        int[] r = DrawFillWindow(g, 0, 20, 224, 200, title, 0);
        int l = r[WNDRET_LEFT], t = r[WNDRET_TOP];
        AppData.FillRect2(g, l + 8, t + 20, 192, 32, RowFrame, COLOR_WHITE);
        AppData.DrawString(g, box, 120, t + 36, COLOR_BLACK, Middle, 12);
        bool boxIsControl = type_ is TYPE_INPUT_NAME or TYPE_RENAME or TYPE_SEARCH;
        if (boxIsControl)
        {
            GameView.AddTouch(g, GameView.ID_DLGSEL, l + 8, t + 20, 192, 32, Tv(GameView.VALUE_SELECT, 0));
        }
        DrawButtonRow(g, t + 110, buttons, boxIsControl ? 1 : 0);
    }

    private void DrawButtonRow(GraphicsContext g, int y, string[] buttons, int first = 0)
    {
        int w = 200 / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            int x = 20 + w * i;
            bool selected = Flat() == first + i;
            AppData.FillRect2(g, x + 2, y, w - 4, 28, RowFrame, selected ? EmptyFill : COLOR_WHITE);
            AppData.DrawString(g, buttons[i], x + w / 2, y + 14, COLOR_BLACK, Middle, 12);
            GameView.AddTouch(g, GameView.ID_DLGSEL, x + 2, y, w - 4, 28, Tv(GameView.VALUE_SELECT, first + i));
        }
    }

    private void DrawFriendList(GraphicsContext g)
    {
        FriendData data = friendData_!;
        int[] r = DrawFillWindow(g, 8, 8, 224, 224, LT("フレンド"), 0);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP], right = r[WNDRET_BOX_RIGHT];
        if (ZorviBase.OfflineMode)
        {
            AppData.DrawString(g, ZorviText.LT(OFFLINE_TEXT), 120, t + 80, COLOR_BLACK, Middle, 12);
            return;
        }
        for (int i = 0; i < FRIEND_LIST_MAX; i++)
        {
            int y = t + 32 * i;
            (RowKind kind, Friend? f) = Row(data, page_, i);
            switch (kind)
            {
                case RowKind.Friend:
                    AppData.FillRect2(g, l + 3, y, 196, 32, RowFrame, COLOR_WHITE);
                    AppData.DrawString(g, Plain(f!.name_) + LT("さん"), l + 10, y + 16, COLOR_BLACK, Left, 10);
                    AppData.DrawString(g, Minutes(f.minute_), right - 10, y + 16, COLOR_RED, Right, 10);
                    break;
                case RowKind.Application:
                    AppData.FillRect2(g, l + 3, y, 196, 32, RowFrame, COLOR_WHITE);
                    AppData.DrawString(g, Plain(f!.name_) + LT("さん"), l + 10, y + 8, COLOR_BLACK, Left, 10);
                    AppData.DrawString(g, LT("から申請があります。"), l + 10, y + 24, COLOR_BLACK, Left, 10);
                    if (data.applyList_.Count > 1)
                    {
                        AppData.DrawString(g, ZorviText.LT("他<0>件", (data.applyList_.Count - 1).ToString(CultureInfo.InvariantCulture)),
                            right - 10, y + 24, COLOR_BLACK, Right, 10);
                    }
                    break;
                case RowKind.Empty:
                    AppData.FillRect2(g, l + 3, y, 196, 32, RowFrame, EmptyFill);
                    AppData.DrawString(g, LT("フレンドを探す"), 120, y + 16, COLOR_WHITE, Middle, 10);
                    break;
                default:
                    continue;
            }
            GameView.AddTouch(g, GameView.ID_DLGSEL, l + 3, y, 196, 32, Tv(GameView.VALUE_SELECT, i));
        }
        DrawButtonRow(g, t + 32 * FRIEND_LIST_MAX + 4, [LT("ﾌﾚﾝﾄﾞ説明"), LT("IDを教える")], FRIEND_LIST_MAX);
    }

    private static readonly int PanelEdge = GraphicsContext.GetColorOfRGB(149, 149, 171);
    private static readonly int PanelFill = GraphicsContext.GetColorOfRGB(204, 206, 241);
    private static readonly int PanelText = GraphicsContext.GetColorOfRGB(207, 245, 255);
    private static readonly int BoxEdge = GraphicsContext.GetColorOfRGB(184, 184, 184);
    private static readonly int BoxText = GraphicsContext.GetColorOfRGB(166, 167, 179);

    // The blue panel under the entries of modes 0, 1 and 3.
    private static void DrawEntryPanel(GraphicsContext g)
    {
        FillRect2(g, 12, 60, 216, 128, PanelEdge, PanelFill);
        DrawGradation(g, 14, 62, 0, 212, 124, 1, 125, 255, 107, 220, 255);
    }

    private static void DrawText(GraphicsContext g, string text, int x, int y, int colour)
    {
        g.SetColor(colour);
        g.DrawString(text, x, y, GraphicsContext.ANCHOR_CENTER);
    }

    // The finger at a point while this form is on top.
    private void DrawFinger(GraphicsContext g, int x, int y)
    {
        if (AppData.GetInstance().resCom_ is { } com && ReferenceEquals((formMan_ ?? FormManager.GetInstance()).GetTopForm(), this))
        {
            com.DrawSeb(g, x, y, AppData.RESCOM_SEB_FINGER_L, 0);
        }
    }

    /// <summary>The nickname entry (mode 0) and the new nickname (mode 1).</summary>
    private void DrawNameEntry(GraphicsContext g)
    {
        DrawEntryPanel(g);
        if (type_ == TYPE_INPUT_NAME)
        {
            DrawText(g, LT("ゲームの前に"), 120, 70, GraphicsContext.GetColorOfRGB(164, 168, 178));
        }
        DrawText(g, LT(type_ == TYPE_INPUT_NAME ? "あなたのﾆｯｸﾈｰﾑを入力してね" : "新しいﾆｯｸﾈｰﾑを入力してね"), 120, 88, PanelText);
        FillRect2(g, 36, 107, 171, 24, BoxEdge, COLOR_WHITE);
        DrawText(g, text_.Length > 0 ? Plain(text_) : LT("ここをタッチ"), 120, 113, BoxText);
        GameView.AddTouch(g, GameView.ID_DLGSEL, 36, 107, 171, 24, Tv(GameView.VALUE_SELECT, 0), TouchOption.Create().Margin(5, 5, 10, 10));
        if (select_ == 0)
        {
            DrawFinger(g, 207, 119);
        }
        DrawText(g, LT("※あとで変更できます※"), 120, 137, PanelText);
        g.SetColor(70, 70, 70);
        int[] ok = AppData.GetInstance().DrawCommand(g, LT("OK"), 120, 163, GraphicsContext.ANCHOR_CENTER, true, 20, select_ == 1, this, loopCounter_);
        GameView.AddTouch(g, GameView.ID_DLGSEL, ok[0], ok[1], ok[2], ok[3], Tv(GameView.VALUE_SELECT, 1), TouchOption.Create().Margin(40, 40, 10, 20));
        resFriend_?.DrawSeb(g, 154, 169, RESFRIEND_SEB_OBJ01, 0);
    }

    /// <summary>The own ID and the search (mode 3).</summary>
    private void DrawSearch(GraphicsContext g)
    {
        DrawEntryPanel(g);
        DrawText(g, LT("あなたのIDはこちら(ﾀｯﾁしてね)"), 120, 70, PanelText);
        FillRect2(g, 36, 85, 171, 24, GraphicsContext.GetColorOfRGB(106, 106, 106), GraphicsContext.GetColorOfRGB(152, 152, 152));
        DrawText(g, GroupedId(FriendData.GetFriendID()), 120, 92, COLOR_WHITE);
        GameView.AddTouch(g, GameView.ID_DLGSEL, 36, 85, 171, 24, Tv(VALUE_ID_BOX, 1), TouchOption.Create().Margin(40, 40, 10, 10));
        DrawText(g, LT("検索はこちら"), 120, 116, PanelText);
        FillRect2(g, 36, 131, 171, 24, BoxEdge, COLOR_WHITE);
        DrawText(g, text_.Length > 0 ? text_ : LT("ここに入力"), 120, 137, BoxText);
        GameView.AddTouch(g, GameView.ID_DLGSEL, 36, 131, 171, 24, Tv(GameView.VALUE_SELECT, 0), TouchOption.Create().Margin(5, 5, 20, 5));
        if (select_ == 0)
        {
            DrawFinger(g, 207, 143);
        }
        g.SetColor(70, 70, 70);
        int[] search = AppData.GetInstance().DrawCommand(g, LT("検索"), 120, 163, GraphicsContext.ANCHOR_CENTER, true, 20, select_ == 1, this, loopCounter_);
        GameView.AddTouch(g, GameView.ID_DLGSEL, search[0], search[1], search[2], search[3], Tv(GameView.VALUE_SELECT, 1), TouchOption.Create().Margin(40, 40, 10, 20));
    }

    /// <summary>A friend id with "," before every third character from the right, never in front.</summary>
    public static string GroupedId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "";
        }
        var text = new System.Text.StringBuilder(id.Length + (id.Length / 3));
        for (int i = 0; i < id.Length; i++)
        {
            if (i > 0 && (id.Length - i) % 3 == 0)
            {
                text.Append(',');
            }
            text.Append(id[i]);
        }
        return text.ToString();
    }
}
