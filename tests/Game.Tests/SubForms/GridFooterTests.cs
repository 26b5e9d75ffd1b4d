using DuvizUrurary.Lang;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The footers of the sell, training, exchange and fusion grids and the fusion grid's paging on the sub-form host:
/// the buttons each repaint registers and where the grid stands after its page changes.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GridFooterTests : SubFormTest
{
    public GridFooterTests()
    {
        NewGame();
        InstallSheets();
    }

    private static Vector Chosen(IEnumerable<Human> fighters)
    {
        var v = new Vector();
        foreach (Human h in fighters)
        {
            v.AddElement(h);
        }
        return v;
    }

    // Kind: whether its footer carries the button of value VALUE_SELECT2 + 2.
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, true)]
    [InlineData(SubForm.TYPE_SYUGYOU_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_POWERUP_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, false)]
    [InlineData(SubForm.TYPE_GOUSEI_RESIDENT_LIST, false)]
    public void The_footer_kinds_carry_their_button(int kind, bool button)
    {
        Push(new SubForm(kind) { value4_ = 0 });
        Assert.Equal(button, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + 2) is not null);
    }

    // Fighters chosen against the first term's eight: the button answers only at exactly eight.
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_exchange_button_answers_only_with_exactly_the_terms_number(int chosen, bool enabled)
    {
        Host.Invoke(() =>
        {
            while (App.residents_.Count < 8)
            {
                App.residents_.Add(new Human { characterIndex_ = App.residents_[0].characterIndex_, id_ = 100 + App.residents_.Count });
            }
        });
        Vector picked = Host.Invoke(() => Chosen(App.residents_.Take(chosen)));
        Push(new SubForm(SubForm.TYPE_RESIDENT_RECYCLE_LIST) { value3_ = 0, ary2_ = picked });
        Assert.Equal(enabled, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + 2) is not null);
    }

    [Fact]
    public void A_page_change_of_the_fusion_grid_brings_the_pages_first_card_to_the_top()
    {
        Host.Invoke(() =>
        {
            int chara = App.residents_[0].characterIndex_;
            while (App.residents_.Count < 60)
            {
                App.residents_.Add(new Human { characterIndex_ = chara, id_ = 100 + App.residents_.Count });
            }
        });
        var f = Push(new SubForm(SubForm.TYPE_RESIDENT_POWERUP_LIST) { list1_ = [-1, -1, -1, -1] });
        Assert.Equal(0, Host.Invoke(() => f.touchScroll_));
        Host.Invoke(() => f.page_ = 1);
        Frames(1);
        Assert.Equal(-56 * (18 / 4), Host.Invoke(() => f.touchScroll_));
        Assert.Equal(18 / 4, Host.Invoke(() => f.scrollValue_));

        // A page beyond the last line is held at the end, as a drag is.
        Host.Invoke(() => f.page_ = 3);
        Frames(1);
        int lines = (60 + 3) / 4;
        int end = Host.Invoke(() => f.listViewH_) - ((lines * 56) - 12);
        Assert.Equal(end, Host.Invoke(() => f.touchScroll_));

        // The same page again leaves a drag where it is.
        Host.Invoke(() => f.touchScroll_ = -100);
        Frames(1);
        Assert.Equal(-100, Host.Invoke(() => f.touchScroll_));
    }
}
