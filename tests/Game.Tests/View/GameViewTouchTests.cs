using DuvizUrurary.Surface;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.View;

/// <summary>The game view's typed touch areas as the screens register them while drawing.</summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewTouchTests : GameViewTest
{
    private static (int X, int Y, int W, int H) Rect(TouchComponent? c) =>
        c == null ? (-1, -1, -1, -1) : (c.x, c.y, c.width, c.height);

    [Theory]
    // Side by side: the row margins (16 across) overlap by 22, and each keeps its own half.
    [InlineData(GameView.ID_DLGSEL, 70, 100, GameView.ID_DLGSEL, 4, 92, 61, 36, 65, 92, 61, 36)]
    // Stacked: the margins (8 up and down) overlap by 11; the upper one gives up 5, the lower one 6.
    [InlineData(GameView.ID_DLGSEL, 20, 125, GameView.ID_DLGSEL, 4, 92, 72, 31, 4, 123, 72, 30)]
    // Sub-menu rows and list rows share a collision bit (9 and 41), so they are split as one kind.
    [InlineData(GameView.ID_SUBMENU, 20, 125, GameView.ID_LIST2, 0, 90, 100, 33, 0, 123, 240, 32)]
    // A key area splits with nothing.
    [InlineData(GameView.ID_DLGSEL, 30, 105, GameView.ID_KEYCLICK, 4, 92, 72, 36, 30, 105, 40, 20)]
    public void Overlapping_areas_of_colliding_kinds_meet_in_the_middle_of_their_overlap(
        int firstKind, int x, int y, int secondKind, int x1, int y1, int w1, int h1, int x2, int y2, int w2, int h2)
    {
        Push(new AreaForm(g =>
        {
            GameView.AddTouch(g, firstKind, 20, 100, 40, 20, 0x20001);
            GameView.AddTouch(g, secondKind, x, y, 40, 20, 0x20002);
        }));
        Assert.Equal((x1, y1, w1, h1), Rect(Area(firstKind, 0x20001)));
        Assert.Equal((x2, y2, w2, h2), Rect(Area(secondKind, 0x20002)));
    }

    [Theory]
    // Stacked pair, then an area beside both: after giving up height to the upper one it meets the lower one with
    // the edges that split left it.
    [InlineData(20, 130, 70, 115, 4, 92, 72, 24, 4, 134, 72, 24, 54, 116, 72, 18)]
    // Side-by-side pair, then an area under both, split with the first and then, moved down, with the second.
    [InlineData(70, 100, 45, 110, 4, 92, 61, 23, 65, 92, 61, 30, 29, 122, 72, 16)]
    public void An_area_meeting_two_others_is_split_with_the_second_as_the_first_split_left_it(int x2, int y2, int x3, int y3,
        int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, int cx, int cy, int cw, int ch)
    {
        Push(new AreaForm(g =>
        {
            GameView.AddTouch(g, GameView.ID_DLGSEL, 20, 100, 40, 20, 1);
            GameView.AddTouch(g, GameView.ID_DLGSEL, x2, y2, 40, 20, 2);
            GameView.AddTouch(g, GameView.ID_DLGSEL, x3, y3, 40, 20, 3);
        }));
        Assert.Equal((ax, ay, aw, ah), Rect(Area(GameView.ID_DLGSEL, 1)));
        Assert.Equal((bx, by, bw, bh), Rect(Area(GameView.ID_DLGSEL, 2)));
        Assert.Equal((cx, cy, cw, ch), Rect(Area(GameView.ID_DLGSEL, 3)));
    }

    [Fact]
    public void The_screen_limit_follows_the_drawing_scale_and_the_view_size_from_one_area_to_the_next()
    {
        Push(new AreaForm(g =>
        {
            GameView view = GameView.GetInstance();
            float scale = g.GetScale();
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 1);
            g.Scale(scale * 2);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 100, 100, 50, 50, 2);
            g.Scale(scale);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 3);
            int width = view.GetWidth();
            view.SetWidth(width - 5);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 4);
            view.SetWidth(width);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 5);
        }));
        Assert.Equal((230, 270, 10, 10), Rect(Area(GameView.ID_KEYCLICK, 1)));
        // At twice the scale the screen ends at 120 by 140 drawn units, and the area is then scaled back.
        Assert.Equal((200, 200, 40, 80), Rect(Area(GameView.ID_KEYCLICK, 2)));
        Assert.Equal((230, 270, 10, 10), Rect(Area(GameView.ID_KEYCLICK, 3)));
        Assert.Equal((230, 270, 5, 10), Rect(Area(GameView.ID_KEYCLICK, 4)));
        Assert.Equal((230, 270, 10, 10), Rect(Area(GameView.ID_KEYCLICK, 5)));
    }

    [Fact]
    public void Closing_registration_puts_back_the_scale_and_the_origin_the_queued_marker_moved_and_leaves_them_otherwise()
    {
        (float Scale, float X, float Y) before = default, afterMarker = default, afterNone = default;
        Push(new AreaForm(g =>
        {
            GameView view = GameView.GetInstance();
            float scale = g.GetScale();
            g.PushOrigin(30, 40, false);
            // The marker is drawn at the scale it was queued at, from the view's corner.
            g.Scale(150);
            view.AddDelayPaintBuffer(g, [0, 10, 10, 20, 20]);
            g.Scale(120);
            before = (g.GetScale(), g.GetOriginFX(), g.GetOriginFY());
            view.EndTouchRegist(g);
            afterMarker = (g.GetScale(), g.GetOriginFX(), g.GetOriginFY());
            view.BeginTouchRegist(g);
            view.EndTouchRegist(g);
            afterNone = (g.GetScale(), g.GetOriginFX(), g.GetOriginFY());
            view.BeginTouchRegist(g);
            g.Scale(scale);
            g.PopOrigin();
        }));
        Assert.Equal((120f, 30f, 40f), (before.Scale, before.X, before.Y));
        Assert.Equal(before, afterMarker);
        Assert.Equal(before, afterNone);
    }

    [Fact]
    public void Options_replace_the_margins_lift_the_screen_limit_or_cancel_the_area()
    {
        Push(new AreaForm(g =>
        {
            GameView.AddTouch(g, GameView.ID_DLGSEL, 10, 10, 20, 20, 1, new TouchOption { margin = [1, 2, 3, 4] });
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 2, TouchOption.Create(TouchOption.FLAG_CANCEL_SCREEN_LIMIT));
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 230, 270, 20, 20, 3);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 100, 100, 20, 20, 4, TouchOption.Create(TouchOption.FLAG_CANCEL_COMPONENT));
        }));
        Assert.Equal((9, 7, 23, 27), Rect(Area(GameView.ID_DLGSEL, 1)));
        Assert.Equal((230, 270, 20, 20), Rect(Area(GameView.ID_KEYCLICK, 2)));
        Assert.Equal((230, 270, 10, 10), Rect(Area(GameView.ID_KEYCLICK, 3)));
        Assert.Null(Area(GameView.ID_KEYCLICK, 4));
    }

    [Fact]
    public void An_area_drawn_at_another_scale_or_origin_lands_where_it_was_drawn()
    {
        Push(new AreaForm(g =>
        {
            float scale = g.GetScale();
            g.Scale(scale * 2);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 10, 10, 20, 20, 1);
            g.Scale(scale);
            g.PushOrigin(30, 40, false);
            TouchComponent? c = GameView.AddTouch(g, GameView.ID_KEYCLICK, 5, 6, 10, 10, 2);
            g.PopOrigin();
            Assert.Equal((35, 46), (c!.paintX, c.paintY));
        }));
        Assert.Equal((20, 20, 40, 40), Rect(Area(GameView.ID_KEYCLICK, 1)));
        Assert.Equal((35, 46, 10, 10), Rect(Area(GameView.ID_KEYCLICK, 2)));
    }

    [Fact]
    public void Only_the_top_screen_registers_unless_a_menu_lies_under_a_menu()
    {
        int lowerDraws = 0;
        Push(new AreaForm(g =>
        {
            lowerDraws++;
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 0, 0, 10, 10, 1);
        }));
        Push(new AreaForm(g => GameView.AddTouch(g, GameView.ID_KEYCLICK, 20, 0, 10, 10, 2)));
        int drawn = lowerDraws;
        Host.RunFrames(2);
        Assert.True(lowerDraws > drawn, "the lower screen is still drawn");
        Assert.Null(Area(GameView.ID_KEYCLICK, 1));
        Assert.NotNull(Area(GameView.ID_KEYCLICK, 2));

        Push(new MenuForm(SubForm.TYPE_MENU_RESIDENT, 3));
        Push(new MenuForm(SubForm.TYPE_MENU_OTHER, 4));
        Assert.NotNull(Area(GameView.ID_KEYCLICK, 3));
        Assert.NotNull(Area(GameView.ID_KEYCLICK, 4));
        Assert.Null(Area(GameView.ID_KEYCLICK, 2));
    }

    /// <summary>A screen that registers what its drawing registers.</summary>
    private sealed class AreaForm(Action<Graphics> draw) : MyFormBase
    {
        public override void Draw(Graphics g) => draw(g);
    }

    /// <summary>A menu sub-screen registering one key area of its value.</summary>
    private sealed class MenuForm(int kind, int value) : SubForm(kind)
    {
        public override void Draw(Graphics g) => GameView.AddTouch(g, GameView.ID_KEYCLICK, 40 + (10 * value), 0, 10, 10, value);
    }
}
