using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using Engine.Rendering;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using static Game.View.GameView;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.View;

/// <summary>
/// Registration on the running game's view (240 by 280 units at scale 100): the kinds' margins and screen clip,
/// the conversion of areas drawn at another scale, the form gate and the option's veto, the split of overlapping
/// areas, the arrow kinds' sprite-frame areas, track bars, and what registration refuses.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewRegistrationTests : GameViewTest
{
    private static (int X, int Y, int W, int H) Rect(TouchComponent? c) =>
        c == null ? (-1, -1, -1, -1) : (c.x, c.y, c.width, c.height);

    public GameViewRegistrationTests() => InstallInterface();

    [Theory]
    // A list row reaches the whole width and is cut at the screen's edges: 20 - 240 and 20 + 200 + 240.
    [InlineData(ID_LIST, 20, 200, 0, 90, 240, 40)]
    [InlineData(ID_LIST2, 20, 200, 0, 90, 240, 40)]
    // A scroll-list row reaches 80 units left and 10 less far right than drawn; alone, it is its list's top and
    // bottom row too, which grow 10 units up and 10 down.
    [InlineData(ID_SLIST, 100, 100, 20, 87, 170, 46)]
    // Command buttons: 31 across, 18 up and down; a key area has no margins.
    [InlineData(ID_DLGCMD, 100, 40, 69, 82, 102, 56)]
    [InlineData(ID_KEYCLICK, 100, 40, 100, 100, 40, 20)]
    // Dialog pages reach 120 units round, cut at the screen's edges.
    [InlineData(ID_DLGPAGE, 100, 40, 0, 0, 240, 140)]
    public void Each_kind_grows_by_its_margins_and_is_kept_on_the_screen(int kind, int x, int w, int ax, int ay, int aw, int ah)
    {
        Push(new TouchValueForm(g => GameView.AddTouch(g, kind, x, 100, w, 20, 0x20001)));
        Assert.Equal((ax, ay, aw, ah), Rect(Area(kind, 0x20001)));
    }

    [Fact]
    public void An_options_margins_replace_the_kinds_and_the_collision_and_clip_still_come_from_the_kind()
    {
        Push(new TouchValueForm(g =>
        {
            GameView.AddTouch(g, ID_LIST, 20, 100, 200, 20, 0x20001, new TouchOption { margin = [5, 500, 0, 0] });
            GameView.AddTouch(g, ID_LIST, 20, 200, 200, 20, 0x20002, new TouchOption { margin = [0, 0, 0, 0] });
        }));
        Assert.Equal((15, 100, 225, 20), Rect(Area(ID_LIST, 0x20001)));
        Assert.Equal((20, 200, 200, 20), Rect(Area(ID_LIST, 0x20002)));
    }

    [Theory]
    // Drawn at 50 on the view's 100: the screen ends at 240 × 100 / 50 = 480 units of that scale, and the
    // rectangle is halved about the origin (20, 30) the call came with.
    [InlineData(100, 50, 380, 210, 35, 40, 10)]
    [InlineData(100, 50, 100, 70, 35, 50, 10)]
    // Drawn at 100 on a view of 200: the same halving about the origin.
    [InlineData(200, 100, 10, 25, 35, 50, 10)]
    // Drawn at the view's own scale nothing is converted; the screen ends at 240 units.
    [InlineData(100, 100, 180, 200, 40, 40, 20)]
    public void An_area_drawn_at_another_scale_is_clipped_at_that_scales_screen_edge_and_converted_about_the_entry_origin(
        int viewScale, int drawScale, int x, int ax, int ay, int aw, int ah)
    {
        if (viewScale != 100)
        {
            Host.Invoke(() => IApplication.GetCurrentApp()!.SetScaleRatio(viewScale));
        }
        Push(new TouchValueForm(g =>
        {
            float scale = g.GetScale();
            g.PushOrigin(20, 30, false);
            g.Scale(drawScale);
            GameView.AddTouch(g, ID_KEYCLICK, x, 10, 100, 20, 0x20001);
            g.Scale(scale);
            g.PopOrigin();
        }));
        Assert.Equal((ax, ay, aw, ah), Rect(Area(ID_KEYCLICK, 0x20001)));
    }

    [Theory]
    // Two command buttons 60 wide side by side: their 31-unit margins overlap by 62 and they meet at x 60.
    [InlineData(ID_DLGCMD, 0, ID_DLGCMD, 60, 0, 0, 60, 60, 91)]
    // Of different priorities they do not split.
    [InlineData(ID_DLGCMD, 0, ID_DLGCMD, 60, TouchOption.FLAG_TOP_PRIORITY, 0, 91, 29, 122)]
    // Kinds that do not collide keep their margins' overlap.
    [InlineData(ID_DLGCMD, 0, ID_KEYCLICK, 60, 0, 0, 91, 60, 60)]
    public void Buttons_side_by_side_share_the_overlap_of_their_margins_half_and_half(
        int kind1, int x1, int kind2, int x2, int flag2, int ax1, int aw1, int ax2, int aw2)
    {
        Push(new TouchValueForm(g =>
        {
            GameView.AddTouch(g, kind1, x1, 100, 60, 20, 0x20001);
            GameView.AddTouch(g, kind2, x2, 100, 60, 20, 0x20002, flag2 == 0 ? null : TouchOption.Create(flag2));
        }));
        Assert.Equal((ax1, aw1), (Area(kind1, 0x20001)!.x, Area(kind1, 0x20001)!.width));
        Assert.Equal((ax2, aw2), (Area(kind2, 0x20002)!.x, Area(kind2, 0x20002)!.width));
    }

    [Theory]
    // Arrow frame 0 of an arrow kind that presses left: 30 units beyond the arrow on the left, 10 elsewhere.
    [InlineData(ID_ARROWPRESS_L, 1, 30, 57, 60, 36)]
    [InlineData(ID_ARROWPRESS_L, 0, 30, 57, 60, 36)]
    [InlineData(ID_ARROW, 0, 30, 57, 60, 36)]
    [InlineData(ID_ARROWPRESS, 3, 30, 57, 60, 36)]
    // The other frames reach 30 units on the right.
    [InlineData(ID_ARROW, 1, 50, 57, 60, 36)]
    [InlineData(ID_ARROWPRESS_R, 0, 50, 57, 60, 36)]
    // A page arrow keeps the arrow's box with its page margins; other kinds take the given frame's box.
    [InlineData(ID_DLGPAGE, 1, 0, 0, 200, 103)]
    [InlineData(ID_DLGSEL, 0, 34, 52, 72, 46)]
    public void An_arrow_kind_draws_its_arrow_centred_on_the_frames_box_and_reaches_30_units_beyond_it_on_one_side(
        int kind, int frame, int ax, int ay, int aw, int ah)
    {
        Seb? box = null;
        Push(new TouchValueForm(g =>
        {
            box ??= InterfacePackage.Box(AppData.GetInstance().resInterface_!, 0, 0, 40, 30);
            GameView.AddTouch(g, kind, 50, 60, box, frame, 0x20001);
        }));
        TouchComponent area = Area(kind, 0x20001)!;
        Assert.Equal((ax, ay, aw, ah), Rect(area));
        // The arrow is drawn with its point at the box's centre (70, 75); other kinds keep the given point.
        bool arrow = kind != ID_DLGSEL;
        Assert.Equal(arrow ? (70, 75, frame) : (50, 60, frame), (area.paintX, area.paintY, area.paintFrame));
    }

    [Fact]
    public void The_arrow_is_drawn_and_a_refused_sprite_or_image_area_is_still_drawn_but_not_registered()
    {
        Seb? box = null;
        TouchComponent? cancelled = null, closed = null, image = null;
        Push(new TouchValueForm(g =>
        {
            ResourceManager ui = AppData.GetInstance().resInterface_!;
            box ??= InterfacePackage.Box(ui, 0, 0, 40, 30);
            cancelled = GameView.AddTouch(g, ID_ARROW, 50, 60, box, 1, 0x20001, TouchOption.Create(TouchOption.FLAG_CANCEL_COMPONENT));
            GameView.GetInstance().SetTouchRegistEnable(false);
            closed = GameView.AddTouch(g, ID_ARROW, 150, 60, box, 1, 0x20002);
            image = GameView.AddTouch(g, ID_KEYCLICK, ui.img![0], 10, 200, 0, 0, 16, 16, 0x20003);
            GameView.GetInstance().SetTouchRegistEnable(true);
        }));
        Assert.Null(cancelled);
        Assert.Null(closed);
        Assert.Null(image);
        Assert.DoesNotContain(Areas(), a => a.id is ID_ARROW or ID_KEYCLICK);
        RenderCommand[] frame = PaintFrame();
        // Both arrows (20 wide round their point) and the image region are drawn.
        float[] lefts = [.. frame.Where(c => c.TextureWidth == 32 && c.Vertices != null).SelectMany(Quads).Select(q => q.L)];
        Assert.Contains(lefts, l => Math.Abs(l - 60) < 0.5f);
        Assert.Contains(lefts, l => Math.Abs(l - 160) < 0.5f);
        Assert.Contains(lefts, l => Math.Abs(l - 10) < 0.5f);
    }

    // The left and top edges of the quads (two triangles each) of a draw, in drawing units: the view sits at the
    // window's corner at scale 100, and the device counts y from the bottom.
    private static IEnumerable<(float L, float T)> Quads(RenderCommand c)
    {
        for (int i = 0; i + 5 < c.Vertices!.Length; i += 6)
        {
            yield return (c.Vertices.Skip(i).Take(6).Min(v => v.X), Height - c.Vertices.Skip(i).Take(6).Max(v => v.Y));
        }
    }

    [Fact]
    public void A_form_under_the_top_one_registers_nothing_yet_its_track_bar_plus_minus_and_scroll_bar_are_drawn()
    {
        var lower = new TouchValueForm(DrawControls);
        Push(lower);
        Assert.NotNull(Area(ID_TRACKBAR, 0x60000));
        Push(new TouchValueForm());
        RenderCommand[] frame = PaintFrame();
        Assert.Null(Area(ID_TRACKBAR, 0x60000));
        Assert.Null(Area(ID_PLUS, 1));
        Assert.Null(Area(ID_MINUS, 2));
        Assert.Null(Area(ID_VSCROLLBAR, VALUE_SCROLL));
        // Track, knob, plus and minus from the interface picture; the bar's dark brown lines.
        Assert.True(frame.Count(c => c.TextureWidth == 32) >= 1);
        Assert.Equal(4, frame.Where(c => c.TextureWidth == 32).Sum(c => c.Vertices!.Length / 6));
        Assert.True(HasColour(frame, 72, 33, 35), "the scroll bar is not drawn");
    }

    private static void DrawControls(Graphics g)
    {
        GameView.AddTouch(g, ID_TRACKBAR, 20, 20, 100, 10, 0x60000, TouchOption.Drag(20, 20, 100, 10, 2, 1));
        GameView.AddTouch(g, ID_PLUS, 20, 50, 40, 20, 1);
        GameView.AddTouch(g, ID_MINUS, 80, 50, 40, 20, 2);
        GameView.AddTouch(g, ID_VSCROLLBAR, 200, 100, 6, 120, VALUE_SCROLL, TouchOption.Create([10, 4, VALUE_SELECT]));
    }

    [Fact]
    public void A_track_bar_of_two_columns_steps_its_knob_by_its_width_less_2_and_while_held_covers_the_screen()
    {
        var form = new TouchValueForm(g => GameView.AddTouch(g, ID_TRACKBAR, 20, 100, 100, 10, 0x60000, TouchOption.Drag(20, 100, 100, 10, 2, 1)));
        form[0x60000] = 1;
        Push(form);
        // The knob steps by 98: its area is 32 wide at 20 + 98 - 15.
        TouchComponent knob = Area(ID_TRACKBAR, 0x60000)!;
        Assert.Equal((103, 100, 32, 10), Rect(knob));
        RenderCommand[] frame = PaintFrame();
        Assert.Contains(frame.Where(c => c.TextureWidth == 32).SelectMany(Quads), q => Math.Abs(q.L - (118 - 4)) < 0.5f);

        Press(110, 105);
        TouchComponent held = Area(ID_TRACKBAR, 0x60000)!;
        Assert.Equal((0, 0, 240, Height), Rect(held));
        Assert.True(held.Check(TouchOption.FLAG_TOP_PRIORITY));
        // Dragged to the left half of the track, the first column is written.
        MoveTo(40, 160);
        Assert.Equal(0, form[0x60000]);
        Release();
        Assert.Equal((-15 + 20, 100, 32, 10), Rect(Area(ID_TRACKBAR, 0x60000)));
    }

    [Fact]
    public void A_kind_outside_the_table_a_track_bar_without_two_columns_and_a_scroll_bar_without_counts_are_refused()
    {
        var errors = new List<string>();
        void Try(Action a)
        {
            try
            {
                a();
                errors.Add("accepted");
            }
            catch (ArgumentException e)
            {
                errors.Add(e.Message);
            }
        }
        Push(new TouchValueForm(g =>
        {
            if (errors.Count > 0)
            {
                return;
            }
            Try(() => GameView.AddTouch(g, 56, 0, 0, 10, 10, 1));
            Try(() => GameView.AddTouch(g, -1, 0, 0, 10, 10, 1));
            Try(() => GameView.AddTouch(g, ID_TRACKBAR, 0, 0, 100, 10, 0x60000, TouchOption.Create()));
            Try(() => GameView.AddTouch(g, ID_TRACKBAR, 0, 0, 100, 10, 0x60000, TouchOption.Drag(0, 0, 100, 10, 1, 1)));
            Try(() => GameView.AddTouch(g, ID_VSCROLLBAR2, 0, 0, 6, 100, VALUE_SCROLL, TouchOption.Create([10])));
            Try(() => GameView.AddTouch(g, ID_VSCROLLBAR3, 0, 0, 6, 100, VALUE_SCROLL, null));
        }));
        Assert.Equal(6, errors.Count);
        Assert.Contains("56", errors[0], StringComparison.Ordinal);
        Assert.Contains("-1", errors[1], StringComparison.Ordinal);
        Assert.Contains("dragCell", errors[2], StringComparison.Ordinal);
        Assert.Contains("2 columns", errors[3], StringComparison.Ordinal);
        Assert.Contains("kind 14", errors[4], StringComparison.Ordinal);
        Assert.Contains("kind 15", errors[5], StringComparison.Ordinal);
        Assert.Empty(Areas());
    }

    [Fact]
    public void An_exception_inside_registration_leaves_the_origin_as_it_was()
    {
        (int, int)? after = null;
        var form = new ThrowingValueForm(g =>
        {
            g.PushOrigin(30, 40, false);
            try
            {
                GameView.AddTouch(g, ID_DLGSEL, 10, 10, 20, 20, 0x20001, TouchOption.Create(TouchOption.FLAG_TOUCH_F_RECT));
            }
            catch (InvalidOperationException)
            {
                after = (g.GetOriginX(), g.GetOriginY());
            }
            g.PopOrigin();
        });
        Push(form);
        Assert.Equal((30, 40), after);
    }

    [Fact]
    public void A_negative_value_is_registered_while_the_developer_log_is_off()
    {
        Push(new TouchValueForm(g => GameView.AddTouch(g, ID_KEYCLICK, 10, 10, 20, 20, -5)));
        Assert.NotNull(Area(ID_KEYCLICK, -5));
        Assert.False(Host.Invoke(() => IApplication.GetCurrentApp()!.IsTermination()));
    }

    [Fact]
    public void A_negative_value_while_the_developer_log_is_on_shows_the_warning_and_ends_the_application()
    {
        var lines = new List<string>();
        bool negative = false;
        Push(new TouchValueForm(g => GameView.AddTouch(g, ID_KEYCLICK, 10, 10, 20, 20, negative ? -5 : 5)));
        Host.Invoke(() =>
        {
            // The desktop's dialog reports what it shows in the developer log.
            Config.PRINT = true;
            Log.Output = line =>
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            };
            negative = true;
        });
        try
        {
            // The warning holds the frame until the player answers it.
            Host.Script.Tap(Host.NextFrame + 3, KeyCode.Return);
            Assert.True(Host.RunFrames(10) < 10, "the application kept running after the warning");
        }
        finally
        {
            Host.Invoke(() => Log.Output = null);
        }
        lock (lines)
        {
            Assert.Contains(lines, l => l.StartsWith("[Dialog] GameTouch._addTouch: valueの値が不正です(value=-5)", StringComparison.Ordinal));
        }
        Assert.Null(Area(ID_KEYCLICK, -5));
    }

    [Fact]
    public void The_view_draws_the_forms_in_its_rectangle_at_its_scale_and_font_and_puts_them_back_also_when_a_form_throws()
    {
        var seen = new List<(float Scale, float[] Rect, int Font)>();
        var form = new TouchValueForm(g =>
        {
            seen.Add((g.GetScale(), (float[])g.GetRenderRect().Clone(), g.GetFontRequestedSize()));
            throw new InvalidOperationException("a broken screen");
        });
        Push(form);
        (float Scale, float[] Rect, int Font)? after = null;
        // A surface drawn after the view draws the view again from a context of its own making and reads it back.
        var probe = new ProbeSurface(g =>
        {
            GameView view = GameView.GetInstance();
            view.SetLocation(30, 20);
            view.SetSize(200, 250);
            view.SetScaleRatio(150);
            var font = new Font();
            font.SetSize(17, false);
            g.SetFont(font);
            g.Scale(120);
            seen.Clear();
            view.OnDraw(g);
            after = (g.GetScale(), (float[])g.GetRenderRect().Clone(), g.GetFontRequestedSize());
        });
        Host.Invoke(() => SurfaceManager.GetInstance()!.GetSurfaceList().Add(probe));
        Host.RunFrame();
        Host.Invoke(() => SurfaceManager.GetInstance()!.GetSurfaceList().Remove(probe));
        (float scale, float[] rect, int font) = Assert.Single(seen);
        Assert.Equal(150f, scale);
        Assert.Equal([30f, 20f, 200f, 250f], rect);
        Assert.NotEqual(17, font);
        Assert.NotNull(after);
        Assert.Equal((100f, 17), (after.Value.Scale, after.Value.Font));
        Assert.Equal(0f, after.Value.Rect[0]);
        Assert.Equal(0f, after.Value.Rect[1]);
        Assert.True(after.Value.Rect[2] >= 240, "the render rectangle is not the whole target");
    }

    /// <summary>A surface whose drawing is the test's.</summary>
    private sealed class ProbeSurface(Action<Graphics> draw) : SurfaceBase
    {
        protected override void Draw(Graphics g) => draw(g);
    }

    /// <summary>A game form whose touch values cannot be read.</summary>
    private sealed class ThrowingValueForm(Action<Graphics> draw) : MyFormBase
    {
        public override int GetTouchValue(int type, int index) => throw new InvalidOperationException("no values");

        public override void Draw(Graphics g) => draw(g);
    }
}
