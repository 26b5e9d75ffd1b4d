using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The friend kinds' drawing on what one repaint submits: kind 56 on each tab (the tab pictures, the rows, a resting
/// friend's clock), kind 57's rows with their detail tags and captions, the friend-ID button, kind 59's fade-in and
/// buttons, and kind 61's rows. In the default view the rows stand at x 22, 196 wide, every 46 units.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendDrawingTests : KindDrawingTest
{
    private const int X0 = 22;
    private static readonly int DetailText = Rgb(0x84, 0x32, 0x00);

    /// <summary>A friend's fighter in play, registered, resting for <paramref name="resting"/> seconds when not -1.</summary>
    private Human Friend(string id, long resting = -1)
    {
        Human h = Fighter();
        h.friend_ = new Friend(id, "n" + id, 3, 0, 4, 0, "", 0, 0, 0, 0, 0);
        Host.Invoke(() =>
        {
            App.humans_.Add(h);
            App.friends_.Add(h);
            if (resting >= 0)
            {
                App.friendRecastTime_.Add(new AppData.FriendRecastTime { friendId_ = long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), second_ = resting });
            }
        });
        return h;
    }

    private SubForm SetUp(int type, Action<SubForm>? preset = null)
    {
        SubForm f = Kind(type);
        Host.Invoke(() =>
        {
            preset?.Invoke(f);
            f.Init2();
        });
        OnTop(f);
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_friend_choice_draws_both_tabs_the_shown_one_raised_and_the_rows_of_the_shown_tab(int tab)
    {
        Friend("1");
        Friend("2", resting: 90);
        SubForm f = SetUp(SubForm.TYPE_FRIEND_SENTAKU_LIST, s => s.page_ = tab);
        RenderCommand[] frame = Frame(f);
        Drawn[] s = Sprites(frame);
        // The hint, right and bottom at (239, 30) in black at size 8, as the same text drawn alone.
        RenderCommand[] hint = Paint(g =>
        {
            g.SetOrigin(0, 20);
            AppData.DrawString(g, MyFormBase.LT("長押しで詳細"), 239, 30, AppData.COLOR_BLACK,
                DuvizUrurary.Graphics.Graphics.ANCHOR_RIGHT | DuvizUrurary.Graphics.Graphics.ANCHOR_BOTTOM, 8);
            g.SetOrigin(0, 0);
        }, texturedOnly: false);
        Assert.True(HasRun(frame, hint), "the hint is not drawn as alone");
        Drawn[] tabs = [.. Of(s, Ui, SubForm.SEB_TAB).OrderBy(d => d.X).ThenBy(d => d.Y)];
        Assert.Equal([(0, 67 - 9, 2), (47, 67 - 33, tab == 0 ? 0 : 1), (135, 67 - 33, tab == 1 ? 0 : 1)], tabs.Select(d => (d.X, d.Y, d.Frame)));
        TouchComponent[] areas = Areas(GameView.ID_GRADATION_PAGE);
        // Each area holds its tab and its margins (10 to the left, 20 above).
        Assert.Equal([(47 - 10, 34 - 20, 0), (135 - 10, 34 - 20, 1)], areas.Select(a => (a.x, a.y, a.value & 0xFFFF)).OrderBy(a => a.x));
        Drawn[] cards = Of(s, Ui, SubForm.SEB_CARD_FRAME);
        Drawn[] clocks = Of(s, Com, SubForm.SEB_CLOCK);
        if (tab == 0)
        {
            // The online tab is empty offline: no row, no clock.
            Assert.Empty(cards);
            Assert.Empty(clocks);
        }
        else
        {
            Assert.Equal([(X0, 67), (X0, 67 + 46)], cards.Select(d => (d.X, d.Y)));
            Assert.Equal((X0 + 42 - 16, 67 + 46 + 2), (Assert.Single(clocks).X, clocks[0].Y));
            Assert.Equal(2, Areas(GameView.ID_LIST).Length);
        }
        // The friend-ID button below the list.
        TouchComponent button = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON));
        Assert.True(button.y > 67 + Host.Invoke(() => f.listViewH_) - 30);
    }

    [Fact]
    public void The_friend_list_draws_two_rows_with_their_detail_tags_and_captions_and_the_id_button()
    {
        Friend("1");
        Friend("2");
        SubForm f = SetUp(SubForm.TYPE_FRIEND_LIST);
        RenderCommand[] frame = Frame(f);
        Drawn[] s = Sprites(frame);
        int right = X0 + 196;
        Assert.Equal([(right - 69, 34 + 18), (right - 69, 34 + 46 + 18)], Of(s, Ui, SubForm.SEB_FRIEND_DETAIL_TAG).Select(d => (d.X, d.Y)));
        Assert.Equal([(X0, 34), (X0, 34 + 46)], Of(s, Ui, SubForm.SEB_CARD_FRAME).Select(d => (d.X, d.Y)));
        // The "詳細" captions: drawn in their colour on each tag.
        (float L, float T, float R, float B)[] captions = InColour(frame, DetailText);
        Assert.Contains(captions, c => c.T >= 20 + 34 + 14 && c.B <= 20 + 34 + 32);
        Assert.Contains(captions, c => c.T >= 20 + 80 + 14 && c.B <= 20 + 80 + 32);
        Assert.NotNull(Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON));
        // No ID button while a look-up runs.
        Host.Invoke(() => f.threadState_ = SubForm.THSTATE_RUN);
        Frame(f);
        Assert.Null(Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_registration_question_fades_in_and_then_shows_the_candidate_and_two_buttons(int frame, bool plain)
    {
        Human candidate = Fighter();
        candidate.friend_ = new Friend("9", "n9", 3, 0, 4, 0, "", 0, 0, 0, 0, 0);
        SubForm f = SetUp(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, s =>
        {
            s.human_ = candidate;
        });
        Host.Invoke(() => f.frame_ = frame);
        RenderCommand[] drawn = Frame(f);
        TouchComponent[] buttons = [.. Areas(GameView.ID_GRADATION_BOX).Where(a => (a.value & ~0xFFFF) == GameView.VALUE_SELECT).OrderBy(a => a.x)];
        // The buttons stand at x 70 and 170 (their areas reach 5 units further left).
        Assert.Equal([70, 170], buttons.Select(b => b.x + 5));
        if (plain)
        {
            Assert.Equal(X0, Assert.Single(Of(Sprites(drawn), Ui, SubForm.SEB_CARD_FRAME)).X);
            Assert.True(drawn.Where(c => c.TextureWidth == Ui).All(c => c.Vertices!.All(v => v.Color.A == 255)));
        }
        else
        {
            // At the first step nothing of the window reaches the screen.
            Assert.DoesNotContain(drawn, c => c.TextureWidth == Ui);
        }
    }

    [Fact]
    public void The_bonus_list_draws_a_row_per_friend_with_its_twenty_points()
    {
        Human a = Fighter(), b = Fighter();
        SubForm f = Kind(SubForm.TYPE_FRIEND_BONUS);
        Host.Invoke(() =>
        {
            var list = new Vector();
            list.AddElement(a);
            list.AddElement(b);
            f.ary3_ = list;
            f.listViewH_ = 180;
            f.numMaxViewW_ = 1;
            f.numMaxViewH_ = 4;
            f.numElements_ = f.numMaxElements_ = 2;
            f.listBoxHeight_ = 44;
            f.FRIEND_BONUS_LIST_TOP = ((f.VIEW_H - 280) / 2) + 44;
        });
        OnTop(f);
        Drawn[] s = Sprites(f);
        int top = Host.Invoke(() => f.FRIEND_BONUS_LIST_TOP);
        Assert.Equal([(X0, top), (X0, top + 44)], Of(s, Ui, SubForm.SEB_CARD_FRAME).Select(d => (d.X, d.Y)));
        Assert.Equal(SubForm.FRIEND_BONUS_POINT, NumberAt(s, 21, top + 29, X0 + 100));
        Assert.Equal(2, Areas(GameView.ID_LIST).Length);
    }
}
