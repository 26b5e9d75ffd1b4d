using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// Clicks on the fighter details, the new-fighter notice and the two-column choice in the running game on the
/// headless host: the left button is the finger, and a control's area writes its value and confirms.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SubScreenClickTests : SubFormTest
{
    public SubScreenClickTests()
    {
        InstallSheets();
        NewGame();
    }

    private Human Resident() => Host.Invoke(() =>
    {
        var h = new Human { characterIndex_ = 0 };
        App.residents_.Add(h);
        return h;
    });

    [Fact]
    public void A_click_on_the_favourite_button_marks_the_fighter_and_another_clears_the_mark()
    {
        Human h = Resident();
        Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = h });
        Frames(4);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE);
        Assert.True(Host.Invoke(() => h.favorite_));
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE);
        Assert.False(Host.Invoke(() => h.favorite_));
    }

    [Fact]
    public void The_new_fighter_takes_no_click_before_its_twentieth_step_and_closes_on_one_after()
    {
        SubForm notice = Push(new SubForm(SubForm.TYPE_NEW_RESIDENT) { human_ = Resident() });
        Host.Invoke(() => notice.frame_ = 3);
        Frames(1);
        Assert.Null(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        Assert.True(IsStacked(notice));
        Host.Invoke(() => notice.frame_ = 25);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        UntilGone(notice);
    }

    [Fact]
    public void A_click_on_a_cell_of_the_choice_selects_its_option()
    {
        SubForm choice = Push(new SubForm(SubForm.TYPE_TERM_LIST) { text_ = "ファイターの並び替え", text2_ = "a\tb\tc\td\te" });
        Frames(4);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 3);
        Assert.Equal(3, Host.Invoke(() => choice.select_));
    }
}
