/*
 * Checks which forms of a stack one repaint draws and what each form sees while it is drawn.
 * GameSurface passes its drawing on to the TestStack, Surfaces runs that surface as its manager,
 * and each DrawnForm adds its name to the shared list drawn_. A test stacks forms with Form,
 * bottom first, and compares the string from Drawn, which gives the names in drawing order. The
 * frame counter, the loading screen and the print form are checked by calling the stack or
 * FormManagerBase directly.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Framework.Tests.Forms;
using Framework.Tests.Meshes;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.ImageDrawing;

/// <summary>Which stacked forms a repaint draws, with what registration, the print form, the indicator and the frame counter.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FormDrawingTests : MeshTest
{
    private readonly TestStack stack_;
    /// <summary>
    /// Shared by the forms of a test, so its order is the order of drawing across the whole stack.
    /// </summary>
    private readonly List<string> drawn_ = [];
    private readonly GameSurface surface_ = new();
    private readonly Surfaces surfaces_;

    public FormDrawingTests()
    {
        // Made after the base has reset the framework, which would drop the stack's clock.
        stack_ = new TestStack();
        surfaces_ = new Surfaces(surface_);
        // The surface draws nothing without a stack, so this link must be in place before the
        // first pass.
        surface_.Stack = stack_;
    }

    /// <summary>
    /// Pushes a form on top of those already there; the last call therefore makes the top form.
    /// </summary>
    private DrawnForm Form(string name, bool full, bool showLower = false)
    {
        var form = new DrawnForm(name, drawn_, surface_) { Full = full, ShowLower = showLower };
        stack_.Push(form);
        // Set by hand after the push, so that each form enters the drawing in the same state.
        form.formProcMode_ = FormBase.PROCMODE_PREUPDATE;
        return form;
    }

    /// <summary>The forms drawn by one draw of the game surface, as the surface manager runs it.</summary>
    private string Drawn()
    {
        // Cleared first, so a second call in one test reports only its own pass.
        drawn_.Clear();
        // Touch registration has to be open before the draw, because the forms note the surface's
        // flag while they are drawn.
        surface_.BeginTouchRegist(Screen);
        surfaces_.Draw(Screen);
        return string.Join(",", drawn_);
    }

    /// <summary>
    /// A fills the screen and is the base in both cases. Only the dialog B between it and the top
    /// depends on C's ShowLower.
    /// </summary>
    [Theory]
    [InlineData(false, "A,C")]
    [InlineData(true, "A,B,C")]
    public void With_the_framework_switch_a_dialog_is_drawn_under_the_top_only_when_the_top_shows_lower_forms(
        bool cShowsLower, string want)
    {
        Config.FRAMEWORK = true;
        Form("A", full: true);
        Form("B", full: false);
        Form("C", full: false, showLower: cShowsLower);

        Assert.Equal(want, Drawn());
    }

    /// <summary>
    /// B covers the whole screen, so A below it is left out.
    /// </summary>
    [Fact]
    public void With_the_framework_switch_drawing_starts_at_the_highest_full_screen_form()
    {
        Config.FRAMEWORK = true;
        Form("A", full: true);
        Form("B", full: true);
        Form("C", full: false);

        Assert.Equal("B,C", Drawn());
    }

    /// <summary>
    /// The same stack draws only "A,C" with the switch on; with it off, the dialog in the middle is
    /// kept.
    /// </summary>
    [Fact]
    public void Without_the_framework_switch_every_main_window_is_drawn()
    {
        Config.FRAMEWORK = false;
        Form("A", full: true);
        Form("B", full: false);
        Form("C", full: false);

        Assert.Equal("A,B,C", Drawn());
    }

    /// <summary>
    /// With the switch on, the range starts at B, the highest full-screen form, and also ends
    /// there, because B set the wait. With it off all three are drawn, still without registering.
    /// </summary>
    [Theory]
    [InlineData(true, "B:False")]
    [InlineData(false, "A:False,B:False,C:False")]
    public void During_a_wait_no_form_registers_areas_and_with_the_framework_switch_the_range_ends_at_the_waiting_form(
        bool framework, string want)
    {
        Config.FRAMEWORK = framework;
        Form("A", full: true).NoteRegistration = true;
        Form("B", full: true).NoteRegistration = true;
        // B, the top form then, sets the wait.
        stack_.SetWait(3);
        // Pushed after the wait was set, so C lies above the waiting form.
        Form("C", full: false).NoteRegistration = true;

        Assert.Equal(want, Drawn());
        // Drawing during a wait turns the flag off for the forms; left off, it would keep later
        // passes from registering areas.
        Assert.True(surface_.registTouch, "the surface's registration was not restored");
    }

    [Fact]
    public void A_form_below_the_top_registers_only_where_its_surface_allows_it()
    {
        Config.FRAMEWORK = false;
        Form("A", full: true).NoteRegistration = true;
        Form("B", full: true).NoteRegistration = true;

        Assert.Equal("A:False,B:True", Drawn());
        // Only the surface's answer changes between the two passes; the top form B registers in
        // both.
        surface_.AllowBelow = true;
        Assert.Equal("A:True,B:True", Drawn());
    }

    [Fact]
    public void A_failing_form_ends_the_frames_form_drawing_and_the_next_frame_draws_normally()
    {
        Config.PRINT = true;
        DrawnForm a = Form("A", full: true);
        Form("B", full: true);
        a.FailOnce = true;

        // A throws before it notes its name and B is not reached, so the list stays empty. The
        // exception must not leave the draw, or this call would fail.
        Assert.Equal("", Drawn());
        Assert.Contains(LogLines, l => l.Contains("form drawing", StringComparison.Ordinal));
        Assert.Equal("A,B", Drawn());
    }

    [Fact]
    public void An_empty_stack_paints_nothing_not_even_the_surfaces_and_keeps_the_frame_counter()
    {
        // The canvas gets a manager that counts its draws, so a count of zero shows that the
        // repaint did not reach it.
        DuvizUrurary.App.Canvas.GetInstance().SetSurfaceManager(surfaces_);
        int before = Config.checkCount_;
        stack_.OnDraw();
        Assert.Equal(0, surfaces_.Draws);
        Assert.Equal(before, Config.checkCount_);
    }

    [Fact]
    public void A_repaint_puts_the_top_form_back_in_pre_update_and_advances_the_frame_counter()
    {
        DrawnForm a = Form("A", full: true);
        // Overrides the mode set by Form, otherwise the return to pre-update could not be seen.
        a.formProcMode_ = FormBase.PROCMODE_DRAW;
        Config.checkCount_ = 41;
        stack_.OnDraw();
        Assert.Equal(FormBase.PROCMODE_PREUPDATE, a.formProcMode_);
        Assert.Equal(42, Config.checkCount_);
    }

    /// <summary>
    /// One step from 2147483646 would give the largest int, and the counter goes to 0 instead, so
    /// it does not overflow into negative numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2147483646, 0)]
    public void The_frame_counter_wraps_before_the_largest_int(int from, int to) =>
        Assert.Equal(to, FormManagerBase.AdvanceCheckCount(from));

    /// <summary>
    /// Part of a hundred does not count: 250 ms holds two whole steps, 2 × 30 = 60 degrees.
    /// </summary>
    [Theory]
    [InlineData(99, 0f)]
    [InlineData(100, 30f)]
    [InlineData(250, 60f)]
    public void The_spinner_turns_thirty_degrees_every_whole_hundred_milliseconds(long elapsed, float angle) =>
        Assert.Equal(angle, FormManagerBase.LoadingAngle(elapsed));

    [Fact]
    public void A_loading_screen_with_alpha_zero_draws_no_backdrop_but_still_the_spinner_and_caption()
    {
        Screen.BeginGLRender(true);
        // The backdrop is the one shape counted here, so the counter tells whether it was drawn.
        int shapes = Config.drawShapeCount_;
        stack_.DrawLoading(Screen, 0, GraphicsContext.RED, "wait");
        Assert.Equal(shapes, Config.drawShapeCount_);
        // The animation is not available in this test, and the report that it is missing shows
        // that the spinner was attempted even at alpha 0.
        Assert.True(DuvizUrurary.Resource.Duvizuru.IsReportedMissing(DuvizUrurary.Resource.Duvizuru.CONNECTING_ANIM));

        stack_.DrawLoading(Screen, 255, GraphicsContext.RED, "wait");
        Assert.Equal(shapes + 1, Config.drawShapeCount_);
        Screen.EndGLRender(false);
    }

    [Fact]
    public void A_print_form_is_initialised_when_set_finished_when_replaced_and_drawn_at_the_origin_unclipped()
    {
        var first = new DrawnForm("P", drawn_, surface_);
        var second = new DrawnForm("Q", drawn_, surface_);
        stack_.SetPrintForm(first);
        Assert.Equal(["P.init"], first.Hooks);
        stack_.SetPrintForm(second);
        Assert.Equal(["P.init", "P.finish"], first.Hooks);
        Assert.Equal(["Q.init"], second.Hooks);

        // The origin and clip are moved away on purpose; the form must see neither of them.
        Screen.SetOrigin(30, 40);
        Screen.SetClip(0, 0, 5, 5);
        // The first of the two draws below throws inside the form, which must not reach the caller
        // or stop the next draw.
        second.FailOnce = true;
        stack_.DrawPrintForm(Screen);
        stack_.DrawPrintForm(Screen);
        Assert.Equal((0f, 0f), second.Origin);
        // Draw sets this width only once it is past the failure, so the value comes from the
        // second call.
        Assert.Equal(Screen.renderRect_[2], (int)second.ClipWidth);
    }

    /// <summary>
    /// Records its init and finish calls, and the origin, clip width and registration flag it finds
    /// when drawn.
    /// </summary>
    private sealed class DrawnForm(string name, List<string> drawn, GameSurface surface) : FormBase
    {
        public bool Full { get; init; }

        public bool ShowLower { get; init; }

        public bool NoteRegistration { get; set; }

        public bool FailOnce { get; set; }

        public List<string> Hooks { get; } = [];

        public (float X, float Y) Origin { get; private set; }

        public float ClipWidth { get; private set; }

        public override bool IsFilledScreen => Full;

        public override bool IsShowLowerForm => ShowLower;

        public override bool Init()
        {
            Hooks.Add(name + ".init");
            return true;
        }

        public override bool Finish()
        {
            Hooks.Add(name + ".finish");
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            if (FailOnce)
            {
                // Cleared before the throw, so just one draw fails and the next goes through.
                FailOnce = false;
                throw new InvalidOperationException("drawing failed");
            }

            Origin = (g.GetOriginFX(), g.GetOriginFY());
            ClipWidth = g.clipRect_[2];
            // The flag is read during the draw, since the surface may have it back at its old
            // value afterwards.
            drawn.Add(NoteRegistration ? name + ":" + surface.registTouch : name);
        }
    }

    private sealed class GameSurface : SurfaceBase
    {
        public FormManagerBase? Stack { get; set; }

        public bool AllowBelow { get; set; }

        /// <summary>
        /// Gives one answer for every form, so a test can switch registration below the top on and
        /// off.
        /// </summary>
        public override bool CanForceRegistTouch(FormBase form) => AllowBelow;

        protected override void Draw(GraphicsContext g) => Stack?.Draw(g);
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        /// <summary>
        /// Puts the surface straight into the manager's list, so that Draw reaches it without
        /// further set-up.
        /// </summary>
        public Surfaces(SurfaceBase surface) => surfaceList_.Add(surface);

        public int Draws { get; private set; }

        public override void Draw(GraphicsContext g)
        {
            // Counted before the base draws, so a draw that throws counts too.
            Draws++;
            base.Draw(g);
        }
    }
}
