using DuvizUrurary;
using DuvizUrurary.Form;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The chest list, the training boxes and the achievements reached in a 480 × 560 window as the player reaches them,
/// with xdotool as the hand: over the game's generated content and a new game past its openings, the home's chest
/// button (bottom button 4), its "修行" box and its "実績" box each open their list over the home, a finished box
/// opens its result by itself, an idle box opens the set-up form, and each screen's own colours show in the window
/// at the places it draws them.
/// </summary>
[Trait("Category", "Window")]
public sealed class HomeRoomsReachWindowTests : IDisposable
{
    public HomeRoomsReachWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private static bool TopIs(int kind) => Top() is SubForm { type_: var t, feedInFrame_: >= 3 } && t == kind;

    /// <summary>Clicks the home's button of the value and waits for the kind over the home; the sub-form's view top and height.</summary>
    private static (int Y, int H) Reach(Home home, int value, int kind, WindowWalk walk)
    {
        Wait.Until(() => home.Centre(value) is not null || walk.Failures.Count > 0, "the home's button " + value);
        (int x, int y) = home.Centre(value)!.Value;
        ClickGame(walk.Window, x, y, walk.Draws, walk.Failures);
        Wait.Until(() => TopIs(kind) || walk.Failures.Count > 0, "kind " + kind + " over the home");
        Assert.Empty(walk.Failures);
        var form = (SubForm)Top()!;
        Assert.Same(home, FormManager.GetInstance().GetForm(FormManager.GetInstance().GetFormsNum() - 2));
        WaitCount(walk.Draws, 4, walk.Failures, "kind " + kind + " drawn");
        return (form.VIEW_Y, form.VIEW_H);
    }

    /// <summary>How many of the first <paramref name="n"/> list rows have their touch area in the last drawn frame.</summary>
    private static int Areas(int n) =>
        Enumerable.Range(0, n).Count(i => GameView.GetInstance().GetComponent(GameView.ID_LIST, GameView.VALUE_SELECT | i) is not null);

