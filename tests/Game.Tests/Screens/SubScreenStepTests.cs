using DuvizUrurary.Lang;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using KeyCode = Engine.Input.KeyCode;

namespace Game.Tests.Screens;

/// <summary>The game kinds' shared step: the resident details, the new-fighter notice and the kinds not built yet.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubScreenStepTests : SubFormTest
{
    private SubForm Details(out Human[] residents)
    {
        NewGame();
        Human[] made = Host.Invoke(() => new[] { App.AddResident(1), App.AddResident(2), App.AddResident(3) });
        residents = made;
        var shown = new Vector();
        foreach (Human h in made)
        {
            shown.Add(h);
        }
        return Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { ary1_ = shown, human_ = made[0], page_ = 0 });
    }

    [Fact]
    public void The_details_page_round_through_the_residents_passed_in()
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        Key(KeyCode.LeftArrow);
        Assert.Equal(2, details.page_);
        Assert.Same(residents[2], details.human_);
        Key(KeyCode.RightArrow);
        Assert.Equal(0, details.page_);
    }

    [Fact]
    public void The_favourite_button_toggles_the_mark()
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        bool before = Host.Invoke(() => residents[0].favorite_);
        Host.Invoke(() =>
        {
            details.select_ = SubForm.RESIDENT_INFO_FAVORITE;
            DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
        });
        Frames(2);
        Assert.NotEqual(before, Host.Invoke(() => residents[0].favorite_));
    }

    [Fact]
    public void The_new_fighter_notice_closes_on_the_first_select_after_its_fade_in()
    {
        NewGame();
        SubForm notice = Push(new SubForm(SubForm.TYPE_NEW_RESIDENT) { human_ = new Human() });
        Frames(4);
        Assert.True(IsStacked(notice));
        Key(KeyCode.Return);
        Frames(2);
        Assert.False(IsStacked(notice));
    }
}
