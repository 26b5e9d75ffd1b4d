using DuvizUrurary;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The school reached in the running game at 480 × 560 with the generated content: from the home of a new game
/// whose events have all run (the school icon open, the school's first-visit talk over), a click on "学園" opens the school, which draws its information panel, the
/// selected room's box and its scroll bar's thumb at the track's top; "戻る" goes back home.
/// </summary>
[Trait("Category", "Window")]
public sealed class SchoolWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public SchoolWindowTests() => ResetState();

    private static void ResetState()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_school_icon_opens_the_school_which_draws_its_building_rooms_panel_box_and_scroll_thumb()
    {
        var home = new SchoolHome();
        GakkouForm? school = null;
        int top = 0, bottom = 0, viewW = 0;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "school", Width, Height, walk =>
        {
            Wait.Until(() => walk.Failures.Count > 0 || home.Draws > 5, "the home drawn in its main state");
            TouchComponent icon = AreaOf(walk, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU), "the school icon");
            ClickGame(walk.Window, icon.x + (icon.width / 2), icon.y + (icon.height / 2), walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is GakkouForm { frame_: > 5 }, "the school on top");
            school = (GakkouForm)FormManager.GetInstance().GetTopForm()!;
            (top, bottom, viewW) = (school.screen_.VIEW_Y, school.screen_.VIEW_Y + school.screen_.VIEW_H, school.screen_.VIEW_W);
            WaitCount(() => school.frame_, 5, walk.Failures, "the school drawn");
        });
        Assert.NotNull(school);
        (int R, int G, int B) At(float x, float y) => Rgb(frame, home.ToPixelX(x), home.ToPixelY(y));
        Is(0x5AA0C1, At(120, bottom - 104), "the information panel's outer outline");
        Is(0x221F64, At(120, bottom - 104 + 10), "the information panel's fill");
        Is(0xEAF9FF, At(120, bottom - 45 + 40), "the room box under its explanation");
        // The view opens at the building's top: the thumb's rim at the top of its track, 12 from the right edge.
        Is(0xD9BE43, At(viewW - 12 + 4, top + 32 + 1), "the scroll thumb's rim at the track's top");
        // The building under the rooms: its facade's wall left of the rooms' columns; the ground floor's open
        // classroom (slot 4, the right column's second row) with its desks on its floor.
        (float X, float Y) Game(int x, int y) => (x - ScreenView.GAKKOU_VIEW_X, top + y - ScreenView.GAKKOU_VIEW_Y);
        (float fx, float fy) = Game(-42, 34);
        Is((int)(ContentBuilder.Scenery.FacadeWall >> 8), At(fx, fy), "the building's facade");
        (float dx, float dy) = Game(45 + 10, 60 + 21);
        Is((int)(ContentBuilder.Scenery.DeskColour >> 8), At(dx, dy), "a classroom's desk");
    }

    [WindowFact]
    public void Back_from_the_school_returns_to_the_home()
    {
        var home = new SchoolHome();
        bool back = false;
        FormOverBootRun.InWindow(home, home, "school-back", Width, Height, walk =>
        {
            Wait.Until(() => walk.Failures.Count > 0 || home.Draws > 5, "the home drawn in its main state");
            TouchComponent icon = AreaOf(walk, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU), "the school icon");
            ClickGame(walk.Window, icon.x + (icon.width / 2), icon.y + (icon.height / 2), walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is GakkouForm { frame_: > 5 }, "the school on top");
            var school = (GakkouForm)FormManager.GetInstance().GetTopForm()!;
            Engine.Desktop.Tests.Platform.XTool.Run("key", "--window", Id(walk.Window), "Escape");
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetFormIndex(school) < 0, "the school gone");
            back = ReferenceEquals(FormManager.GetInstance().GetTopForm(), home);
        });
        Assert.True(back, "the home is not on top after leaving the school");
    }

    [WindowFact]
    public void A_locked_room_clicked_opens_through_its_button_and_the_question_and_is_paid_for()
    {
        var home = new SchoolHome(researchPoints: 500);
        GakkouForm? school = null;
        SubForm? question = null;
        (bool Enabled, int Points) after = default;
        FormOverBootRun.InWindow(home, home, "school-unlock", Width, Height, walk =>
        {
            school = OpenSchool(walk, home);
            // The ground floor's slot 5: the classroom the new school leaves shut.
            AppData app = AppData.GetInstance();
            int[] slot = app.GetGakkouLayout()!.GetSprite(0, Locked)!;
            int x = slot[DuvizUrurary.Resource.Seb.SP_TRANS_X] - school.screen_.camX_ + school.screen_.VIEW_X + 30;
            int y = slot[DuvizUrurary.Resource.Seb.SP_TRANS_Y] - school.screen_.camY_ + school.screen_.VIEW_Y + (slot[DuvizUrurary.Resource.Seb.SP_H] / 2);
            ClickGame(walk.Window, x, y, walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || school.select_ == Locked, "the shut classroom selected");
            TouchComponent unlock = AreaOf(walk, GameView.ID_DLGCMD, GakkouForm.VALUE_SELECT2 | GakkouForm.SELECT2_ROOM, "the room's button");
            ClickGame(walk.Window, unlock.x + (unlock.width / 2), unlock.y + (unlock.height / 2), walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_HEYA_KAIHOU_CONFIRM }, "the unlock question");
            question = (SubForm)FormManager.GetInstance().GetTopForm()!;
            TouchComponent yes = AreaOf(walk, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, 0), "\"はい\"");
            ClickGame(walk.Window, yes.x + (yes.width / 2), yes.y + (yes.height / 2), walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || (FormManager.GetInstance().GetFormIndex(question) < 0 && school.dialog_ is null), "the answer taken");
            WaitCount(() => school.frame_, 3, walk.Failures, "the school's steps after the answer");
            after = (app.gakkou_!.floor_[0].heya_[Locked].enable_, app.GetResearchPoint());
        });
        Assert.NotNull(question);
        Assert.Equal((true, 500 - 100), after);
    }

    /// <summary>The ground floor's slot the new school leaves shut, a classroom of price 100.</summary>
    private const int Locked = 5;

    /// <summary>Clicks the home's school icon and waits for the school on top, stepping.</summary>
    private static GakkouForm OpenSchool(WindowWalk walk, SchoolHome home)
    {
        Wait.Until(() => walk.Failures.Count > 0 || home.Draws > 5, "the home drawn in its main state");
        TouchComponent icon = AreaOf(walk, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU), "the school icon");
        ClickGame(walk.Window, icon.x + (icon.width / 2), icon.y + (icon.height / 2), walk.Draws, walk.Failures);
        Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is GakkouForm { frame_: > 5 }, "the school on top");
        return (GakkouForm)FormManager.GetInstance().GetTopForm()!;
    }

    private static void Is(int rgb, (int R, int G, int B) seen, string what) =>
        Assert.True(Near(rgb, seen), $"{what}: {seen} is not {rgb:X6}");

    private static bool Near(int rgb, (int R, int G, int B) c) =>
        Math.Abs(((rgb >> 16) & 0xFF) - c.R) <= 8 && Math.Abs(((rgb >> 8) & 0xFF) - c.G) <= 8 && Math.Abs((rgb & 0xFF) - c.B) <= 8;

    /// <summary>A copy of an area of the screen's repaints, taken from outside the main thread: asked again until one is seen whole.</summary>
    private static TouchComponent AreaOf(WindowWalk walk, int id, int value, string what)
    {
        TouchComponent? seen = null;
        Wait.Until(() =>
        {
            if (walk.Failures.Count > 0)
            {
                return true;
            }
            try
            {
                seen = GameView.GetInstance().GetComponent(id, value) is { } c ? new TouchComponent(c) : null;
            }
            catch (InvalidOperationException)
            {
                seen = null;
            }
            catch (ArgumentOutOfRangeException)
            {
                seen = null;
            }
            return seen is { width: > 0 };
        }, what);
        return seen ?? throw new Xunit.Sdk.XunitException("no " + what);
    }

    /// <summary>
    /// The home of a new game over the generated content in its main state, with a registered name and every event
    /// run, so that the school icon is open and nothing covers the school when it opens.
    /// </summary>
    private sealed class SchoolHome(int researchPoints = 0) : GameForm, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int ToPixelX(float x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(float y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        private bool loaded_;

        public override bool Init()
        {
            MyFriend.GetInstance().SetFriendName("club");
            base.Init();
            ChangeState(STATE_MAIN);
            return true;
        }

        /// <summary>
        /// Once the boot's loader is done (it would put its own, empty, content over the generated one), the
        /// generated content and a new game over it; the home steps from then on.
        /// </summary>
        public override bool Update()
        {
            if (!loaded_)
            {
                if (FormManager.GetInstance().GetForm(0) is BootForm { th_: not null })
                {
                    return true;
                }
                AppData app = AppData.GetInstance();
                GameContent.Load(app);
                app.NewGame(0, "club");
                // Every event has run: the school icon is open and the school's first-visit talk is over.
                Array.Fill(app.eventNum_, 1);
                app.SetInt(AppData.SAVEI_RESEARCH_POINT, researchPoints);
                loaded_ = true;
            }
            return base.Update();
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                base.Draw(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