    private static bool Near((int R, int G, int B) c, int rgb, int tolerance = 6) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) <= tolerance && Math.Abs(c.B - (rgb & 0xFF)) <= tolerance;

    [WindowFact]
    public void The_chest_button_opens_the_chest_list_with_the_video_chest_first_and_each_chests_price_on_its_cell()
    {
        var home = new Home(app =>
        {
            int chara = Array.FindIndex(app.characters_, c => c is not null);
            for (int i = 0; i < 3; i++)
            {
                app.takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, chara, Takarabako.SECOND_INIT));
            }
        });
        (int Y, int H) view = (0, 0);
        int cells = 0;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-chests", 480, 560, walk =>
        {
            view = Reach(home, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_TAKARABAKO), SubForm.TYPE_TAKARABAKO_LIST, walk);
            Wait.Until(() => (cells = Areas(5)) == 4 || walk.Failures.Count > 0, "the four cells' touch areas");
        }, ExecutableFolder.Path);
        // The video chest leads the list once its event has run, then the three chests.
        Assert.Equal(4, cells);
        // Each chest's cell shows its ticket price in the blue ticket digits at its top, the video chest none: cells
        // 56 apart from x 15, the grid at 46.
        for (int i = 0; i < 4; i++)
        {
            int x = 15 + (SubForm.TAKARABAKO_PITCH_X * i), y = view.Y + SubForm.TAKARABAKO_LIST_TOP;
            (int left, _, int right, _) = Ink(frame, 2 * x, 2 * y, 2 * (x + SubForm.TAKARABAKO_LIST_W), 2 * (y + 16),
                c => c.B > 200 && c.R < 150 && c.G is > 120 and < 200);
            Assert.True((left >= 0) == (i > 0), "the price in cell " + i);
            if (i == 0)
            {
                continue;
            }
            // The price with its ticket icon is centred on the cell: the digits stand 10 right of the middle.
            Assert.InRange((left + right) / 2, (2 * (x + 31)) - 6, (2 * (x + 31)) + 6);
        }
    }

    /// <summary>The bottom button's touch area in the last drawn frame, when it has one.</summary>
    private static DuvizUrurary.Surface.TouchComponent? Button(int button) =>
        GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, button));

    [WindowFact]
    public void Before_the_first_chest_the_chest_button_is_locked_without_caption_or_area_and_a_click_on_it_opens_nothing()
    {
        // No chest yet: the first one would run the event that opens the button.
        var home = new Home(app => app.eventNum_[AppData.EVENT_HAZIMETE_TAKARABAKO_GET] = 0);
        int top = 0;
        bool area = true;
        FormBase? over = null;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-locked", 480, 560, walk =>
        {
            Wait.Until(() => Button(GameForm.BUTTON_RESIDENT) is not null || walk.Failures.Count > 0, "the home's bottom buttons");
            top = Button(GameForm.BUTTON_RESIDENT)!.y;
            area = Button(GameForm.BUTTON_TAKARABAKO) is not null;
            ClickGame(walk.Window, (40 * GameForm.BUTTON_TAKARABAKO) + 20, top + 22, walk.Draws, walk.Failures);
            WaitCount(walk.Draws, 8, walk.Failures, "the home after the click");
            over = Top();
        }, ExecutableFolder.Path);
        Assert.False(area, "the locked chest button has a touch area");
        Assert.Same(home, over);
        // The caption's blue stands on the fighter button and not on the locked one, whose lock stands in its place.
        static bool Caption((int R, int G, int B) c) => Near(c, GameForm.COLOR_CAPTION & 0xFFFFFF, 10);
        int x = 40 * GameForm.BUTTON_TAKARABAKO;
        Assert.True(Ink(frame, 2 * (x - 40), 2 * top, 2 * x, 2 * (top + 44), Caption).left >= 0, "no caption on the fighter button");
        Assert.True(Ink(frame, 2 * x, 2 * top, 2 * (x + 40), 2 * (top + 44), Caption).left < 0, "a caption on the locked chest button");
    }

    [WindowFact]
    public void After_the_first_chest_the_chest_button_opens_the_chest_list_with_its_first_visit_talk()
    {
        var home = new Home(app =>
        {
            app.eventNum_[SubForm.EVENT_TAKARABAKO_LIST] = 0;
            app.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, 0, Takarabako.SECOND_INIT));
        });
        SubForm? list = null;
        FormOverBootRun.InWindow(home, home, "rooms-first-chests", 480, 560, walk =>
        {
            Wait.Until(() => Button(GameForm.BUTTON_TAKARABAKO) is not null || walk.Failures.Count > 0, "the chest button's area");
            (int x, int y) = (Button(GameForm.BUTTON_TAKARABAKO)!.x + 20, Button(GameForm.BUTTON_TAKARABAKO)!.y + 22);
            ClickGame(walk.Window, x, y, walk.Draws, walk.Failures);
            FormManager forms = FormManager.GetInstance();
            Wait.Until(() => Enumerable.Range(0, forms.GetFormsNum()).Any(i => forms.GetForm(i) is SubForm { type_: SubForm.TYPE_TAKARABAKO_LIST })
                || walk.Failures.Count > 0, "the chest list over the home");
            list = Enumerable.Range(0, forms.GetFormsNum()).Select(forms.GetForm).OfType<SubForm>().First(f => f.type_ == SubForm.TYPE_TAKARABAKO_LIST);
            Wait.Until(() => AppData.GetInstance().CheckAlreadyEvent(SubForm.EVENT_TAKARABAKO_LIST) || walk.Failures.Count > 0, "the first-visit talk");
            WaitCount(walk.Draws, 4, walk.Failures, "the list drawn");
        }, ExecutableFolder.Path);
        Assert.NotNull(list);
    }

    [WindowFact]
    public void The_training_box_opens_the_box_list_with_the_running_box_as_its_dark_fight_panel()
    {
        var home = new Home(app =>
        {
            MapGroupData group = app.GetMapGroupList(0).First(g => g.Check(MapGroupData.FLAG_SYUGYOU));
            group.syugyouHour_ = Math.Max(group.syugyouHour_, 1);
            app.syugyouList_[0].Setup(group, [app.residents_[0]]);
        });
        int viewY = 0, rows = 0;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-training", 480, 560, walk =>
        {
            viewY = Reach(home, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_SYUGYOU), SubForm.TYPE_SYUGYOU_LIST, walk).Y;
            Wait.Until(() => (rows = Areas(8)) >= 3 || walk.Failures.Count > 0, "the boxes' touch areas");
        }, ExecutableFolder.Path);
        Assert.InRange(rows, 3, 8);
        // The running box's panel fill shows on its left column: (20, 34) of the list, 200 × 59.
        (int R, int G, int B) edge = Rgb(frame, (2 * 20) + 1, 2 * (viewY + 34 + 30));
        Assert.True(Near(edge, GraphicsContext.GetColorOfRGB(9, 46, 122), 24), "the fight panel's colour: " + edge);
    }

    [WindowFact]
    public void The_achievement_box_opens_the_goals_with_the_day_goal_reached_in_red()
    {
        // The first goal counts the days played: five of them reach it.
        var home = new Home(app => app.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 5));
        int viewY = 0;
        bool payable = false;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-goals", 480, 560, walk =>
        {
            viewY = Reach(home, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_ZISSEKI), SubForm.TYPE_ZISSEKI, walk).Y;
            Wait.Until(() => (payable = Areas(1) == 1) || walk.Failures.Count > 0, "the reached goal's touch area");
        }, ExecutableFolder.Path);
        Assert.True(payable, "the first goal is reached and payable");
        // "達成!!" in RGB(255, 0, 64) in the lower half of the first row (x 22 to 218, y 67 + 26 to 67 + 54).
        (int left, _, _, _) = Ink(frame, 2 * 22, 2 * (viewY + 67 + 26), 2 * 218, 2 * (viewY + 67 + 54),
            c => c.R > 200 && c.G < 60 && c.B is > 30 and < 110);
        Assert.True(left >= 0, "no reached red in the first row");
    }

    [WindowFact]
    public void An_idle_box_opens_the_set_up_form_with_its_pale_label_column_and_no_live_start_button()
    {
        var home = new Home(_ => { });
        bool start = true;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-setup", 480, 560, walk =>
        {
            int viewY = Reach(home, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_SYUGYOU), SubForm.TYPE_SYUGYOU_LIST, walk).Y;
            // Box 0 of a new game is open and idle: "修行に行く" in the middle of the first row.
            ClickGame(walk.Window, 120, viewY + 34 + 29, walk.Draws, walk.Failures);
            Wait.Until(() => TopIs(SubForm.TYPE_SYUGYOU_CONFIRM) || walk.Failures.Count > 0, "the set-up form over the list");
            WaitCount(walk.Draws, 4, walk.Failures, "the set-up form drawn");
            start = GameView.GetInstance().GetComponent(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_START) is not null;
        }, ExecutableFolder.Path);
        Assert.False(start, "the start button is live before a destination and a fighter are chosen");
        // The label column of RGB(210, 234, 255): 60 wide, from the destination row's top to the cost row's bottom.
        (int l, int t, int r, int b) = Ink(frame, 0, 0, 480, 560, c => Near(c, GraphicsContext.GetColorOfRGB(210, 234, 255), 3));
        Assert.True(l >= 0, "no label boxes");
        Assert.InRange((r - l + 1) / 2, 56, 60);
        Assert.InRange((b - t + 1) / 2, 142, 146);
    }

    /// <summary>A home whose first box has trained a fighter to its end.</summary>
    private static Home FinishedBox() => new(app =>
    {
        MapGroupData group = app.GetMapGroupList(0).First(g => g.Check(MapGroupData.FLAG_SYUGYOU));
        group.syugyouHour_ = Math.Max(group.syugyouHour_, 1);
        app.syugyouList_[0].Setup(group, [app.residents_[0]]);
        app.syugyouList_[0].second_ = group.GetSyugyouSecondLimit();
    });

    private static readonly int Pale = GraphicsContext.GetColorOfRGB(239, 250, 255);

    [WindowFact]
    public void A_finished_box_opens_its_result_over_the_home_with_the_summary_box_under_the_fight()
    {
        Home home = FinishedBox();
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-result", 480, 560, walk =>
        {
            // The home itself opens the result of the finished box: no click is needed for it.
            Wait.Until(() => TopIs(SubForm.TYPE_SYUGYOU_RESULT) || walk.Failures.Count > 0, "the training result over the home");
            WaitCount(walk.Draws, 4, walk.Failures, "the result drawn");
        }, ExecutableFolder.Path);
        // The summary's box of RGB(239, 250, 255), 200 × 93, and the fight's gold panel above it.
        (int l, int t, int r, int b) = Ink(frame, 0, 0, 480, 560, c => Near(c, Pale, 3));
        Assert.True(l >= 0, "no summary box");
        Assert.InRange((r - l + 1) / 2, 196, 200);
        Assert.InRange((b - t + 1) / 2, 89, 93);
        (int gl, _, _, int gb) = Ink(frame, 0, 0, 480, t, c => Near(c, GraphicsContext.GetColorOfRGB(255, 209, 25), 10));
        Assert.True(gl >= 0 && gb < t, "no gold fight panel above the summary");
    }

    [WindowFact]
    public void A_click_on_the_summary_turns_to_the_details_with_the_fighter_rows_and_the_close_button()
    {
        Home home = FinishedBox();
        bool closes = false;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "rooms-details", 480, 560, walk =>
        {
            Wait.Until(() => TopIs(SubForm.TYPE_SYUGYOU_RESULT) || walk.Failures.Count > 0, "the training result over the home");
            var result = (SubForm)Top()!;
            WaitCount(walk.Draws, 4, walk.Failures, "the result drawn");
            ClickGame(walk.Window, 120, 140, walk.Draws, walk.Failures);
            Wait.Until(() => result.page_ == 1 || walk.Failures.Count > 0, "the details page");
            // Once the experience is handed out, "閉じる" registers.
            Wait.Until(() => GameView.GetInstance().GetComponent(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_RESULT_CLOSE) is not null
                || walk.Failures.Count > 0, "the close button");
            closes = true;
            WaitCount(walk.Draws, 4, walk.Failures, "the details drawn");
        }, ExecutableFolder.Path);
        Assert.True(closes);
        // The fighter rows: a portrait box and a data box side by side, 44 + 156 - 1 wide together, three rows of 28.
        (int l, int t, int r, int b) = Ink(frame, 0, 0, 480, 300, c => Near(c, Pale, 3));
        Assert.True(l >= 0, "no fighter rows");
        Assert.InRange((r - l + 1) / 2, 195, 199);
        Assert.InRange((b - t + 1) / 2, 80, 82);
    }

    /// <summary>The home over the game's content and a new game past its openings, counting its draws and finding its buttons.</summary>
    private sealed class Home(Action<AppData> prepare) : GameForm, IDrawnForm
    {
        private volatile int draws_;
        private readonly Dictionary<int, (int X, int Y)> centres_ = [];

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public (int X, int Y)? Centre(int value)
        {
            lock (centres_)
            {
                return centres_.TryGetValue(value, out var c) ? c : null;
            }
        }

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            GameContent.Load(app);
            app.NewGame(0, "club");
            Array.Fill(app.eventNum_, 1);
            MyFriend.GetInstance().SetFriendName("club");
            prepare(app);
            base.Init();
            ChangeState(STATE_MAIN);
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                base.Draw(g);
                GameView view = GameView.GetInstance();
                foreach (int button in (int[])[BUTTON_TAKARABAKO, SELECT_SYUGYOU, SELECT_ZISSEKI])
                {
                    int value = Tv(GameView.VALUE_SELECT, button);
                    if (view.GetComponent(GameView.ID_GRADATION_BOX, value) is { } c)
                    {
                        lock (centres_)
                        {
                            centres_[value] = (c.x + (c.width / 2), c.y + (c.height / 2));
                        }
                    }
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
