/*
 * Checks ScreenView for the kinds of screen that share it, with the view's size supplied by two
 * callbacks and no real display. The zoom is a percentage, and the game area seen is the view size
 * divided by it, which in turn decides how far the camera may move. Touches enter through
 * OnTouchCamera, which turns a pinch into a zoom, a drag into camera movement and a release into a
 * flick speed, and StepFlick then spends that speed frame by frame.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>The shared view of the screens with a game area: sizes, zoom ranges, camera bounds, pinch, drag and flick.</summary>
public sealed class ScreenViewTests
{
    /// <summary>
    /// InitView comes after the size callbacks are set, and takes the top bar's height away from
    /// the view.
    /// </summary>
    private static ScreenView Make(ScreenView.Kind kind, int width = 240, int height = 320, int topBar = 0)
    {
        var view = new ScreenView(kind) { ViewWidth = () => width, ViewHeight = () => height };
        view.InitView(topBar);
        return view;
    }

    /// <summary>
    /// For example, 240 * 100 / 60 = 400. A zoom of 0 must give a size of 0 and not a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(ScreenView.Kind.Home, 240, 100, 240)]
    [InlineData(ScreenView.Kind.Home, 240, 200, 120)]
    [InlineData(ScreenView.Kind.Gakkou, 240, 60, 400)]
    [InlineData(ScreenView.Kind.Dantaisen, 300, 75, 400)]
    public void The_game_width_is_the_view_width_over_the_zoom(ScreenView.Kind kind, int width, int scale, int expected)
    {
        ScreenView view = Make(kind, width);
        view.scale_ = scale;
        Assert.Equal(expected, view.GetGameWidth());
        view.scale_ = 0;
        Assert.Equal(0, view.GetGameWidth());
        Assert.Equal(0, view.GetGameHeight());
    }

    /// <summary>
    /// One unit of width changes the minimum on the home screen: 60 at 240, 75 at 241. The range
    /// array is kept and handed out again, so a caller that writes to it changes it for later
    /// callers.
    /// </summary>
    [Theory]
    [InlineData(ScreenView.Kind.Home, 240, 60, 200)]
    [InlineData(ScreenView.Kind.Home, 241, 75, 200)]
    [InlineData(ScreenView.Kind.Stage, 320, 75, 200)]
    [InlineData(ScreenView.Kind.Dantaisen, 240, 50, 200)]
    [InlineData(ScreenView.Kind.Gakkou, 480, 50, 200)]
    public void The_zoom_range_depends_on_the_screen_and_its_width(ScreenView.Kind kind, int width, int min, int max)
    {
        ScreenView view = Make(kind, width);
        int[] range = view.GetScaleRange();
        Assert.Equal([min, max], range);
        Assert.Same(range, view.GetScaleRange());
        Assert.Equal(min, view.GetScaleMin());
        Assert.Equal(max, view.GetScaleMax());
    }

    /// <summary>
    /// 240 is the maximum of 200 plus 40 and is kept; 241 falls back to 200 itself, not to 240.
    /// </summary>
    [Theory]
    [InlineData(230, 230)]
    [InlineData(240, 240)]
    [InlineData(241, 200)]
    [InlineData(150, 150)]
    public void The_drawing_keeps_a_zoom_up_to_forty_past_the_maximum(int scale, int expected)
    {
        ScreenView view = Make(ScreenView.Kind.Dantaisen);
        view.scale_ = scale;
        view.ClampScaleForDraw();
        Assert.Equal(expected, view.scale_);
    }

    /// <summary>
    /// The rows fit a pinch value that starts at 120 and is held within 50 to 240. Values from 100
    /// to 140 give zoom 100, and higher ones lose 40: 120 + 50 = 170 gives 130, while 120 + 130 =
    /// 250 is cut to 240 and gives 200.
    /// </summary>
    [Theory]
    [InlineData(50, 170, 130)]
    [InlineData(20, 140, 100)]
    [InlineData(130, 240, 200)]
    [InlineData(-80, 50, 50)]
    public void A_team_battle_pinch_zooms_with_a_dead_band_above_one_hundred(int pinch, int value, int scale)
    {
        ScreenView view = Make(ScreenView.Kind.Dantaisen);
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_PINCH, pinch = pinch });
        Assert.Equal(value, view.pinchScaleValue_);
        Assert.Equal(scale, view.scale_);
    }

    [Fact]
    public void Zooming_keeps_the_centre_and_the_home_ignores_pinches()
    {
        ScreenView school = Make(ScreenView.Kind.Gakkou, 480, 800);
        school.camX_ = -45;
        school.SetScale(200);
        Assert.Equal(200, school.scale_);
        Assert.True(school.resetOffscreen_);

        ScreenView home = Make(ScreenView.Kind.Home, 240, 320, 20);
        home.qCamX_ = 5;
        home.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_PINCH, pinch = 50 });
        Assert.Equal(100, home.scale_);
        Assert.Equal(20, home.VIEW_Y);
        Assert.Equal(300, home.VIEW_H);
        // A change of zoom also resets the remembered camera key, set to 5 above, so the old
        // position does not count as current.
        home.SetScale(150);
        Assert.Equal(ScreenView.NO_CAMERA_KEY, home.qCamX_);
        // 160 units seen of 240: the camera moves by half the difference and stays inside.
        Assert.Equal(40, home.camX_);
    }

    /// <summary>
    /// On a view this wide the camera has no room, so each request ends at the left bound. The
    /// cursor is reported at the middle of the view, 120 units right of the camera.
    /// </summary>
    [Fact]
    public void The_school_camera_stays_at_minus_45_on_a_narrow_view_and_moves_the_cursor()
    {
        ScreenView school = Make(ScreenView.Kind.Gakkou, 240, 320);
        (int X, int Y) cursor = (0, 0);
        school.CursorMoved = (x, y) => cursor = (x, y);
        foreach (int x in (int[])[-500, 0, 500])
        {
            school.SetCameraPosition(x, 0);
            Assert.Equal(-45, school.camX_);
        }
        Assert.Equal(-45 + 120, cursor.X);
    }

    /// <summary>
    /// 3 and 0 give 9 + 0 = 9, which is not enough; 3 and 1 give 10. The drag to x 120 leaves the
    /// slack around the press but carries no movement of its own, so only the release's values
    /// decide.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(3, 1, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, true)]
    public void A_release_starts_a_flick_only_past_a_squared_difference_of_nine(int dx, int dy, bool flick)
    {
        ScreenView view = Make(ScreenView.Kind.Gakkou, 240, 320);
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_DOWN, x = 100, y = 100 });
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_GRID_DRAG, x = 120, y = 100, dx = 0, dy = 0 });
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_UP, x = 120, y = 100, dx = dx, dy = dy });
        Assert.Equal(flick, view.speedX_ != 0 || view.speedZ_ != 0);
        Assert.False(view.touchDragCamera_);
    }

    /// <summary>
    /// The newest move stands first in the list, hence -7 at index 0. The camera has moved by 1 + 2
    /// + ... + 7 = 28: moves dropped from the list still count, and the ignored first drag of 3
    /// does not.
    /// </summary>
    [Fact]
    public void A_drag_within_three_units_of_the_press_does_not_move_and_keeps_at_most_five_moves()
    {
        ScreenView view = Make(ScreenView.Kind.Gakkou, 120, 200);
        view.camY_ = 0;
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_DOWN, x = 50, y = 50 });
        view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_GRID_DRAG, x = 53, y = 47, dy = -3 });
        Assert.Empty(view.touchCameraPoint_);
        for (int i = 0; i < 7; i++)
        {
            view.OnTouchCamera(new TouchEvent { type = TouchEvent.TYPE_GRID_DRAG, x = 60, y = 60 + i, dy = -(i + 1) });
        }
        Assert.Equal(5, view.touchCameraPoint_.Count);
        Assert.Equal(-7, view.touchCameraPoint_[0][1]);
        Assert.Equal(28, view.camY_);
    }

    /// <summary>
    /// The camera moves in whole units and carries the rest: 10 / 1.2 = 8.33 moves 8 and keeps
    /// 0.33. The speeds add up to less than 10 * 6 = 60, which fits the 90 units of room, so the
    /// flick dies by slowing and not at a bound.
    /// </summary>
    [Fact]
    public void A_flick_slows_by_one_point_two_then_stops()
    {
        ScreenView view = Make(ScreenView.Kind.Gakkou, 60, 100);
        view.camX_ = -45;
        var moves = new List<int>();
        view.speedX_ = 10;
        int before = view.camX_;
        // A 60-unit view leaves the school camera room from −45 to 45.
        float carry = 0;
        for (int i = 0; i < 20 && view.speedX_ != 0; i++)
        {
            view.StepFlick();
            if (i == 1)
            {
                carry = view.decimalX_;
            }
            moves.Add(view.camX_ - before);
            before = view.camX_;
        }
        Assert.Equal(10, moves[0]);
        Assert.Equal(8, moves[1]);
        Assert.Equal(10 / 1.2f - 8, carry, 3);
        Assert.Equal(0, view.speedX_);
        Assert.True(moves.Sum() is > 30 and < 60);
    }

    [Fact]
    public void An_unsupported_picture_format_falls_back_to_argb32()
    {
        // The support check is static and shared by the views, so it is put back even when an
        // assertion fails.
        Func<Image.Format, bool> saved = ScreenView.FormatSupported;
        try
        {
            ScreenView.FormatSupported = f => f != Image.Format.RGB565;
            ScreenView view = Make(ScreenView.Kind.Home);
            view.SetRenderTextureFormat(Image.Format.RGB565);
            Assert.Equal(Image.Format.ARGB32, view.offscreenImageFormat_);
            Assert.Equal("RenderTextureFormat RGB565 is unsupported.", ScreenView.UnsupportedText(Image.Format.RGB565));
            view.SetRenderTextureFormat(Image.Format.ARGB4444);
            Assert.Equal(Image.Format.ARGB4444, view.offscreenImageFormat_);
            view.GameScreenLayout(out int w, out int h, out Image.Format format, out Image.Filter filter);
            Assert.Equal((240, 320, Image.Format.ARGB4444, Image.Filter.Point), (w, h, format, filter));
        }
        finally
        {
            ScreenView.FormatSupported = saved;
        }
    }

    /// <summary>
    /// At the smallest zoom of 60 the view shows 240 / 0.6 = 400 by 300 / 0.6 = 500 units, and the
    /// picture has one more each way.
    /// </summary>
    [Fact]
    public void The_school_picture_is_large_enough_for_the_smallest_zoom()
    {
        ScreenView school = Make(ScreenView.Kind.Gakkou, 240, 300);
        school.GameScreenLayout(out int w, out int h, out Image.Format format, out _);
        Assert.Equal((401, 501, Image.Format.ARGB32), (w, h, format));
    }
}
