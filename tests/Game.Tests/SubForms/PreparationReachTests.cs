using DuvizUrurary.Surface;
using Engine.Input;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The battle preparation reached from the home as a player reaches it: "出動" opens the map groups with their tabs,
/// "編成" the line-up editor with the saved line-up, a long press on a filled stand its fighter's details, and the
/// back key returns to the home each time.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class PreparationReachTests : SubFormTest
{
    private readonly GameForm home_;

    public PreparationReachTests()
    {
        NewGame();
        InstallSheets();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            Array.Fill(App.eventNum_, 1);
        });
        home_ = Push(new GameForm());
        Frames(GameForm.FEED_IN_OUT_FRAME + 2);
    }

    private void ClickHome(int button)
    {
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, button));
        Frames(3);
    }

    private void BackHome()
    {
        Key(KeyCode.Backspace);
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() == home_);
        Assert.Same(home_, Top);
    }

    [Fact]
    public void The_battle_button_opens_the_map_groups_whose_tabs_answer_and_back_returns_home()
    {
        ClickHome(GameForm.BUTTON_BATTLE);
        SubForm groups = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_MAPGROUP_LIST, groups.type_);
        Assert.Equal(Host.Invoke(() => App.GetMapGroupList(0).Count), Host.Invoke(() => groups.ary1_!.Size()));
        TouchComponent tab = Area(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1) ?? throw new Xunit.Sdk.XunitException("no tab 1");
        // The tab's face at (135, 34), 58 × 28, with its margins of 10 at the sides, 20 above and 10 below.
        Assert.Equal((135 - 10, 34 - 20, 58 + 20, 28 + 30), (tab.x, tab.y, tab.width, tab.height));

        ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
        Frames(2);
        Assert.Equal((1, -1, 0), Host.Invoke(() => (groups.page_, groups.select_, groups.touchScroll_)));
        Assert.Same(Host.Invoke(() => groups.ary2_!.ElementAt(1)), Host.Invoke(() => groups.ary1_));

        // A click on the shown tab changes nothing.
        ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
        Frames(2);
        Assert.Equal(1, Host.Invoke(() => groups.page_));
        BackHome();
    }

    [Fact]
    public void The_edit_button_shows_the_saved_line_up_and_a_long_press_opens_a_fighters_details()
    {
        Human first = Host.Invoke(() => App.editResidents_[0]) ?? throw new Xunit.Sdk.XunitException("the new game has no line-up");
        ClickHome(GameForm.BUTTON_EDIT);
        SubForm lineUp = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_EDIT_TEAM, lineUp.type_);
        Assert.Equal(4, Areas().Count(a => a.id == GameView.ID_DLGSEL));

        // Held short of a second nothing opens; held past it the details do.
        PressOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT);
        Wait(800);
        Frames(2);
        Assert.Same(lineUp, Top);
        Wait(300);
        Frames(3);
        SubForm details = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_INFO, details.type_);
        Assert.Same(first, details.human_);
        Release();

        Key(KeyCode.Backspace);
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() == lineUp);
        BackHome();
    }
}
