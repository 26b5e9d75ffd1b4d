/*
 * Checks the numbers and touch areas that the window drawing gives back. A small form calls the
 * window function under test from its own Draw and keeps the returned record, and the Draw helper
 * installs the sprites, pushes that form and hands the record to the test. The sprites must be in
 * place before the push, since drawing uses them.
 */
using DuvizUrurary.Resource;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.SubForms;

/// <summary>The window kit's core: the rectangle record, the inner box by size and flags, the page title and arrows.</summary>
[Collection(GameGlobals.Name)]
public sealed class WindowCoreTests : SubFormTest
{
    private sealed class WindowForm(Func<MyFormBase, GraphicsContext, int[]> window) : MyFormBase(AppData.FORMID_GAME)
    {
        public int[]? Record { get; private set; }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            // Cloned, so that a later write to the returned array cannot change what the test
            // compares.
            Record = (int[])window(this, g).Clone();
        }
    }

    private int[] Draw(Func<MyFormBase, GraphicsContext, int[]> window)
    {
        InstallSheets();
        Host.Invoke(() =>
        {
            ResourceManager com = InterfacePackage.Make();
            com.seb[MyFormBase.SEB_PAGE_ARROW] = InterfacePackage.Box(com, -10, -8, 20, 16);
            // Replaces the common sheets with a package that has a page arrow, which windows of
            // several pages draw.
            App.resCom_ = com;
        });
        WindowForm form = Push(new WindowForm(window));
        Frames(2);
        // Filled by the form's first Draw, so it is there only after frames have run.
        return form.Record!;
    }

    [Fact]
    public void The_standard_window_has_its_fixed_inner_box_and_another_size_follows_its_spaces()
    {
        int[] standard = Draw((f, g) => f.DrawWindow(g, 0, 40, 240, 200, null, 0, 0, 0, -1, 0, 0, -1));
        // Read as top, right, bottom, left, width + 1 and height + 1, then the same six for the
        // inner box, whose width is 227 - 13 + 1 = 215.
        Assert.Equal([40, 240, 240, 0, 241, 201, 54, 227, 198, 13, 215, 145], standard);

        int[] other = Draw((f, g) => f.DrawWindow(g, 10, 20, 100, 50, null, 5, 6, 7, -1, MyFormBase.WNDFLAG_BOX, 0, -1));
        // The spaces are 5 at the sides, 6 above and 7 below: left 10 + 5 = 15, top 20 + 6 = 26,
        // bottom 70 - 7 = 63.
        Assert.Equal([20, 110, 70, 10, 101, 51, 26, 105, 63, 15, 91, 38], other);
    }

    [Theory]
    // pages, flags: arrows registered
    [InlineData(3, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(-1, MyFormBase.WNDFLAG_LEFT_ARW | MyFormBase.WNDFLAG_RIGHT_ARW, true)]
    public void Several_pages_add_both_arrows_and_the_page_count(int pageMax, int flag, bool arrows)
    {
        // In the last case no page count is given (-1) and the two flags alone bring up the
        // arrows.
        Draw((f, g) => f.DrawWindow(g, 240, 200, "題", flag, 0, pageMax));
        Assert.Equal(arrows, Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT) is not null);
        Assert.Equal(arrows, Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT) is not null);
    }

    [Theory]
    // In the 280-unit view: (280 - 100 - 78) / 2 + 32 with a title given (even an empty one), (280 - 100 - 46) / 2 without.
    [InlineData(true, 83)]
    [InlineData(false, 67)]
    public void A_centred_window_sits_lower_when_it_has_a_title(bool titled, int top)
    {
        int[] r = Draw((f, g) => f.DrawWindow(g, 200, 100, titled ? "" : null, 0));
        // The left edge is (240 - 200) / 2 = 20 with or without a title; only the top moves.
        Assert.Equal((20, top), (r[MyFormBase.WNDRET_LEFT], r[MyFormBase.WNDRET_TOP]));
    }

    [Fact]
    public void The_box_caption_places_are_above_and_below_a_box()
    {
        // The header stands 16 above the box's top, and the footer 4 below its bottom.
        Assert.Equal((84, 124), (MyFormBase.GetBoxHeaderY(100), MyFormBase.GetBoxFooterY(120)));
        // Only the low 16 bits of the value are kept, so 0x1FFFF becomes 0xFFFF and cannot spill
        // into the flag.
        Assert.Equal(0x20000 | 0xFFFF, MyFormBase.Tv(GameView.VALUE_SELECT, 0x1FFFF));
    }
}
