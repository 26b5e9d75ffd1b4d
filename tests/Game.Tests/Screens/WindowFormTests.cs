/*
 * Draws windows and command buttons through a small form that calls one drawing method per frame,
 * then checks the recorded draw commands, the touch areas and the returned rectangles. The
 * constructor replaces the window and button sprites with plain pictures whose sizes differ, so
 * the texture size in a draw command tells which picture was used. A test pushes a form, paints or
 * runs a frame, and only then reads Box or looks up an area, because both come from drawing.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Form;
using Game.Tests.Support;
using Engine.Rendering;
using Packer;

namespace Game.Tests.Screens;

/// <summary>
/// The other window forms over the core window: each forwards with its style flag, so that a standard 240 × 200
/// window draws its own frame of the window picture, and a filled one takes its box from the spaces it is given. The
/// command buttons: their pictures by size and state, their areas only when enabled, and what they return.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class WindowFormTests : SubFormTest
{
    /// <summary>The side of frame f's picture: each frame of the window picture is its own picture of its own size.</summary>
    private static int Side(int frame) => 20 + frame;

    /// <summary>The side of a button's picture by its sprite.</summary>
    private static int ButtonSide(int seb) => 40 + (seb % 10);

    /// <summary>
    /// Runs the given drawing call after the base drawing, inside the frame, where areas can be
    /// registered as for a real form.
    /// </summary>
    private sealed class WindowForm(Func<MyFormBase, Graphics, int[]> draw) : MyFormBase(AppData.FORMID_SUB)
    {
        /// <summary>
        /// Null until the form has been drawn once, so a frame has to run before it is read.
        /// </summary>
        public int[]? Box { get; private set; }

        public override void Draw(Graphics g)
        {
            base.Draw(g);
            // Cloned so that later writes to the returned array cannot change what the test
            // compares.
            Box = (int[])draw(this, g).Clone();
        }
    }

    public WindowFormTests()
    {
        InstallSheets();
        Host.Invoke(() =>
        {
            ResourceManager package = App.resInterface_!;
            Image?[] stock = package.img!;
            // New pictures go after the stock ones, so existing picture numbers stay valid and
            // window frame f finds its picture at first + f.
            int first = stock.Length;
            var images = new List<Image?>(stock);
            var writer = new SebWriter(1, 10);
            var sprites = new List<SebSprite>();
            for (int f = 0; f < 10; f++)
            {
                int side = Side(f);
                Image image = Image.CreateImage(side, side, Image.Format.ARGB32, Image.Filter.Point);
                // Opaque pixels, one colour throughout. The unchecked cast is needed because the
                // constant, with its top bit set, does not fit a positive int.
                image.SetARGBPixels(0, 0, side, side, [.. Enumerable.Repeat(unchecked((int)0xFF406080), side * side)], 0);
                images.Add(image);
                sprites.Add(SebSprite.Image(f, first + f, 0, 0, 0, 0, side, side));
            }
            // The ten sprites form one layer, one sprite for each frame number from 0 to 9.
            writer.AddLayer([.. sprites]);
            package.seb[MyFormBase.SEB_WINDOW] = new Seb(writer.ToArray()) { Resource = package };
            // The buttons: each its own picture, layer 1 the caption's plate inside it.
            foreach (int seb in (int[])[MyFormBase.SEB_BUTTON_SMALL, MyFormBase.SEB_BUTTON_BIG, MyFormBase.SEB_BUTTON_BIG_DISABLED])
            {
                // Button sides lie from 40 to 49 and window sides from 20 to 29, so the two cannot
                // be confused. The three button sprites also need different last digits to be told
                // apart.
                int side = ButtonSide(seb);
                Image image = Image.CreateImage(side, side, Image.Format.ARGB32, Image.Filter.Point);
                image.SetARGBPixels(0, 0, side, side, [.. Enumerable.Repeat(unchecked((int)0xFF806040), side * side)], 0);
                images.Add(image);
                var button = new SebWriter(1, 1);
                // The last picture in the list is the one just added, so the Add above has to come
                // first.
                button.AddLayer(SebSprite.Image(0, images.Count - 1, 0, 0, 0, 0, side, side));
                // The plate starts 4 right and 3 down and leaves the same margin on the far sides,
                // hence the 8 and 6 taken off. A button at (30, 50) so has its plate at (34, 53).
                button.AddLayer(SebSprite.Image(0, images.Count - 1, 4, 3, 0, 0, side - 8, side - 6));
                package.seb[seb] = new Seb(button.ToArray()) { Resource = package };
            }
            package.img = [.. images];
        });
    }

    /// <summary>
    /// The method's name and the window picture frame it must draw: the plain window uses frame 0
    /// and the filled one frame 4.
    /// </summary>
    public static TheoryData<string, int> Forms => new()
    {
        { "DrawWindow", 0 },
        { "DrawFillWindow", 4 },
        { "DrawWindow6", 6 },
        { "DrawWindow7", 7 },
        { "DrawWindow8", 8 },
        { "DrawWindow9", 9 },
    };

    /// <summary>
    /// All but DrawWindow9 get the same 240 × 200 rectangle at (0, 40); that one takes no
    /// rectangle. A name not listed here throws.
    /// </summary>
    private static int[] Call(string form, MyFormBase f, Graphics g) => form switch
    {
        "DrawWindow" => f.DrawWindow(g, 0, 40, 240, 200, null, 0),
        "DrawFillWindow" => f.DrawFillWindow(g, 0, 40, 240, 200, null, 0),
        "DrawWindow6" => f.DrawWindow6(g, 0, 40, 240, 200, null, 0),
        "DrawWindow7" => f.DrawWindow7(g, 0, 40, 240, 200, null, 0),
        "DrawWindow8" => f.DrawWindow8(g, 0, 40, 240, 200, null, 0),
        "DrawWindow9" => f.DrawWindow9(g, null, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(form)),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_window_form_draws_its_own_frame_of_the_standard_window(string form, int frame)
    {
        Push(new WindowForm((f, g) => Call(form, f, g)));
        var drawn = PaintFrame();
        // Looks for all ten frames, not just the expected one. For DrawWindow7 a 27 × 27 texture
        // must be there, and none of the other sizes from 20 to 29.
        for (int other = 0; other < 10; other++)
        {
            bool seen = drawn.Any(c => c.TextureWidth == Side(other) && c.TextureHeight == Side(other));
            Assert.True(seen == (other == frame), $"{form}: frame {other} {(seen ? "drawn" : "missed")}");
        }
    }

    [Fact]
    public void A_filled_window_takes_its_box_from_the_spaces_and_the_plain_one_keeps_the_pictures_inner_edge()
    {
        // This form is centred whatever place it is given.
        var filled = Push(new WindowForm((f, g) => f.DrawFillWindow(g, 99, 99, 240, 200, null, 8, 6, 30, 0)));
        Frames(1);
        int[] r = filled.Box!;
        // The form was given 99 as its left edge, yet reports 0, so the place passed in was not
        // used.
        Assert.Equal(0, r[MyFormBase.WNDRET_LEFT]);
        // The spaces given were 8 at the sides, 6 above and 30 below. The box so runs from 8 to
        // 232 across, and from 6 under the top to 30 over the bottom.
        Assert.Equal((r[MyFormBase.WNDRET_TOP] + 6, 240 - 8, r[MyFormBase.WNDRET_BOTTOM] - 30, 8), (r[MyFormBase.WNDRET_BOX_TOP],
            r[MyFormBase.WNDRET_BOX_RIGHT], r[MyFormBase.WNDRET_BOX_BOTTOM], r[MyFormBase.WNDRET_BOX_LEFT]));

        var plain = Push(new WindowForm((f, g) => f.DrawWindow(g, 0, 40, 240, 200, null, 0)));
        Frames(1);
        // Here the margins come from the picture: 14 above, 13 at the sides, 42 below. The first
        // 240 is the window's width, the second its bottom edge at 40 + 200, so the box is 54 to
        // 198 high and 13 to 227 across.
        Assert.Equal((40 + 14, 240 - 13, 240 - 42, 13), (plain.Box![MyFormBase.WNDRET_BOX_TOP], plain.Box[MyFormBase.WNDRET_BOX_RIGHT],
            plain.Box[MyFormBase.WNDRET_BOX_BOTTOM], plain.Box[MyFormBase.WNDRET_BOX_LEFT]));
    }

    /// <summary>
    /// The big button has a picture of its own for the disabled state. The small one keeps its
    /// normal picture, so there only the missing area shows that it is disabled.
    /// </summary>
    [Theory]
    // size, enabled, the button picture drawn, an area registered
    [InlineData(MyFormBase.BUTTON_SIZE_BIG, true, MyFormBase.SEB_BUTTON_BIG, true)]
    [InlineData(MyFormBase.BUTTON_SIZE_BIG, false, MyFormBase.SEB_BUTTON_BIG_DISABLED, false)]
    [InlineData(MyFormBase.BUTTON_SIZE_SMALL, true, MyFormBase.SEB_BUTTON_SMALL, true)]
    [InlineData(MyFormBase.BUTTON_SIZE_SMALL, false, MyFormBase.SEB_BUTTON_SMALL, false)]
    public void A_command_button_draws_its_picture_by_size_and_state_and_registers_its_area_only_when_enabled(int size, bool enabled, int seb, bool area)
    {
        var form = Push(new WindowForm((f, g) => f.AddCommandButton(g, 30, 50, "A", size, 0x777, null, enabled)));
        var drawn = PaintFrame();
        int side = ButtonSide(seb);
        Assert.Contains(drawn, c => c.TextureWidth == side && c.TextureHeight == side);
        Assert.Equal(area, Area(Game.View.GameView.ID_DLGCMD, 0x777) != null);
        // The touch rectangle, the place, and the caption plate's size.
        Assert.Equal([30, 50, side, side, 30, 50, side - 8, side - 6], form.Box!);
    }

    [Fact]
    public void The_OK_button_returns_its_plate_and_registers_a_box_area_without_a_highlight()
    {
        var form = Push(new WindowForm((f, g) => f.AddCommandButtonOK(g, 30, 50, true, 0x778)));
        Frames(1);
        int side = ButtonSide(MyFormBase.SEB_BUTTON_BIG);
        // Four values here against the eight of AddCommandButton: the plate's place, 30 + 4 and 50
        // + 3, and its size.
        Assert.Equal([34, 53, side - 8, side - 6], form.Box!);
        Assert.NotNull(Area(Game.View.GameView.ID_GRADATION_BOX, 0x778));
        Assert.Null(Area(Game.View.GameView.ID_DLGCMD, 0x778));
    }

    [Fact]
    public void A_disabled_small_button_is_drawn_without_an_area_and_a_held_big_one_is_lit_by_an_added_copy()
    {
        int small = ButtonSide(MyFormBase.SEB_BUTTON_SMALL), big = ButtonSide(MyFormBase.SEB_BUTTON_BIG);
        // Both buttons are drawn in the same form, but only the big one's rectangle is returned.
        Push(new WindowForm((f, g) =>
        {
            f.AddCommandButton(g, 30, 150, "B", MyFormBase.BUTTON_SIZE_SMALL, 0x779, null, false);
            return f.AddCommandButton(g, 30, 50, "A", MyFormBase.BUTTON_SIZE_BIG, 0x77A, null, true);
        }));
        var drawn = PaintFrame();
        Assert.Contains(drawn, c => c.TextureWidth == small);
        Assert.Null(Area(Game.View.GameView.ID_DLGCMD, 0x779));
        // A draw counts as added when its destination blend factor is that of additive blending,
        // which is how the light is told from the normal picture of the same size.
        static bool Added(RenderCommand c) => c.State.Blend.DstColor == BlendState.Additive.DstColor;
        // Checked before the press, so that the added draw found later must come from holding the
        // button.
        Assert.DoesNotContain(drawn, c => c.TextureWidth == big && Added(c));

        // The button stays pressed until Release at the end, so the frame painted next shows it
        // held.
        PressOn(Game.View.GameView.ID_DLGCMD, 0x77A);
        var held = PaintFrame();
        // Both draws are required: the lit copy lies over the normal picture and does not replace
        // it.
        Assert.Contains(held, c => c.TextureWidth == big && Added(c));
        Assert.Contains(held, c => c.TextureWidth == big && !Added(c));
        Release();
    }
}
