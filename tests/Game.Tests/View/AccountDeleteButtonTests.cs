using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.View;

/// <summary>
/// The account deletion button of the title screen, driven by the mouse on the running game: drawn with its area on
/// the game view, lit while held, and opening the deletion screen on the release, whose own buttons and soft key
/// then work by touch as well.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class AccountDeleteButtonTests : GameViewTest
{
    private readonly TitleStandIn title_ = new();

    public AccountDeleteButtonTests()
    {
        Host.Invoke(() =>
        {
            // The stock button: one 48-unit-square frame from its point.
            var stock = new ResourceManager { img = [Solid(48)], seb = new Seb?[Duvizuru.BUTTON_STORAGE_DELETE + 1] };
            var writer = new SebWriter(1, 1);
            writer.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 48, 48)]);
            stock.seb[Duvizuru.BUTTON_STORAGE_DELETE] = new Seb(writer.ToArray()) { Resource = stock };
            Duvizuru.resource = stock;
        });
        Push(title_);
    }

    private static Image Solid(int size)
    {
        Image image = Image.CreateImage(size, size, Image.Format.ARGB32, Image.Filter.Point);
        image.SetARGBPixels(0, 0, size, size, [.. Enumerable.Repeat(unchecked((int)0xFFFF0000), size * size)], 0);
        return image;
    }

    [Theory]
    [InlineData(Graphics.ANCHOR_LEFT, -5, 30)]
    [InlineData(Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, -29, 6)]
    [InlineData(Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, -17, 18)]
    public void The_buttons_area_is_30_units_square_round_the_point_the_anchor_moved(int anchor, int left, int top)
    {
        Host.Invoke(() => title_.Anchor = anchor);
        Host.RunFrames(2);
        TouchComponent area = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGSEL, AppData.BUTTON_ACCOUNTDELETE_VALUE));
        Assert.Equal((left, top), (area.paintX, area.paintY));
        // The row kind's margins (16 across, 8 up and down) grow it, and the screen's edge cuts it.
        int l = Math.Max(left - 16, 0), t = Math.Max(top - 8, 0);
        Assert.Equal((l, t, left + 30 + 16 - l, top + 30 + 8 - t), (area.x, area.y, area.width, area.height));
    }

    [Fact]
    public void A_press_and_drag_off_the_button_is_taken_but_opens_nothing_and_the_release_on_it_opens_the_deletion_screen()
    {
        Press(10, 45);
        Assert.True(Host.Invoke(() => GameView.GetInstance().CheckTouch(GameView.ID_DLGSEL, AppData.BUTTON_ACCOUNTDELETE_VALUE)));
        MoveTo(150, 200);
        Release();
        Assert.Same(title_, Top);
        Assert.Contains(TouchEvent.TYPE_DOWN, title_.Taken);
        // No touch of the button reached the view's own handling: the title took them all.
        Assert.DoesNotContain(TouchEvent.TYPE_DOWN, title_.Passed);

        Tap(10, 45);
        AppData.DeleteForm form = Assert.IsType<AppData.DeleteForm>(Top);
        Assert.Equal((0, "2", "", 10000, 10001), (form.AccountType, form.OperationMode, form.Other, form.TouchDlgCmd, form.TouchSwitch));
        Assert.Equal(AccountDeleteForm.PAGE_0_SELECT, form.Page);
    }

    [Fact]
    public void The_held_button_is_drawn_a_tenth_larger_and_lit()
    {
        RenderCommand Button() => Host.Invoke(() =>
        {
            var device = Host.Engine.RenderDevice;
            return device.Commands.Last(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh && c.TextureIndex > 0 && c.TextureWidth == 48);
        });
        RenderCommand normal = Button();
        Press(10, 45);
        RenderCommand held = Button();
        Release();

        static float Width(RenderCommand c) => c.Vertices!.Max(v => v.X) - c.Vertices!.Min(v => v.X);
        Assert.Equal(Width(normal) * 1.1f, Width(held), 2);
        // Lit: drawn through the blend-colour shader, which mixes the white in.
        Assert.DoesNotContain("Blend", normal.ShaderName, StringComparison.Ordinal);
        Assert.Contains("Blend", held.ShaderName, StringComparison.Ordinal);
    }

    [Fact]
    public void The_deletion_screen_takes_its_own_buttons_by_touch_and_its_back_soft_key_closes_it()
    {
        Tap(10, 45);
        AppData.DeleteForm form = Assert.IsType<AppData.DeleteForm>(Top);
        Host.RunFrames(2);

        TouchComponent yes = Assert.IsType<TouchComponent>(Area(AppData.DeleteForm.TOUCH_DLGCMD, LibraryFormBase.VALUE_SELECT | AccountDeleteForm.SELECT_YES));
        Tap(yes.x + (yes.width / 2), yes.y + (yes.height / 2));
        Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);

        // The game's soft key "戻る" in the bottom-right corner steps back, and again closes the screen.
        TouchComponent back = Assert.IsType<TouchComponent>(Area(GameView.ID_SOFTKEY, GameView.KEYID_SOFT2));
        Assert.Equal((240 - 44, Height - 46, 44, 46), (back.x, back.y, back.width, back.height));
        // The left label is empty: no button there.
        Assert.Null(Area(GameView.ID_SOFTKEY, GameView.KEYID_SOFT1));
        Tap(back.x + 22, back.y + 23);
        Assert.Equal(AccountDeleteForm.PAGE_0_SELECT, form.Page);
        Tap(back.x + 22, back.y + 23);
        Assert.Same(title_, Top);
    }

    [Fact]
    public void The_whole_deletion_is_driven_by_touch_and_a_request_that_cannot_go_out_asks_to_retry_and_keeps_the_save()
    {
        Host.Invoke(() =>
        {
            DuvizUrurary.Account.ZorviBase.OfflineMode = true;
            DuvizUrurary.IO.RecordStore.WriteRecord(0, 0, [1, 2, 3]);
        });
        Tap(10, 45);
        AppData.DeleteForm form = Assert.IsType<AppData.DeleteForm>(Top);
        void TapArea(int id, int value)
        {
            TouchComponent area = Assert.IsType<TouchComponent>(Area(id, value));
            Tap(area.x + (area.width / 2), area.y + (area.height / 2));
        }

        TapArea(AppData.DeleteForm.TOUCH_DLGCMD, LibraryFormBase.VALUE_SELECT | AccountDeleteForm.SELECT_YES);
        Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);
        Assert.Null(Area(AppData.DeleteForm.TOUCH_DLGCMD, LibraryFormBase.VALUE_SELECT));
        for (int corner = 0; corner < 4; corner++)
        {
            TapArea(AppData.DeleteForm.TOUCH_SWITCH, LibraryFormBase.VALUE_BOOL | corner);
        }
        Assert.True(form.IsUnlocked);
        TapArea(AppData.DeleteForm.TOUCH_DLGCMD, LibraryFormBase.VALUE_SELECT);
        Assert.Equal(AccountDeleteForm.PAGE_2_FINALANSWER, form.Page);
        TapArea(AppData.DeleteForm.TOUCH_DLGCMD, LibraryFormBase.VALUE_SELECT | AccountDeleteForm.SELECT_YES);

        Host.RunFramesUntil(() => form.RetryDialog != null && Top == form.RetryDialog);
        Assert.Equal(AccountDeleteForm.PAGE_3_DELETE, form.Page);
        Assert.Equal(AccountDeleteForm.RESLUT_NONE, form.Result);
        Assert.Equal([1, 2, 3], Host.Invoke(() => DuvizUrurary.IO.RecordStore.ReadRecord(0, 0)));
    }

    /// <summary>The title screen's share of the button: drawn at its place each repaint, its touches handed over last.</summary>
    private sealed class TitleStandIn : MyFormBase
    {
        public int Anchor { get; set; } = Graphics.ANCHOR_LEFT;

        public List<int> Taken { get; } = [];

        public List<int> Passed { get; } = [];

        public override void Draw(Graphics g) => AppData.AccountDeleteButton(g, 10, 45, Anchor);

        public override bool OnTouchEvent(TouchEvent e)
        {
            if (AppData.AccountDeleteEvent(e))
            {
                Taken.Add(e.type);
                return false;
            }
            Passed.Add(e.type);
            return true;
        }
    }
}
