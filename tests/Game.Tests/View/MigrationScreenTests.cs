/*
 * Puts the migration button, its box and its menu through presses, releases and state changes on a
 * live game, then checks what was drawn and registered. The constructor installs a one-picture
 * stock resource and system save data, then pushes a host screen that draws the box and the button
 * and passes its touch events to Migration. A test either presses the button to bring the menu to
 * the top or sets the migration state and code directly. It then looks touch areas up by kind and
 * value, or searches a painted frame's commands for a colour. The state is static, so Dispose
 * resets it after each test.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.View;

/// <summary>
/// The migration button, the overlay's box and the migration menu on the running game, driven by the mouse: the
/// button opens the menu on its release, the menu draws its panel with the title band and takes its rows by touch,
/// and the box shows the data code in its colours.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MigrationScreenTests : GameViewTest
{
    private readonly HostStandIn host_ = new();

    public MigrationScreenTests()
    {
        // The resource and the save data are set up before the host screen is pushed, because the
        // host calls Migration.DrawButton whenever it is drawn.
        Host.Invoke(() =>
        {
            // The stock button: one 80-unit-square frame from its point, drawn at half size.
            var stock = new ResourceManager { img = [Solid(80)], seb = new Seb?[Duvizuru.DATA_TRANSFER + 1] };
            var writer = new SebWriter(1, 1);
            writer.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 80, 80)]);
            stock.seb[Duvizuru.BUTTON_MIGRATION] = new Seb(writer.ToArray()) { Resource = stock };
            Duvizuru.resource = stock;
            AppData.GetInstance().InitSystemSaveData();
        });
        Push(host_);
    }

    /// <summary>
    /// Migration.State is static and outlives this instance, so it is set back before the base
    /// class tears down; otherwise the next test would start with a box on the screen.
    /// </summary>
    public override void Dispose()
    {
        Host.Invoke(() => Migration.State = Migration.MIGRATION_NONE);
        base.Dispose();
    }

    private static Image Solid(int size)
    {
        Image image = Image.CreateImage(size, size, Image.Format.ARGB32, Image.Filter.Point);
        // Opaque green is none of the colours the tests search for, so the button's picture cannot
        // pass for the panel or the box. The constant does not fit a signed int, hence the
        // unchecked cast.
        image.SetARGBPixels(0, 0, size, size, [.. Enumerable.Repeat(unchecked((int)0xFF00FF00), size * size)], 0);
        return image;
    }

    /// <summary>A screen that draws the overlay's box and the migration button at (100, 100), as the others menu does.</summary>
    private sealed class HostStandIn : MyFormBase
    {
        public override void Draw(Graphics g)
        {
            MyMigration.GetInstance().Draw(g);
            Migration.DrawButton(g, 100, 100, 0);
        }

        /// <summary>
        /// Without this forwarding the release over the button would never reach Migration, and the
        /// menu would not open.
        /// </summary>
        public override bool OnTouchEvent(TouchEvent e) => Migration.OnTouchEvent(e);
    }

    [Fact]
    public void The_button_registers_half_its_picture_and_its_release_opens_the_menu_with_its_title_band_and_rows()
    {
        // IsType also fails on null, so this proves that the area was registered before its
        // position is read.
        TouchComponent button = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGSEL, Migration.BUTTON_VALUE));
        Assert.Equal((100, 100), (button.paintX, button.paintY));

        // The 80-unit picture at half size covers 100 to 140 both ways, so (120, 120) is its
        // middle. The press alone must leave the host on top; the menu comes with the release.
        Press(120, 120);
        Assert.Same(host_, Top);
        Release();
        MigrationForm menu = Assert.IsType<MigrationForm>(Top);

        RenderCommand[] frame = PaintFrame();
        Assert.True(HasColour(frame, 255, 235, 190));
        Assert.True(HasColour(frame, 255, 153, 0));
        // The rows' areas span the panel's width, 21 units apart, row 0 (send) above row 1 (receive).
        TouchComponent send = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGSEL, MigrationForm.KEY_VALUE_MIGRATION_SELECT));
        TouchComponent receive = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGSEL, MigrationForm.KEY_VALUE_MIGRATION_SELECT + 1));
        Assert.Equal(21, receive.paintY - send.paintY);
        // The array is cloned inside the step, so later frames cannot change the numbers compared
        // below.
        int[] panel = Host.Invoke(() => (int[])MigrationForm.GetAnchorPos(MigrationForm.PANEL_W, MigrationForm.PANEL_H).Clone());
        // Row 0 starts at the panel's left edge, 195 units (202 - 7) below its top.
        Assert.Equal((panel[0], panel[1] + 202 - 7), (send.paintX, send.paintY));

        // The back soft key closes the menu.
        Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SOFT2));
        Host.RunFrames(3);
        // The menu counts as closed if it has left the form stack or is still there in its
        // finishing mode.
        Assert.False(Host.Invoke(() => FormManager.GetInstance().GetFormIndex(menu) >= 0 && menu.GetProcessMode() != FormBase.PROCMODE_FINISH));
    }

    [Theory]
    [InlineData(Migration.MIGRATION_START, true)]
    [InlineData(Migration.MIGRATION_COMPLETE, false)]
    [InlineData(Migration.MIGRATION_NONE, false)]
    public void The_box_is_drawn_in_its_blue_while_a_migration_is_under_way_and_shows_the_code_in_yellow_only_while_started(int state, bool yellow)
    {
        Host.Invoke(() =>
        {
            // The code is set in every case, so missing yellow comes from the state and not from
            // an empty code.
            Migration.State = state;
            Migration.Code = "ABCDEFGHJKLM";
        });
        RenderCommand[] frame = PaintFrame();
        Assert.Equal(state != Migration.MIGRATION_NONE, HasColour(frame, 0, 60, 120));
        Assert.Equal(yellow, HasColour(frame, 255, 255, 0));
    }

    [Theory]
    [InlineData(Migration.MIGRATION_START, true)]
    [InlineData(Migration.MIGRATION_COMPLETE, true)]
    [InlineData(Migration.MIGRATION_NONE, false)]
    public void The_box_draws_the_cancel_soft_key_in_the_bottom_right_corner_where_the_host_s_own_drawing_is_held(int state, bool drawn)
    {
        Host.Invoke(() =>
        {
            Migration.State = state;
            Migration.Code = "ABCDEFGHJKLM";
        });
        // The frame's commands are not needed here; painting is what makes the screen register its
        // areas.
        PaintFrame();
        TouchComponent? cancel = Area(GameView.ID_SOFTKEY, GameView.KEYID_SOFT2);
        Assert.Equal(drawn, cancel != null);
        Assert.Null(Area(GameView.ID_SOFTKEY, GameView.KEYID_SOFT1));
        // With no migration there is no key to measure. Otherwise its 44 by 46 area must end
        // exactly at the view's right and bottom edges.
        if (cancel != null)
        {
            int w = Host.Invoke(() => GameView.GetInstance().GetGameWidth());
            int h = Host.Invoke(() => GameView.GetInstance().GetGameHeight());
            Assert.Equal((w - 44, h - 46, 44, 46), (cancel.paintX, cancel.paintY, cancel.width, cancel.height));
        }
    }

    [Fact]
    public void A_tap_on_the_send_row_selects_it_and_asks_before_sending()
    {
        Press(120, 120);
        Release();
        MigrationForm menu = Assert.IsType<MigrationForm>(Top);
        // The selection starts on the other row, so finding 0 afterwards shows that the tap moved
        // it.
        Host.Invoke(() => menu.migrationSelect_ = 1);
        Host.RunFrames(2);
        TouchComponent send = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGSEL, MigrationForm.KEY_VALUE_MIGRATION_SELECT));
        // Ten units down stays inside row 0, since row 1 is drawn 21 units below it.
        Tap(send.paintX + 100, send.paintY + 10);

        Assert.Equal(0, menu.migrationSelect_);
        // IsType wants exactly SubForm, so the menu itself or a derived form on top would fail;
        // the dialog id then tells which question was asked.
        SubForm ask = Assert.IsType<SubForm>(Top);
        Assert.Equal(MigrationForm.DLGID_MIG_START, ask.dialogId_);
    }
}
