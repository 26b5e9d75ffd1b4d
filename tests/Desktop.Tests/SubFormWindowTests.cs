using ContentBuilder;
using DuvizUrurary;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The game's own sub-forms pushed above the running game's top form at 480 × 560 (the 240 × 280 view at 200 %):
/// a talk of two pages, a yes-no dialog and check lists of 20 rows, driven by the player's mouse, keys and wheel in
/// the window under the virtual screen and by the same script on the headless backend, with the same results and
/// the same last frame. The opener loads the game's packages from the generated content.
/// </summary>
public sealed class SubFormWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;
    private const int Backdrop = 0x203040;

    private static readonly Lazy<SortedDictionary<string, byte[]>> Content =
        new(() => new Builder(BattleSceneSmokeTests.FindContent(), RecordKey.GetBytes(), ContentBuilder.Program.DefaultSeed).Make());

    public SubFormWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The opener stands over the boot screen, whose loader is held so that nothing comes over the sub-forms.
        BootForm.holdLoader_ = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    // ---- the talk window ----

    /// <summary>A first page the typewriter takes many steps over (three characters a step), and a short second.</summary>
    private static readonly string TalkPages = string.Concat(Enumerable.Repeat("今日の予定は練習と試合と買い物です。", 16)) + "\t二ページ目:次のバトルも見ていてください!";

    /// <summary>What a run of the talk left: the page shown whole, the page turned, the window closed.</summary>
    private sealed record TalkOutcome(bool WholeAfterFirst, int PageAfterSecond, bool ClosedAfterThird, RenderCommand[] Last);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_two_page_talk_shows_its_window_name_and_portrait_and_three_clicks_show_turn_and_close_it_as_headless()
    {
        TalkOutcome window = Talk(true);
        Reset();
        TalkOutcome headless = Talk(false);
        Assert.Equal((true, 1, true), (window.WholeAfterFirst, window.PageAfterSecond, window.ClosedAfterThird));
        Assert.Equal((window.WholeAfterFirst, window.PageAfterSecond, window.ClosedAfterThird),
            (headless.WholeAfterFirst, headless.PageAfterSecond, headless.ClosedAfterThird));
        AssertSameSubmissions(window.Last, headless.Last);
    }

    [Fact]
    public void The_talk_script_on_the_headless_backend_shows_turns_and_closes_the_talk()
    {
        TalkOutcome headless = Talk(false);
        Assert.Equal((true, 1, true), (headless.WholeAfterFirst, headless.PageAfterSecond, headless.ClosedAfterThird));
    }

    private static TalkOutcome Talk(bool inWindow)
    {
        var opener = new Opener();
        return Play(inWindow, opener, opener, "talk", Width, Height, player =>
        {
            SubForm talk = player.Do(() =>
            {
                SubForm t = SubForm.MakeTalkForm(300, TalkPages, null);
                opener.Push(t);
                return t;
            });
            player.Until(() => talk.feedInFrame_ > 2 && talk.update_ > 4, "the talk to be shown");
            (int y, int h, int w, string name, int portraitFoot) = player.Do(() =>
            {
                int bottom = AppData.GetInstance().InterfaceSeb(SubForm.SEB_TALK_WINDOW)!.GetBoundingRect(0)[3];
                int top = (talk.VIEW_H - bottom) / 2;
                return (top, bottom, talk.VIEW_W, AppData.GetInstance().characters_[300]!.name_, top + bottom - 4);
            });
            Assert.Equal("レン", name);
            player.Look(frame =>
            {
                (int R, int G, int B) At(int x, int yy) => Rgb(frame, (2 * x) + 1, (2 * yy) + 1);
                // The window: its picture over the opener's backdrop, which stays above and below it.
                Assert.NotEqual(Channels(Backdrop), At(60, y + (h / 2)));
                Is(Backdrop, At(60, y - 4), "the backdrop above the talk window");
                // The speaker's name: white letters under the text area, centred at the middle of the view, 28 units
                // above the window's foot.
                (int left, int top, int right, _) = Ink(frame, 2 * 20, 2 * (y + h - 34), 2 * 168, 2 * (y + h - 12), p => p.R > 230 && p.G > 230 && p.B > 200);
                Assert.True(left >= 0, "no name under the text area");
                Assert.InRange((left + right) / 2, w - 16, w + 16);
                Assert.InRange(top, 2 * (y + h - 34), 2 * (y + h - 22));
                // The portrait of common 49 standing at x 202 on its foot, 4 units above the window's foot: what differs
                // from the window's own colour of the row (read at its right edge) right of the text area.
                int pl = int.MaxValue, pr = -1, pb = -1;
                for (int py = 2 * (y + 10); py < 2 * (y + h); py++)
                {
                    (int R, int G, int B) window = Rgb(frame, 2 * 237, py);
                    for (int px = 2 * 194; px < 2 * 236; px++)
                    {
                        (int R, int G, int B) c = Rgb(frame, px, py);
                        if (Math.Abs(c.R - window.R) + Math.Abs(c.G - window.G) + Math.Abs(c.B - window.B) > 60)
                        {
                            (pl, pr, pb) = (Math.Min(pl, px), Math.Max(pr, px), py);
                        }
                    }
                }
                Assert.True(pr >= 0 && pl < 2 * 202 && pr > 2 * 202, $"no portrait across x 202: {pl}..{pr}");
                Assert.InRange(pb, 2 * (portraitFoot - 6), 2 * portraitFoot + 2);
            });
            (int cx, int cy) = (120, y + (h / 2));
            player.Click(cx, cy);
            bool whole = player.Do(() => talk.textIdx_ == 0 && talk.textLay_!.IsEnd());
            player.Click(cx, cy);
            int page = player.Do(() => talk.textIdx_);
            // The second page is written out whole before the third click closes the window.
            player.Until(() => talk.textLay_!.IsEnd(), "the second page to be written out");
            player.Click(cx, cy);
            player.Until(() => FormManager.GetInstance().GetFormIndex(talk) < 0, "the talk to close");
            player.Steps(6);
            return new TalkOutcome(whole, page, FormManager.GetInstance().GetTopForm() == opener, player.Frame().Submissions);
        });
    }

    // ---- the yes-no dialog ----

    /// <summary>The results the opener read from its four dialogs, the places of the first's two buttons, and the last frame.</summary>
    private sealed record DialogOutcome(int[] Results, RenderCommand[] Last);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_yes_no_dialog_answers_a_click_right_and_return_escape_and_backspace_as_headless()
    {
        DialogOutcome window = Dialogs(true);
        Reset();
        DialogOutcome headless = Dialogs(false);
        Assert.Equal([1, 0, -1, -1], window.Results);
        Assert.Equal(window.Results, headless.Results);
        AssertSameSubmissions(window.Last, headless.Last);
    }

    [Fact]
    public void The_dialog_script_on_the_headless_backend_gives_the_opener_its_four_results()
    {
        Assert.Equal([1, 0, -1, -1], Dialogs(false).Results);
    }

    private static DialogOutcome Dialogs(bool inWindow)
    {
        var opener = new Opener();
        return Play(inWindow, opener, opener, "dialog", Width, Height, player =>
        {
            SubForm Open(int preselect)
            {
                SubForm d = player.Do(() =>
                {
                    opener.Push("よろしいですか？", "はい\tいいえ", preselect);
                    return opener.dialog_!;
                });
                player.Until(() => d.feedInFrame_ > 2 && d.update_ > 6, "the dialog to take input");
                return d;
            }
            void Closed(SubForm d) => player.Until(() => opener.dialog_ != d, "the opener to read the dialog's result");

            SubForm first = Open(0);
            (int X, int Y) yes = player.Middle(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT);
            (int X, int Y) no = player.Middle(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 1);
            // The two buttons 80 units apart about the middle of the view, under the window.
            Assert.Equal((80, yes.Y), (no.X - yes.X, no.Y));
            player.Look(frame =>
            {
                (int R, int G, int B) At(int x, int y) => Rgb(frame, (2 * x) + 1, (2 * y) + 1);
                Assert.NotEqual(Channels(Backdrop), At(first.VIEW_W / 2, (first.VIEW_H / 2) - 20));
                Assert.NotEqual(Channels(Backdrop), At(yes.X, yes.Y));
                Assert.NotEqual(Channels(Backdrop), At(no.X, no.Y));
            });
            player.Click(no.X, no.Y);
            Closed(first);

            SubForm second = Open(1);
            player.Key("Right");
            player.Key("Return");
            Closed(second);
            SubForm third = Open(0);
            player.Key("Escape");
            Closed(third);
            SubForm fourth = Open(0);
            player.Key("BackSpace");
            Closed(fourth);
            player.Steps(6);
            return new DialogOutcome(player.Do(() => opener.Results.ToArray()), player.Frame().Submissions);
        });
    }

    // ---- the check lists ----

    /// <summary>What a run over the check lists left, each in game units.</summary>
    private sealed record ListOutcome(
        int Dragged, bool Slid, int Selected, int[] Notches, int AtEnd, int[] CursorSelects, int[] CursorScrolls, RenderCommand[] Last);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_check_list_follows_a_drag_slides_after_a_fling_selects_on_a_click_and_moves_a_row_a_notch_as_headless()
    {
        ListOutcome window = Lists(true);
        Reset();
        ListOutcome headless = Lists(false);
        CheckLists(window);
        Assert.Equal(window.Dragged, headless.Dragged);
        Assert.Equal(window.Slid, headless.Slid);
        Assert.Equal(window.Notches, headless.Notches);
        Assert.Equal(window.AtEnd, headless.AtEnd);
        Assert.Equal(window.CursorSelects, headless.CursorSelects);
        Assert.Equal(window.CursorScrolls, headless.CursorScrolls);
        AssertSameSubmissions(window.Last, headless.Last);
    }

    [Fact]
    public void The_check_list_script_on_the_headless_backend_drags_slides_selects_and_steps_a_row_a_notch()
    {
        CheckLists(Lists(false));
    }

    private static void CheckLists(ListOutcome outcome)
    {
        Assert.Equal(-CheckList.Pitch, outcome.Dragged);
        Assert.True(outcome.Slid, "the list did not slide on after the fling");
        Assert.True(outcome.Selected >= 0, "the click selected no row");
        // Each notch one row pitch up; at the end a further notch changes nothing.
        Assert.All(outcome.Notches, d => Assert.Equal(-CheckList.Pitch, d));
        Assert.Equal(0, outcome.AtEnd);
        // With a key cursor the notches move the cursor; the rows follow only once it would leave the five shown.
        Assert.Equal([1, 2, 3, 4, 5, 6], outcome.CursorSelects);
        Assert.Equal([0, 0, 0, 0, 1, 2], outcome.CursorScrolls);
    }

    private static ListOutcome Lists(bool inWindow)
    {
        var opener = new Opener();
        return Play(inWindow, opener, opener, "check-list", Width, Height, player =>
        {
            var list = new CheckList(keyCursor: false);
            player.Do(() => opener.Push(list));
            player.Until(() => list.feedInFrame_ > 2 && list.update_ > 6, "the check list to take input");
            int x = CheckList.Left + (CheckList.RowW / 2);

            // A drag with the button held moves the rows by the dragged units; the boundary under row 2 follows it.
            int from = CheckList.Top + (2 * CheckList.Pitch) + 10;
            player.Press(x, from);
            for (int dy = 6; dy <= CheckList.Pitch; dy += 6)
            {
                player.MoveTo(x, from - dy);
            }
            player.Steps(4);
            int dragged = player.Do(() => list.touchScroll_);
            player.Look(frame =>
            {
                // Row 3's top now stands where row 2's stood: its colour just below the old boundary, the gap above it.
                int boundary = CheckList.Top + (3 * CheckList.Pitch) + dragged;
                Is(CheckList.Colour(3), Rgb(frame, 2 * x, (2 * boundary) + 1), "row 3 just under its boundary after the drag");
                Is(CheckList.Gap, Rgb(frame, 2 * x, (2 * boundary) - 3), "the gap above row 3 after the drag");
            });
            // A fling: a quick move and the release while moving; the rows slide on, frame after frame.
            player.MoveTo(x, from - CheckList.Pitch - 12);
            player.Release(after: 1);
            bool slid = true;
            int last = player.Do(() => list.touchScroll_);
            for (int i = 0; i < 3; i++)
            {
                int now = player.Do(() => list.touchScroll_);
                slid &= i == 0 || now != last;
                last = now;
            }
            if (player.DrawsPixels)
            {
                ImageData a = player.Frame().Frame!, b = player.Frame().Frame!;
                slid &= list.touchScrollSpeed_ == 0 || Differs(a, b);
            }
            player.Until(() => list.touchScrollSpeed_ == 0, "the slide to stop");
            player.Steps(2);
            // A click selects the row under the pointer.
            int scroll = player.Do(() => list.touchScroll_);
            int row = ((CheckList.Top + 60 - CheckList.Top - scroll) / CheckList.Pitch);
            player.Click(x, CheckList.Top + 60);
            int selected = player.Do(() => list.select_) == row ? row : -1;
            // The wheel: a notch down moves the rows up one pitch; at the list's end a further notch does nothing.
            player.Do(() => list.touchScroll_ = 0);
            player.Steps(2);
            var notches = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                int before = player.Do(() => list.touchScroll_);
                player.WheelDown();
                notches.Add(player.Do(() => list.touchScroll_) - before);
            }
            player.Do(() => list.touchScroll_ = CheckList.End);
            player.Steps(2);
            player.WheelDown();
            int atEnd = player.Do(() => list.touchScroll_) - CheckList.End;
            player.Do(() => list.Pop());
            player.Until(() => FormManager.GetInstance().GetFormIndex(list) < 0, "the first check list to close");

            // The second check list moves a key cursor: the notches move it and the rows only keep it in view.
            var cursor = new CheckList(keyCursor: true);
            player.Do(() => opener.Push(cursor));
            player.Until(() => cursor.feedInFrame_ > 2 && cursor.update_ > 6, "the second check list to take input");
            player.MoveTo(x, CheckList.Top + 10);
            var selects = new List<int>();
            var scrolls = new List<int>();
            for (int i = 0; i < 6; i++)
            {
                player.WheelDown();
                (int s, int v) = player.Do(() => (cursor.select_, cursor.scrollValue_));
                selects.Add(s);
                scrolls.Add(v);
            }
            player.Steps(6);
            return new ListOutcome(dragged, slid, selected, [.. notches], atEnd, [.. selects], [.. scrolls], player.Frame().Submissions);
        });
    }

    /// <summary>The drawing colour of a 0xRRGGBB colour, fully covering.</summary>
    private static int Opaque(int rgb) => unchecked((int)0xFF000000) | rgb;

    private static bool Differs(ImageData a, ImageData b)
    {
        for (int i = 0; i < a.Pixels.Length && i < b.Pixels.Length; i++)
        {
            if (a.Pixels[i] != b.Pixels[i])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The screen that opens the sub-forms: the game's tables and its common, game, body, number and interface
    /// packages loaded from the generated content, a flat backdrop, and the results of the dialogs it waited on,
    /// read on its next step as the game's screens read them.
    /// </summary>
    private sealed class Opener : MyFormBase, IDrawnForm
    {
        private volatile int draws_;

        public Opener()
            : base(1)
        {
        }

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public List<int> Results { get; } = [];

        private static ResourceManager Load(byte[] archive)
        {
            var manager = new ResourceManager();
            manager.Load(archive, PackageCheck.LoadVersion);
            return manager;
        }

        public override bool Init()
        {
            try
            {
                base.Init();
                SortedDictionary<string, byte[]> files = Content.Value;
                AppData app = AppData.GetInstance();
                app.LoadData(new JarInflater(files["xls.dat"]));
                app.resCom_ = Load(files["com.dat"]);
                app.resGame_ = Load(files["game.dat"]);
                app.resBody_ = Load(files["body.dat"]);
                app.resNum_ = Load(files["num.dat"]);
                app.resInterface_ = Load(files["interface.dat"]);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            return true;
        }

        public override bool Update()
        {
            base.Update();
            if (dialog_ is { } d && (d.GetProcessMode() == FormBase.PROCMODE_FINISH || FormManager.GetInstance().GetFormIndex(d) < 0))
            {
                lock (Results)
                {
                    Results.Add(d.result_);
                }
                dialog_ = null;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                base.Draw(g);
                g.SetColor(Opaque(Backdrop));
                g.FillRect(0, 0, 240, 280);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }

    /// <summary>
    /// A check list of 20 rows in flat colours, five shown, drawn through the list engine: <see cref="SubForm.ScrollList(int, int)"/>
    /// each frame (or, with a key cursor, <see cref="SubForm.ScrollControl"/> in the step and the rows from the
    /// first shown one), the rows' areas through <see cref="SubForm.AddScrollListTouch(GraphicsContext, int, int, int, int, int, int, int)"/>
    /// and the list's drag area, as the list kinds register it.
    /// </summary>
    private sealed class CheckList(bool keyCursor) : SubForm(ReservedKind)
    {
        /// <summary>A reserved kind, which no screen of the game uses: nothing of its own is drawn or stepped.</summary>
        private const int ReservedKind = 74;

        public const int Rows = 20;
        public const int Shown = 5;
        public const int Left = 20;
        public const int Top = 60;
        public const int RowW = 200;
        public const int RowH = 26;
        public const int Space = 4;
        public const int Pitch = RowH + Space;
        public const int ViewH = (Shown * RowH) + ((Shown - 1) * Space);
        public const int Gap = 0x101010;

        /// <summary>The offset at the list's end: the last row at the foot of the view.</summary>
        public const int End = ViewH - ((Rows * RowH) + ((Rows - 1) * Space));

        public static int Colour(int row) => row % 2 == 0 ? 0xC04040 : 0x4040C0;

        public override bool Init()
        {
            bool done = base.Init();
            numMaxElements_ = numElements_ = Rows;
            numMaxViewW_ = 1;
            numMaxViewH_ = Shown;
            listViewH_ = -1;
            select_ = 0;
            return done;
        }

        public override bool Update()
        {
            bool going = base.Update();
            if (keyCursor && AppData.IsTopForm(this))
            {
                ScrollControl(Rows, Shown);
            }
            return going;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            if (IsHidden() || !AppData.IsTopForm(this))
            {
                return;
            }
            int offset;
            if (keyCursor)
            {
                offset = -scrollValue_ * Pitch;
            }
            else
            {
                ScrollList(RowH, Space);
                offset = touchScroll_;
            }
            g.SetColor(Opaque(Gap));
            g.FillRect(Left, Top, RowW, ViewH);
            g.SetClip(Left, Top, RowW, ViewH);
            if (GameView.GetInstance().CheckFirstTouch(GameView.ID_CAMERA))
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0, TouchOption.Drag(1, 1, TouchOption.FLAG_CANCEL_SCREEN_LIMIT));
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, Left, Top, RowW, ViewH, 0, TouchOption.Create(TouchOption.FLAG_THROUGH));
            }
            for (int i = 0; i < Rows; i++)
            {
                int y = Top + offset + (i * Pitch);
                if (y + RowH < Top - 2 || y > Top + ViewH + 2)
                {
                    continue;
                }
                g.SetColor(Opaque(Colour(i)));
                g.FillRect(Left, y, RowW, RowH);
                AddScrollListTouch(g, Left, y, RowW, RowH, Top, ViewH, i);
            }
            g.ClearClip();
        }
    }
}
