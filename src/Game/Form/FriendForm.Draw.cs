/*
 * Draws the friend form's modes and, in the same pass, registers the areas that can be touched.
 * DrawMode is the entry: after its two guards it picks one drawing method by type_. Most of those
 * open a window with DrawWindow and place their contents from the edges it returns. Selection,
 * frame counter and friend data are only read here, so a touch acts through the value handed to
 * GameView.AddTouch and never changes the selection directly. What this drawing does keep for
 * itself is the cached texts, the title and row memos, the last sound frame and the note that a
 * missing friend was logged.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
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
    private static readonly int RowFrame = GraphicsContext.GetColorOfRGB(31, 80, 75);
    /// <summary>
    /// Fills the rows that invite a search, which carry white text; rows with a friend or an
    /// application are filled white instead.
    /// </summary>
    private static readonly int EmptyFill = GraphicsContext.GetColorOfRGB(89, 167, 153);

    /// <summary>The nickname as plain text: a "&lt;" never opens markup.</summary>
    public static string Plain(string? name) => (name ?? "").Replace("<", "＜", StringComparison.Ordinal);

    /// <summary>"h時間m分" of a count of minutes.</summary>
    public static string Minutes(int minutes) =>
        ZorviText.LT("<0>時間<1>分", (Math.Max(0, minutes) / 60).ToString(CultureInfo.InvariantCulture) + "\t"
                                      + (Math.Max(0, minutes) % 60).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// At most one mode method runs per call, and a type_ without a case draws nothing. Modes that
    /// share a method are told apart again inside it by type_, so a new mode added to a shared case
    /// must also be handled there.
    /// </summary>
    private void DrawMode(GraphicsContext g)
    {
        // This test comes first: while th_ is set only the connection picture is drawn, no mode
        // method runs, and so none of their touch areas is added.
        if (th_ is not null)
        {
            ConnectForm.DrawConnect(g);
            return;
        }
        if (MissingFriend())
        {
            // A screen about a friend pushed without one has nothing to show; it is told once, and back closes it.
            if (!missingFriendLogged_)
            {
                // DrawMode comes by here again on later draws, so the flag is what keeps this to a
                // single log entry for the form.
                missingFriendLogged_ = true;
                Log.Info(ToString() + " was opened without its friend and draws nothing");
            }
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
            case TYPE_APPROVE:
            case TYPE_REFUSE:
            case TYPE_REFUSE2:
                DrawConfirmation(g);
                break;
            case TYPE_APPLY_CONFIRM:
                DrawApplied(g);
                break;
            case TYPE_APPROVE2:
                DrawApproved(g);
                break;
            case TYPE_ERROR_MSG:
                DrawErrorMessage(g);
                break;
            case TYPE_ABOUT_FRIEND:
                DrawAboutFriend(g);
                break;
            case TYPE_PLAY_BONUS1:
            case TYPE_NEW_FRIEND_BONUS1:
                DrawBonusNotice(g);
                break;
            case TYPE_PLAY_BONUS2:
            case TYPE_NEW_FRIEND_BONUS2:
                DrawBonusReport(g);
                break;
        }
    }

    /// <summary>A command of this form: the application's command with this form and its loop counter.</summary>
    public int[] DrawCommand(GraphicsContext g, string? text, int x, int y, int anchor, bool active, int margin, bool cursor) =>
        AppData.GetInstance().DrawCommand(g, text, x, y, anchor, active, margin, cursor, this, loopCounter_);

    /// <summary>
    /// Fixes the anchor at 0 and the margin at 1. Both short overloads end in the full one above,
    /// which adds this form and its loop counter.
    /// </summary>
    public int[] DrawCommand(GraphicsContext g, string? text, int x, int y, bool active, bool cursor) =>
        DrawCommand(g, text, x, y, 0, active, 1, cursor);

    public int[] DrawCommand(GraphicsContext g, string? text, int x, int y, int anchor, bool active, bool cursor) =>
        DrawCommand(g, text, x, y, anchor, active, 1, cursor);

    /// <summary>
    /// The size Text passes for its strings. DrawText further down gives no size and so draws with
    /// whatever font the graphics context holds.
    /// </summary>
    private const int TextSize = 10;
    private static readonly int NoteColour = GraphicsContext.GetColorOfRGB(181, 181, 186);
    private static readonly int DeleteColour = GraphicsContext.GetColorOfRGB(55, 55, 55);
    private static readonly int AquaText = GraphicsContext.GetColorOfRGB(0, 128, 255);
    /// <summary>
    /// The list rows are 32 high and 32 apart, so they already touch. Widening them upward or
    /// downward would make neighbouring rows overlap.
    /// </summary>
    private static readonly TouchOption RowMargins = TouchOption.Create().Margin(5, 5, 0, 0);
    private static readonly TouchOption CommandMargins = TouchOption.Create().Margin(20, 20, 10, 10);
    /// <summary>
    /// Mirrors LaterMargins in its first two numbers, since the two commands of the bonus notice
    /// stand side by side.
    /// </summary>
    private static readonly TouchOption TakeMargins = TouchOption.Create().Margin(20, 10, 15, 15);
    private static readonly TouchOption LaterMargins = TouchOption.Create().Margin(10, 20, 15, 15);
    private static readonly TouchOption LowestPriority = TouchOption.Create(TouchOption.FLAG_MIN_PRIORITY);

    // The texts drawn every frame, kept until what they show changes.
    private readonly TextCache texts_ = new();

    /// <summary>
    /// Keeps finished texts under their template and argument together. A changed name or number is
    /// simply another key, so nothing has to be invalidated when the data changes.
    /// </summary>
    private sealed class TextCache
    {
        private readonly Dictionary<(string Template, string Arg), string> filled_ = [];

        /// <summary>
        /// Several arguments travel in one string separated by tabs, as Hours does: "2\t5" fills
        /// &lt;0&gt; with 2 and &lt;1&gt; with 5.
        /// </summary>
        public string Fill(string template, string arg)
        {
            if (!filled_.TryGetValue((template, arg), out string? text))
            {
                // The size is tested before the new text is added, so the cache holds at most 65
                // entries. The next miss after that empties it and starts again with one, which
                // bounds memory when names and minutes keep changing.
                if (filled_.Count > 64)
                {
                    filled_.Clear();
                }
                text = ZorviText.LT(template, arg);
                filled_[(template, arg)] = text;
            }
            return text;
        }
    }

    /// <summary>
    /// Ready strings for 0 to 99, so the small numbers drawn again and again allocate nothing.
    /// </summary>
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// The range test guards the table index: 7 returns the shared "7", while 100 or a negative
    /// number is formatted anew.
    /// </summary>
    private static string Number(int n) => n is >= 0 and < 100 ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Negative minutes count as 0. The parts are not padded: 125 minutes become "2\t5", and the
    /// template puts them in as 2 and 5.
    /// </summary>
    private string Hours(string template, int minutes)
    {
        int m = Math.Max(0, minutes);
        return texts_.Fill(template, Number(m / 60) + "\t" + Number(m % 60));
    }

    private string HoursText(int minutes) => HoursMemo(ref hoursMemo_, "<0>時間<1>分", minutes);

    private string PlayText(int minutes) => HoursMemo(ref playMemo_, "ﾌﾟﾚｲ <0>時間<1>分", minutes);

    /// <summary>
    /// Each template needs a memo of its own. HoursMemo compares only the minute count, so two
    /// templates sharing one memo would return each other's text for equal minutes.
    /// </summary>
    private (int Minutes, string? Text) hoursMemo_ = (-1, null);
    private (int Minutes, string? Text) playMemo_ = (-1, null);
    private (int Minutes, string? Text) gainMemo_ = (-1, null);

    // A one-entry memo: the last minute count's text, so the same count allocates nothing.
    private string HoursMemo(ref (int Minutes, string? Text) memo, string template, int minutes)
    {
        // The null test forces the first fill. The starting count of -1 alone would not, because a
        // caller may pass -1 as well. The memo is passed by reference so that the new pair lands
        // in the caller's field.
        if (memo.Text is null || memo.Minutes != minutes)
        {
            memo = (minutes, Hours(template, minutes));
        }
        return memo.Text;
    }

    /// <summary>
    /// Plain runs before the name enters the template, so a "&lt;" in a nickname cannot be taken
    /// for markup. Without a friend the name part is empty.
    /// </summary>
    private string Name(Friend? f) => texts_.Fill("<0>さん", Plain(f?.name_));

    private static void Text(GraphicsContext g, string? text, int x, int y, int colour, int anchor = GraphicsContext.ANCHOR_CENTER) =>
        AppData.DrawString(g, text, x, y, colour, anchor, TextSize);

    /// <summary>
    /// Draws nothing while the friend pictures are not loaded, so callers need no null test.
    /// </summary>
    private void DrawFriendSeb(GraphicsContext g, int x, int y, int seb, int frame) => resFriend_?.DrawSeb(g, x, y, seb, frame);

    /// <summary>
    /// Callers use the result as a divisor for their frame counters, hence the floor of 1. A
    /// missing resource or animation gives 1, and any counter modulo 1 is frame 0.
    /// </summary>
    private static int FrameCount(int seb) => Math.Max(1, resFriend_?.GetSeb(seb)?.GetMaxFrame() ?? 1);

    /// <summary>
    /// Falls back to the global form manager while the form has none of its own. Only the same
    /// object counts as top, not another form of the same kind.
    /// </summary>
    private bool IsTop() => ReferenceEquals((formMan_ ?? FormManager.GetInstance()).GetTopForm(), this);

    private void DrawCommon(GraphicsContext g, int x, int y, int seb)
    {
        AppData.GetInstance().resCom_?.DrawSeb(g, x, y, seb);
    }

    private const int RESCOM_SEB_PUSH = 8;

    // A pair of commands under a box: the first left of the middle, the second right of it.
    private void DrawCommandPair(GraphicsContext g, int[] r, string first, string second, int firstX, int secondX)
    {
        // The colour is set again before the second command, so that one does not depend on what
        // drawing the first leaves behind.
        g.SetColor(COLOR_BLACK);
        int y = r[WNDRET_BOX_BOTTOM] - 19;
        // select_ decides both the active look and the cursor. The four numbers returned are
        // passed on as the touch rectangle, so the touch area follows the drawn command, and its
        // value 0 or 1 matches the select_ it stands for.
        int[] a = DrawCommand(g, first, firstX, y, GraphicsContext.ANCHOR_CENTER, select_ == 0, 10, select_ == 0);
        GameView.AddTouch(g, GameView.ID_DLGSEL, a[0], a[1], a[2], a[3], Tv(GameView.VALUE_SELECT, 0), CommandMargins);
        g.SetColor(COLOR_BLACK);
        int[] b = DrawCommand(g, second, secondX, y, GraphicsContext.ANCHOR_CENTER, select_ == 1, 10, select_ == 1);
        GameView.AddTouch(g, GameView.ID_DLGSEL, b[0], b[1], b[2], b[3], Tv(GameView.VALUE_SELECT, 1), CommandMargins);
    }

    private void DrawMarks(GraphicsContext g, int[] r)
    {
        DrawFriendSeb(g, r[WNDRET_BOX_LEFT] + 13, r[WNDRET_BOX_TOP] + 13, RESFRIEND_SEB_EXCLAMATION_MARK00, 0);
        DrawFriendSeb(g, r[WNDRET_BOX_RIGHT] - 34, r[WNDRET_BOX_TOP] + 13, RESFRIEND_SEB_EXCLAMATION_MARK00, 0);
    }

    /// <summary>The confirmations of apply, approve, refuse and delete (modes 4, 6, 8 and 9).</summary>
    private void DrawConfirmation(GraphicsContext g)
    {
        // The returned array holds the window's and the inner box's edges under the WNDRET
        // indexes. Contents are placed from those, so a new window size moves them along, apart
        // from the fixed centre x of 120.
        int[] r = DrawWindow(g, 212, 118, LT("確認"), 5, 6, 7, 0);
        DrawMarks(g, r);
        int t = r[WNDRET_BOX_TOP];
        // The last question before deleting takes the place of both lines, name and play time,
        // with one text laid out in a field 180 by 28.
        if (type_ == TYPE_REFUSE2)
        {
            TextLayout.Draw(g, texts_.Fill("<0>さん\nを削除しますか?", Plain(friend_?.name_)), 30, t + 11, 180, 28, DeleteColour, 4,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        }
        else
        {
            Text(g, Name(friend_), 120, t + 11, COLOR_BLACK);
            Text(g, PlayText(friend_?.minute_ ?? 0), 120, t + 27, COLOR_BLACK);
        }
        // The last arm serves both TYPE_REFUSE and TYPE_REFUSE2. The command labels below part
        // them again: TYPE_REFUSE offers deletion when the friend's state is STATE_FRIEND and
        // refusal otherwise, so one mode covers established friends and open applications.
        string note = type_ switch
        {
            TYPE_APPLY => "承認まで時間がかかります",
            TYPE_APPROVE => "反映まで時間がかかります",
            _ => "※相手には通知されません※",
        };
        Text(g, LT(note), 120, t + 46, NoteColour);
        (string first, string second) = type_ switch
        {
            TYPE_APPLY => ("申請する", "やめる"),
            TYPE_APPROVE => ("承認する", "拒否する"),
            TYPE_REFUSE => (friend_?.state_ == Friend.STATE_FRIEND ? "削除する" : "拒否する", "もどる"),
            _ => ("削除する", "もどる"),
        };
        int l = r[WNDRET_BOX_LEFT], w = r[WNDRET_BOX_WIDTH];
        // The commands sit at the thirds of the box, moved 16 outward. With l = 20 and w = 200
        // that gives 20 + 66 - 16 = 70 and 20 + 133 + 16 = 169, as integer division drops the
        // fractions.
        DrawCommandPair(g, r, LT(first), LT(second), l + w / 3 - 16, l + 2 * w / 3 + 16);
    }

    /// <summary>The application sent (mode 5).</summary>
    private void DrawApplied(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 232, 118, LT("報告"), 4, 6, 7, 0);
        int t = r[WNDRET_BOX_TOP];
        Text(g, Name(friend_), 120, t + 11, COLOR_BLACK);
        Text(g, LT("に申請しました。"), 120, t + 27, COLOR_BLACK);
        Text(g, LT("許可されるまでお待ちください"), 120, t + 46, NoteColour);
        int l = r[WNDRET_BOX_LEFT], w = r[WNDRET_BOX_WIDTH];
        // Both commands stand 8 further right than in the confirmations, which gives the longer
        // first label more room on its left.
        DrawCommandPair(g, r, LT("友達に知らせよう"), LT("閉じる"), l + w / 3 - 8, l + 2 * w / 3 + 24);
    }

    // The jumping figure and, from frame 30 to 45, the burst beside it with its sound at frame 30.
    private void DrawJumpAndBurst(GraphicsContext g, int l, int t, int burstX)
    {
        int f = frame_;
        // The figure rests on picture 0 until frame 30 and then follows the counter. It therefore
        // enters the animation at 30 modulo its length: with 8 pictures the jump starts at picture
        // 6.
        DrawFriendSeb(g, l + 46, t + 70, RESFRIEND_SEB_JUMP_ASSIST01, (f < 30 ? 0 : f) % FrameCount(RESFRIEND_SEB_JUMP_ASSIST01));
        if (f is >= 30 and <= 45)
        {
            // Each burst picture stays for 4 frames: frames 30 to 33 show picture 0 and frames 42
            // to 45 picture 3. The range test above keeps the picture number within 0 to 3.
            DrawFriendSeb(g, burstX, t + 23, RESFRIEND_SEB_EFFECT00, (f - 30) / 4);
            // The same frame_ may be drawn more than once. Remembering the frame keeps the sound
            // to one start instead of one per draw.
            if (f == 30 && soundFrame_ != f)
            {
                soundFrame_ = f;
                AppData.GetInstance().PlaySe(26);
            }
        }
    }

    /// <summary>
    /// The frame whose sound has been started; -1 matches no frame. DrawJumpAndBurst and
    /// DrawBonusReport share it.
    /// </summary>
    private int soundFrame_ = -1;

    // Rich text uncovered one row per frame from the top of the text box.
    private void DrawUncovered(GraphicsContext g, string text, int x, int t, int w, int anchor)
    {
        // The clip starts at t + 41 and grows by one row per frame: at frame 10 ten rows show. The
        // limit of 199 - t stops it at (t + 41) + (199 - t) = 240, the bottom of the area.
        g.SetClip(0, t + 41, 240, Math.Min(199 - t, frame_));
        try
        {
            TextLayout.Draw(g, text, x, t + 41, w, 30, COLOR_BLACK, 4, anchor);
        }
        finally
        {
            // Released even when laying out the text throws, as otherwise later drawing would stay
            // cut to this strip.
            g.ClearClip();
        }
    }

    /// <summary>The friend approved (mode 7): the figure jumps, the text uncovers, the push mark invites a touch.</summary>
    private void DrawApproved(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 212, 132, LT("フレンドの承認"), 5, 6, 21, 0);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP];
        DrawFriendSeb(g, l + 4, t + 6, RESFRIEND_SEB_FOUNDATION, 0);
        // The burst gets the figure's own x, l + 46, so it appears over the figure; the bonus
        // report places it further left, over the ticket.
        DrawJumpAndBurst(g, l, t, l + 46);
        DrawFriendSeb(g, l + 94, t + 13, RESFRIEND_SEB_EXCLAMATION_MARK00, 0);
        Text(g, LT("フレンド増加"), l + 124, t + 19, AquaText, GraphicsContext.ANCHOR_LEFT);
        // The template carries markup for the colour and the line break, so the nickname has to go
        // through Plain to stay mere text inside it.
        DrawUncovered(g, texts_.Fill("<co=0070FF><0>さん</co><br>を承認しました。", Plain(friend_?.name_)), l + 102, t, 100,
            Jp() ? GraphicsContext.ANCHOR_LEFT : GraphicsContext.ANCHOR_CENTER);
        if (frame_ > 23)
        {
            DrawCommon(g, r[WNDRET_RIGHT] - 8, r[WNDRET_BOTTOM] - 8, RESCOM_SEB_PUSH);
        }
        Text(g, LT("ｹﾞｰﾑを進めるとﾎﾞｰﾅｽがあるかも"), 120, GetBoxFooterY(r[WNDRET_BOX_BOTTOM]), COLOR_BLACK);
        // The area is added from the first frame, whether or not the push mark is showing yet, and
        // covers the whole 240 by 240.
        GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0));
    }

    /// <summary>The error message (mode 10).</summary>
    private void DrawErrorMessage(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 212, 118, LT("報告"), 5, 6, 7, 0);
        DrawMarks(g, r);
        // The message is a layout prepared elsewhere; without one this line draws nothing and the
        // window keeps its title, marks and the note from text_.
        textLay_?.Draw(g, r[WNDRET_BOX_LEFT] + 34, r[WNDRET_BOX_TOP] + 8);
        Text(g, text_, 120, r[WNDRET_BOX_TOP] + 61, NoteColour);
        DrawCommon(g, r[WNDRET_RIGHT] - 11, r[WNDRET_BOTTOM] - 11, RESCOM_SEB_PUSH);
        GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0));
    }

    /// <summary>What friends are (mode 11), with two talking figures and the close command.</summary>
    private void DrawAboutFriend(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 224, 173, LT("フレンドについて"), 10, 5, 25, 0);
        textLay_?.Draw(g, r[WNDRET_BOX_LEFT], r[WNDRET_BOX_TOP]);
        int b = r[WNDRET_BOX_BOTTOM] - 5;
        // These figures run on loopCounter_, not frame_. Each is reduced by its own animation
        // length, so the two may differ in length.
        DrawFriendSeb(g, r[WNDRET_BOX_LEFT] + 17, b, RESFRIEND_SEB_TALK_ASSIST01R, loopCounter_ % FrameCount(RESFRIEND_SEB_TALK_ASSIST01R));
        DrawFriendSeb(g, r[WNDRET_BOX_RIGHT] - 17, b, RESFRIEND_SEB_TALK_ASSIST00D, loopCounter_ % FrameCount(RESFRIEND_SEB_TALK_ASSIST00D));
        g.SetColor(COLOR_BLACK);
        // The returned rectangle is not needed, because the touch area that closes the screen is
        // the whole 240 by 240 added next.
        DrawCommand(g, LT("閉じる"), 120, GetBoxFooterY(r[WNDRET_BOX_BOTTOM]), GraphicsContext.ANCHOR_CENTER, true, 10, true);
        GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0), LowestPriority);
    }

    private static bool Quality()
    {
        AppData app = AppData.GetInstance();
        // The save is tested first, so the setting is not asked for before one exists; until then
        // quality counts as off.
        return app.save_ is not null && app.GetInt(AppData.SAVEI_QUALITY) != 0;
    }

    // The home screen's view rectangle: the game form's own below this one, else the whole game view, and before the
    // view has a size the screens' own 240 by 240 area.
    private (int X, int Y, int W, int H) HomeView()
    {
        FormManager fm = formMan_ ?? FormManager.GetInstance();
        // Searches from the top of the stack downward, so with several home forms the uppermost
        // gives the rectangle.
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            if (fm.GetForm(i) is GameForm home)
            {
                return (home.screen_.VIEW_X, home.screen_.VIEW_Y, home.screen_.VIEW_W, home.screen_.VIEW_H);
            }
        }
        GameView view = view_ ?? GameView.GetInstance();
        // A width of 0 means the view has not been sized yet. The fallback keeps widths derived
        // from this, such as the band's and the plates' positions, from being computed with 0.
        return view.GetGameWidth() > 0 ? (0, 0, view.GetGameWidth(), view.GetGameHeight()) : (0, 0, 240, 240);
    }

    // The notices and reports darken the home under them when the quality setting is on.
    private void DrawDimming(GraphicsContext g)
    {
        if (!Quality())
        {
            return;
        }
        // The origin is saved because the home's rectangle is filled from origin 0, 0, while the
        // window drawn afterwards needs the caller's origin back.
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        (int x, int y, int w, int h) = HomeView();
        g.SetOrigin(0, 0);
        g.SetRenderMode(GraphicsContext.OP_ADD, 48, 207);
        g.SetColor(COLOR_BLACK);
        g.FillRect(x, y, w, h);
        g.SetOrigin(ox, oy);
        // Drawing that follows relies on plain replacement; without this line the windows and
        // texts after the dimming would be blended too.
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
    }

    /// <summary>The band's height at a frame: 13 rows a frame up to 66.</summary>
    public static int BandHeight(int frame) => Math.Min(13 * frame, 66);

    /// <summary>The band's width at a frame over a view <paramref name="w"/> wide: (w − 60) / 4 a frame up to w.</summary>
    public static int BandWidth(int frame, int w) => Math.Min(w, frame * ((w - 60) / 4));

    private static readonly int BandOuter = GraphicsContext.GetColorOfRGB(241, 178, 50);
    private static readonly int BandLine = GraphicsContext.GetColorOfRGB(234, 215, 12);
    private static readonly int BandInner = GraphicsContext.GetColorOfRGB(246, 222, 12);
    private static readonly int PlateOuter = GraphicsContext.GetColorOfRGB(255, 210, 25);
    private static readonly int PlateLine = GraphicsContext.GetColorOfRGB(255, 224, 72);
    private static readonly int PlateFill = GraphicsContext.GetColorOfRGB(255, 250, 226);
    private static readonly int MainOutline = GraphicsContext.GetColorOfRGB(7, 56, 158);
    private static readonly int MainFill = GraphicsContext.GetColorOfRGB(206, 217, 152);

    /// <summary>The bonus notices (modes 12 and 14): the band widens, the plates slide in, the figures clap.</summary>
    private void DrawBonusNotice(GraphicsContext g)
    {
        // The form must have its friend data before this mode is drawn: the value is used without
        // a null test, here and in the report and the list.
        FriendData data = friendData_!;
        int f = frame_;
        int w = HomeView().W;
        DrawDimming(g);
        // Only the x origin goes to 0; y stays. Band, plates and commands are thus centred on the
        // home view's width w, not on the 240 wide area.
        g.SetOrigin(0, g.GetOriginFY());
        // The middle between the current origin and row 240, measured from the origin: an origin
        // of 0 gives 120, an origin of 40 gives 100. The heights below are offsets from it.
        int c = (240 - g.GetOriginY()) / 2;
        int h = BandHeight(f);
        g.SetRenderMode(GraphicsContext.OP_ADD, 192, 63);
        // Over a view 240 wide the band grows by 45 a frame: 225 at frame 5, then capped at 240 at
        // frame 6. The height reaches 66 at frame 6 as well, so the band is complete before the
        // first plate enters at frame 8. Taking half of h off c makes it open evenly up and down.
        DrawBonusObi(g, 0, c - h / 2, BandWidth(f, w), h, BandOuter, BandLine, BandInner);
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        if (f < 8)
        {
            return;
        }
        bool play = type_ == TYPE_PLAY_BONUS1;
        // Starting at -153, the plate's own width, puts it just outside the left edge. It slides
        // to the centre in 8 steps, which is x = 43 for a width of 240. Subtracting 8 from f
        // starts the slide at step 0.
        int x1 = Graph.Easing(-153, (w - 153) / 2, 8, f - 8, 80);
        FillRect3(g, x1, c - 39, 153, 19, PlateOuter, PlateLine, PlateFill);
        Text(g, play ? texts_.Fill("ﾌﾚﾝﾄﾞﾎﾞｰﾅｽ(<0>分毎)", Number(data.PLAY_BONUS_INTERVAL_MINUTE)) : LT("ﾌﾚﾝﾄﾞﾎﾞｰﾅｽ"), x1 + 76, c - 36, COLOR_BLACK);
        // The main plate waits until the title plate has had its 8 steps.
        if (f < 16)
        {
            return;
        }
        int x2 = Graph.Easing(-204, (w - 204) / 2, 8, f - 16, 80);
        FillRect2(g, x2, c - 16, 204, 54, MainOutline, MainFill);
        DrawGradation(g, x2 + 2, c - 14, 0, 200, 50, 114, 142, 176, 80, 86, 155);
        // The figures are placed at c + 41, 5 below this clip's lower edge at c + 36, so the clip
        // cuts them off at the plate's inner border.
        g.SetClip(x2 + 2, c - 14, 200, 50);
        try
        {
            // The figures talk while the plate slides in, frames 16 to 23, and clap from frame 24.
            // Subtracting 24 makes the clapping begin with its first picture.
            if (f <= 23)
            {
                int frame = f % FrameCount(RESFRIEND_SEB_TALK_ASSIST00R);
                DrawFriendSeb(g, x2 + 16, c + 41, RESFRIEND_SEB_TALK_ASSIST01R, frame);
                DrawFriendSeb(g, x2 + 190, c + 41, RESFRIEND_SEB_TALK_ASSIST00D, frame);
            }
            else
            {
                int frame = (f - 24) % FrameCount(RESFRIEND_SEB_CLAP_ASSIST00R);
                DrawFriendSeb(g, x2 + 16, c + 41, RESFRIEND_SEB_CLAP_ASSIST01R, frame);
                DrawFriendSeb(g, x2 + 190, c + 41, RESFRIEND_SEB_CLAP_ASSIST00D, frame);
            }
        }
        finally
        {
            g.ClearClip();
        }
        string line = play
            ? HoursMemo(ref gainMemo_, "ﾌﾚﾝﾄﾞから <co=254,233,1><0></co>時間<co=254,233,1><1></co>分 取得", data.GetInt(FriendData.FRISAVEI_MINUTE_DIFF))
            : texts_.Fill("フレンドが<co=254,233,1><0>人</co>増えました!", Number(data.newFriendList_.Count));
        TextLayout.Draw(g, line, x2 + 102, c - 11, COLOR_WHITE, GraphicsContext.ANCHOR_CENTER);
        resFriend_?.DrawSeb(g, x2 + 59, c + 2, RESFRIEND_SEB_TICKET);
        // The play bonus is read ready-made from the friend data. The new friend bonus is a
        // product: 3 new friends at 2 tickets each would show 6.
        if (play)
        {
            AppData.GetInstance().DrawNumImage(g, AppData.RESNUM_SEB_NUM12_GREE, data.GetPlayBonus(), x2 + 87, c + 5, 0, GraphicsContext.ANCHOR_CENTER);
        }
        else
        {
            DrawNumImage(g, resFriend_?.GetSeb(RESFRIEND_SEB_NUM_TICKET), data.PLAY_NEW_FRIEND_BONUS * data.newFriendList_.Count, x2 + 87, c + 5, 0,
                GraphicsContext.ANCHOR_CENTER);
        }
        DrawFriendSeb(g, x2 + 98, c + 4, RESFRIEND_SEB_GET, 0);
        if (play && data.GetPlayBonus() >= data.PLAY_BONUS_MAX)
        {
            Text(g, LT("(最大)"), x2 + 133, c + 5, COLOR_WHITE, GraphicsContext.ANCHOR_LEFT);
        }
        // The commands come only once the plate has finished sliding. Their touch areas are taken
        // from the drawn positions, so none is registered for a command still on the move.
        if (f > 23)
        {
            g.SetColor(COLOR_WHITE);
            int[] take = DrawCommand(g, LT("受け取る"), x2 + 67, c + 21, GraphicsContext.ANCHOR_CENTER, select_ == 0, 10, select_ == 0);
            GameView.AddTouch(g, GameView.ID_DLGSEL, take[0], take[1], take[2], take[3], Tv(GameView.VALUE_SELECT, 0), TakeMargins);
            g.SetColor(COLOR_WHITE);
            int[] later = DrawCommand(g, LT("また次回"), x2 + 139, c + 21, GraphicsContext.ANCHOR_CENTER, select_ == 1, 10, select_ == 1);
            GameView.AddTouch(g, GameView.ID_DLGSEL, later[0], later[1], later[2], later[3], Tv(GameView.VALUE_SELECT, 1), LaterMargins);
        }
    }

    /// <summary>The bonus reports (modes 13 and 15): the tickets received, or the new friend.</summary>
    private void DrawBonusReport(GraphicsContext g)
    {
        FriendData data = friendData_!;
        DrawDimming(g);
        int[] r = DrawWindow(g, 214, 118, LT("報告"), 6, 4, 7, 0);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP];
        bool tickets = type_ == TYPE_PLAY_BONUS2;
        DrawFriendSeb(g, l + 4, t + 6, RESFRIEND_SEB_FOUNDATION, 0);
        int f = frame_;
        // The steps of DrawJumpAndBurst are repeated here because the ticket and its number are
        // drawn between the figure and the burst; the burst then lies on top of them.
        DrawFriendSeb(g, l + 46, t + 70, RESFRIEND_SEB_JUMP_ASSIST01, (f < 30 ? 0 : f) % FrameCount(RESFRIEND_SEB_JUMP_ASSIST01));
        resFriend_?.DrawSeb(g, l + 14, t + 15, RESFRIEND_SEB_TICKET);
        // A new friend's report names a single friend and so shows the bonus for one, where the
        // notice before it showed the sum. The play report shows the count held in value1_.
        DrawNumImage(g, resFriend_?.GetSeb(RESFRIEND_SEB_NUM_TICKET), tickets ? value1_ : data.PLAY_NEW_FRIEND_BONUS, l + 42, t + 18, 0,
            GraphicsContext.ANCHOR_CENTER);
        DrawFriendSeb(g, l + 53, t + 18, RESFRIEND_SEB_GET, 0);
        if (f is >= 30 and <= 45)
        {
            DrawFriendSeb(g, l + 22, t + 23, RESFRIEND_SEB_EFFECT00, (f - 30) / 4);
            if (f == 30 && soundFrame_ != f)
            {
                soundFrame_ = f;
                AppData.GetInstance().PlaySe(26);
            }
        }
        DrawFriendSeb(g, l + 94, t + 13, RESFRIEND_SEB_EXCLAMATION_MARK00, 0);
        Text(g, LT("ﾌﾚﾝﾄﾞﾎﾞｰﾅｽGET"), l + 120, t + 19, COLOR_AQUA, GraphicsContext.ANCHOR_LEFT);
        string text = tickets
            ? texts_.Fill("<co=0070FF>チケット<0>枚</co><br>入手できました。", Number(value1_))
            : texts_.Fill("<co=0,128,255><0></co>さんが<br>ﾌﾚﾝﾄﾞになりました!", Plain(friend_?.name_));
        DrawUncovered(g, text, l + 88, t, 120, tickets || !Jp() ? GraphicsContext.ANCHOR_CENTER : GraphicsContext.ANCHOR_LEFT);
        // The push mark waits until frame 50, by which time up to 50 rows of the text are
        // uncovered. The touch area below does not wait for it.
        if (f > 49)
        {
            DrawCommon(g, r[WNDRET_RIGHT] - 17, r[WNDRET_BOTTOM] - 14, RESCOM_SEB_PUSH);
        }
        GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, 240, 240, Tv(GameView.VALUE_SELECT, 0));
    }

    private static readonly int HeaderBlue = GraphicsContext.GetColorOfRGB(0, 0, 255);

    /// <summary>
    /// The friend list (mode 2): the own play time in the title, the header of the last start's total, five rows
    /// (friends, the application row, rows to search) and the two footer commands.
    /// </summary>
    private void DrawFriendList(GraphicsContext g)
    {
        FriendData data = friendData_!;
        int max = data.FRIEND_MAX;
        int my = data.GetInt(FriendData.FRISAVEI_MINUTE_MY);
        bool top = IsTop();
        // The nickname is read again when the list comes back on top (a rename happens on a screen above it) or
        // the own minutes change; reading it every frame would unmask it every frame.
        int pages = max >= 6 ? (max + 4) / 5 : 0;
        // The page is compared too, since the title may carry the page number. Testing for top and
        // not wasTop_ catches just the draw on which the list returns to the top, not the ones
        // that follow.
        if (titleMemo_.Text is null || titleMemo_.Minutes != my || titlePage_ != page_ || (top && !wasTop_))
        {
            int m = Math.Max(0, my);
            string title = ZorviText.LT("<0>  <1>時間 <2>分", Plain(data.GetFriendName()) + "\t" + Number(m / 60) + "\t" + Number(m % 60));
            // The paged window's title with its page count, made here once so the window draws the same text each frame.
            titleMemo_ = (my, pages >= 2 ? title + " " + Number(page_ + 1) + "/" + Number(pages) : title);
            titlePage_ = page_;
        }
        // Must stay behind the test above: set any earlier, the two values would be equal there
        // and the return to the top would go unnoticed.
        wasTop_ = top;
        // pages is the friend limit in fives, rounded up: 12 gives 16 / 5 = 3 and 6 gives 2, while
        // up to 5 gives 0. Arrows and page count therefore appear only when there is a second
        // page.
        int[] r = DrawWindow(g, 224, 224, titleMemo_.Text, 11, 2, 21, pages >= 2 ? WNDFLAG_LEFT_ARW | WNDFLAG_RIGHT_ARW : 0);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP], right = r[WNDRET_BOX_RIGHT], bw = r[WNDRET_BOX_WIDTH];
        // Offline, the window shows one notice. Returning here also leaves out the rows and footer
        // commands, so none of their touch areas exists.
        if (ZorviBase.OfflineMode)
        {
            Text(g, ZorviText.LT(OFFLINE_TEXT), 120, t + 80, COLOR_BLACK);
            return;
        }
        Text(g, LT("前回起動時"), l + 6, t + 5, COLOR_BLACK, GraphicsContext.ANCHOR_LEFT);
        Text(g, LT("累計"), l + 91, t + 5, HeaderBlue, GraphicsContext.ANCHOR_LEFT);
        Text(g, HoursText(data.GetInt(FriendData.FRISAVEI_MINUTE_PREVIOUS)), right - 5, t + 5, HeaderBlue, GraphicsContext.ANCHOR_RIGHT);
        for (int i = 0; i < FRIEND_LIST_MAX; i++)
        {
            // Rows are 32 apart and their boxes 32 high, starting 20 below y: the first spans t +
            // 20 to t + 52, and the next begins right there.
            int y = t + 32 * i;
            (RowKind kind, Friend? f) = Row(data, page_, i);
            switch (kind)
            {
                case RowKind.Friend:
                    FillRect2(g, l + 3, y + 20, 196, 32, RowFrame, COLOR_WHITE);
                    Text(g, RowName(i, f!), l + 10, y + 30, COLOR_BLACK, GraphicsContext.ANCHOR_LEFT);
                    Text(g, RowMinutes(i, f!), right - 10, y + 30, COLOR_RED, GraphicsContext.ANCHOR_RIGHT);
                    break;
                case RowKind.Application:
                    FillRect2(g, l + 3, y + 20, 196, 32, RowFrame, COLOR_WHITE);
                    Text(g, RowName(i, f!), l + 10, y + 22, COLOR_BLACK, GraphicsContext.ANCHOR_LEFT);
                    Text(g, RowMinutes(i, f!), right - 10, y + 22, COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT);
                    Text(g, LT("から申請があります。"), l + 10, y + 38, COLOR_BLACK, GraphicsContext.ANCHOR_LEFT);
                    // Only one application is shown in full; the others are counted. With 3
                    // waiting the row adds that there are 2 more.
                    if (data.applyList_.Count > 1)
                    {
                        Text(g, texts_.Fill("他<0>件", Number(data.applyList_.Count - 1)), right - 10, y + 38, COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT);
                    }
                    break;
                case RowKind.Empty:
                    FillRect2(g, l + 3, y + 20, 196, 32, RowFrame, EmptyFill);
                    Text(g, LT("フレンドを探す"), 120, y + 30, COLOR_WHITE);
                    break;
                default:
                    // Continues the row loop, not just the switch, so a position with no row gets
                    // neither the finger nor a touch area.
                    continue;
            }
            if (top && select_ == i)
            {
                DrawCommon(g, l + 199, y + 34, AppData.RESCOM_SEB_FINGER_L);
            }
            GameView.AddTouch(g, GameView.ID_DLGSEL, l + 3, y + 20, 196, 32, Tv(GameView.VALUE_SELECT, i), RowMargins);
        }
        int footer = GetBoxFooterY(r[WNDRET_BOX_BOTTOM]);
        g.SetColor(COLOR_BLACK);
        // Both footer commands share one select_ value, just past the last row, and select2_ tells
        // them apart. Touches use two values instead, FRIEND_LIST_MAX and FRIEND_LIST_MAX + 1, so
        // whoever handles them must translate the second into select2_.
        bool about = select_ == FRIEND_LIST_MAX && select2_ == 0, tell = select_ == FRIEND_LIST_MAX && select2_ == 1;
        int[] a = DrawCommand(g, LT("ﾌﾚﾝﾄﾞ説明"), l + bw / 3 - 16, footer, GraphicsContext.ANCHOR_CENTER, about, 10, about);
        GameView.AddTouch(g, GameView.ID_DLGSEL, a[0], a[1], a[2], a[3], Tv(GameView.VALUE_SELECT, FRIEND_LIST_MAX), CommandMargins);
        g.SetColor(COLOR_BLACK);
        int[] b = DrawCommand(g, LT("IDを教える"), l + 2 * bw / 3 + 16, footer, GraphicsContext.ANCHOR_CENTER, tell, 10, tell);
        GameView.AddTouch(g, GameView.ID_DLGSEL, b[0], b[1], b[2], b[3], Tv(GameView.VALUE_SELECT, FRIEND_LIST_MAX + 1), CommandMargins);
    }

    private (int Minutes, string? Text) titleMemo_ = (-1, null);
    /// <summary>
    /// Whether the list was on top at its previous draw; used only to notice its return.
    /// </summary>
    private bool wasTop_;
    private int titlePage_;

    // Per row the friend shown and its texts, made again only when the friend or its minutes change.
    private readonly (Friend? Friend, string? Name, int Minutes, string? Time)[] rows_ = new (Friend?, string?, int, string?)[FRIEND_LIST_MAX];

    /// <summary>
    /// Expects i to be a row index below FRIEND_LIST_MAX. A row is remade when another Friend
    /// object takes its place, for example after a page change; the comparison is by object, not by
    /// name.
    /// </summary>
    private string RowName(int i, Friend f)
    {
        // Taken by reference so that the assignment below writes into rows_; a plain local would
        // change only a copy.
        ref var row = ref rows_[i];
        if (!ReferenceEquals(row.Friend, f) || row.Name is null)
        {
            row = (f, Name(f), f.minute_, Hours("<0>時間<1>分", f.minute_));
        }
        return row.Name;
    }

    private string RowMinutes(int i, Friend f)
    {
        ref var row = ref rows_[i];
        if (!ReferenceEquals(row.Friend, f) || row.Time is null || row.Minutes != f.minute_)
        {
            // Fills all four parts, as RowName does, so either method may be called first and the
            // other finds the row ready. Changed minutes are noticed only here.
            row = (f, Name(f), f.minute_, Hours("<0>時間<1>分", f.minute_));
        }
        return row.Time;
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
        // Inset by 2 on each side, 212 by 124 within 216 by 128, so the edge of the panel stays
        // visible around the gradient.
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
        // Draws nothing when a form lies above this one or the common pictures are not loaded.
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
        // An empty entry shows the invitation to touch; a typed name passes through Plain like
        // names elsewhere.
        DrawText(g, text_.Length > 0 ? Plain(text_) : LT("ここをタッチ"), 120, 113, BoxText);
        // Value 0 stands for the entry box and 1 for OK, the same numbers select_ uses for the
        // finger and the command's cursor.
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
        // The ID box reports under its own value kind, VALUE_ID_BOX, so a touch on it is not
        // mistaken for selection 0 or 1, the search entry and its command.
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
        // No id yet, null or empty, gives an empty text, so the box is drawn without one.
        if (string.IsNullOrEmpty(id))
        {
            return "";
        }
        // Room for the characters and the most commas possible: 9 characters reserve 12 and use
        // 11, so the builder need not grow.
        var text = new System.Text.StringBuilder(id.Length + (id.Length / 3));
        for (int i = 0; i < id.Length; i++)
        {
            // A comma goes in where the characters still to come are a multiple of three.
            // "1234567" gets one at i = 1, with 6 left, and at i = 4, with 3 left: "1,234,567".
            // For "123456" the count also fits at i = 0, and the test i > 0 keeps that comma from
            // leading.
            if (i > 0 && (id.Length - i) % 3 == 0)
            {
                text.Append(',');
            }
            text.Append(id[i]);
        }
        return text.ToString();
    }
}
