using Engine.Rendering;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The frame every kind is drawn in: hiding under covering pages, dimming, the communicating box, menus and meters.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormFrameTests : SubFormTest
{
    private const int Grey = unchecked((int)0xFF406080);

    [Theory]
    // lower kind, upper kind, whether the lower one is drawn
    [InlineData(SubForm.TYPE_DIALOG, SubForm.TYPE_RESIDENT_INFO, false)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, SubForm.TYPE_DIALOG, true)]
    [InlineData(SubForm.TYPE_MENU_OTHER, SubForm.TYPE_TALK, true)]
    [InlineData(SubForm.TYPE_DIALOG, SubForm.TYPE_NEWS, false)]
    [InlineData(SubForm.TYPE_DIALOG, SubForm.TYPE_EDIT_TEAM, false)]
    [InlineData(SubForm.TYPE_DIALOG, SubForm.TYPE_WAIT, true)]
    public void A_covering_sub_form_hides_the_sub_forms_below_and_an_overlay_leaves_them_drawn(int lower, int upper, bool drawn)
    {
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        SubForm below = Push(new SubForm(lower) { human_ = new Human() });
        Push(new SubForm(upper) { wait_ = 0, human_ = new Human() });
        Frames(2);
        Assert.Equal(!drawn, Host.Invoke(below.IsHidden));
    }

    [Fact]
    public void The_covering_walk_runs_down_from_the_top_form_and_stops_at_the_first_screen()
    {
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        SubForm below = Push(new SubForm(SubForm.TYPE_DIALOG));
        HostForm school = Push(new HostForm(AppData.FORMID_GAKKOU, Grey));
        // A page standing on the school screen is not above the dialog with sub-forms only between them.
        Push(new SubForm(SubForm.TYPE_TALK) { textAry_ = [] });
        Host.Invoke(() => FormManager.GetInstance().MoveToTop(school));
        Frames(2);
        Assert.False(Host.Invoke(below.IsHidden));
        Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() });
        Assert.True(Host.Invoke(below.IsHidden));
    }

    [Fact]
    public void A_wait_and_a_sub_form_not_yet_stepped_draw_nothing()
    {
        var early = new SubForm(SubForm.TYPE_DIALOG);
        Assert.True(early.IsHidden());
        SubForm wait = PushOnly(Host.Invoke(() => SubForm.MakeWait(50)));
        Frames(5);
        Assert.True(Host.Invoke(wait.IsHidden));
    }

    private int Dimmings(RenderCommand[] frame) =>
        frame.Count(c => c.TextureIndex > 0 && c.Vertices is { Length: > 0 } v
            && v.Max(p => p.X) - v.Min(p => p.X) >= 239 && v.Max(p => p.Y) - v.Min(p => p.Y) >= 279);

    [Theory]
    // game loaded, quality, overlay on top, dimmings drawn
    [InlineData(true, 1, true, 1)]
    [InlineData(true, 0, true, 0)]
    [InlineData(false, 1, true, 0)]
    // Two overlays: only the top one dims.
    [InlineData(true, 1, false, 1)]
    public void The_dimming_is_drawn_only_under_the_top_overlay_with_a_game_loaded_and_the_quality_setting(bool game, int quality, bool top, int dimmings)
    {
        InstallSheets();
        if (game)
        {
            NewGame();
            Host.Invoke(() => App.SetInt(AppData.SAVEI_QUALITY, quality));
        }
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        Push(new SubForm(SubForm.TYPE_DIALOG));
        if (!top)
        {
            Push(new SubForm(SubForm.TYPE_TALK) { textAry_ = [] });
        }
        Assert.Equal(dimmings, Dimmings(PaintFrame()));
    }

    /// <summary>A screen that draws a sub-form of its own inside its drawing and notes the origin after it, and what it threw.</summary>
    private sealed class OriginProbe(SubForm inner) : MyFormBase(AppData.FORMID_GAME)
    {
        public (float X, float Y)? After { get; private set; }

        public Exception? Thrown { get; private set; }

        public override void Draw(DuvizUrurary.Graphics.Graphics g)
        {
            base.Draw(g);
            try
            {
                inner.Draw(g);
            }
            catch (Exception e)
            {
                Thrown = e;
            }
            After = (g.GetOriginFX(), g.GetOriginFY());
        }
    }

    [Fact]
    public void A_kind_whose_drawing_throws_leaves_the_origin_where_it_was_and_the_exception_goes_on()
    {
        InstallSheets();
        // A talk whose laid-out page is broken: the kind's drawing fails while it is drawn sliding in (6 units lower).
        SubForm talk = Host.Invoke(() =>
        {
            SubForm t = SubForm.MakeTalkForm(0, "一", null);
            t.untilActiveHide_ = false;
            t.feedInFrame_ = 0;
            t.textLay_!.Flush();
            t.textLay_.textBlocks_ = [null!];
            return t;
        });
        OriginProbe probe = Push(new OriginProbe(talk));
        Frames(2);
        Assert.NotNull(Host.Invoke(() => probe.Thrown));
        Assert.Equal((0f, 0f), Host.Invoke(() => probe.After));
    }

    [Fact]
    public void Only_the_top_sub_form_draws_the_soft_keys_and_only_a_covering_page_the_top_bar()
    {
        InstallSheets();
        Host.Invoke(() => App.resInterface_!.seb[AppData.RESINTERFACE_SEB_WBAR] = App.resInterface_.seb[SubForm.SEB_DIMMING]);
        int SoftKeys() => Areas().Count(a => a.id == GameView.ID_SOFTKEY && a.value == GameView.KEYID_SOFT2);
        // The top bar's picture (here the 8 × 8 dimming sprite) at the view's corner, unstretched.
        int Bars(RenderCommand[] frame) => frame.Count(c => c.TextureIndex > 0 && c.Vertices is { Length: > 0 } v
            && Math.Round(v.Max(p => p.X) - v.Min(p => p.X)) == 8 && Math.Round(v.Min(p => p.X)) == 0
            && Math.Round(Host.Invoke(() => Host.Engine.RenderDevice.TargetHeight) - v.Max(p => p.Y)) == 0);
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        // A dialog, an overlay with "戻る": its soft key and no top bar.
        Push(Host.Invoke(() => SubForm.MakeDialog("?")));
        Assert.Equal((1, 0), (SoftKeys(), Bars(PaintFrame())));
        // A covering page with "戻る" over it: its soft key and the top bar.
        Push(new SubForm(74));
        Assert.Equal((1, 1), (SoftKeys(), Bars(PaintFrame())));
        // A second dialog over the page: one soft key, the top one's; the page's top bar, none of the dialog's.
        Push(Host.Invoke(() => SubForm.MakeDialog("?")));
        Assert.Equal((1, 1), (SoftKeys(), Bars(PaintFrame())));
    }

    [Fact]
    public void While_a_friend_screen_is_awaited_the_areas_are_cleared_and_the_communicating_box_is_drawn()
    {
        InstallSheets();
        SubForm dialog = Push(Host.Invoke(() => SubForm.MakeDialog("?", "a\tb")));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT));
        Host.Invoke(() => dialog.friendForm_ = new FriendForm(FriendForm.TYPE_PLAY_BONUS));
        Frames(2);
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT));
        Assert.NotNull(Host.Invoke(() => Game.Account.ConnectForm.form_));
    }

    [Theory]
    // kind (its page style): frame pictures drawn at the top of the view area
    [InlineData(SubForm.TYPE_CONFIG, 1)]
    [InlineData(SubForm.TYPE_MANUAL, 1)]
    [InlineData(SubForm.TYPE_TAKARABAKO_LIST, 1)]
    [InlineData(SubForm.TYPE_EDIT_TEAM, 1)]
    [InlineData(SubForm.TYPE_NOTES, 0)]
    [InlineData(SubForm.TYPE_WAIT, 0)]
    public void A_framed_page_draws_its_frame_picture_at_the_top_of_the_view_area(int kind, int frames)
    {
        InstallSheets();
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        SubForm page = Push(new SubForm(kind) { human_ = new Human() });
        RenderCommand[] frame = PaintFrame();
        int target = Host.Invoke(() => Host.Engine.RenderDevice.TargetHeight);
        int top = Host.Invoke(() => page.VIEW_Y) - 1;
        int drawn = frame.Count(c => c.TextureIndex > 0 && c.Vertices is { Length: > 0 } v
            && Math.Round(v.Max(p => p.X) - v.Min(p => p.X)) == 240 && Math.Round(v.Max(p => p.Y) - v.Min(p => p.Y)) == 200
            && Math.Round(target - v.Max(p => p.Y)) == top);
        Assert.Equal(frames, drawn);
    }

    [Fact]
    public void The_communicating_box_counts_its_dots_from_its_own_steps()
    {
        SubForm dialog = Push(Host.Invoke(() => SubForm.MakeDialog("?")));
        Host.Invoke(() => dialog.friendForm_ = new FriendForm(FriendForm.TYPE_PLAY_BONUS));
        Frames(1);
        int before = Host.Invoke(() => Game.Account.ConnectForm.frame_);
        Frames(8);
        Assert.Equal(8, Host.Invoke(() => Game.Account.ConnectForm.frame_) - before);
    }
}
