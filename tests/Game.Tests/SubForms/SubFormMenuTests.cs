using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The menu kinds' entries: locks, touch areas once open, and the menu keys.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormMenuTests : SubFormTest
{
    private int[]? Keys(SubForm menu, int keys, int backResult = -1) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        canvas.DecideKeyState();
        return menu.FrameMenu(backResult);
    });

    [Fact]
    public void A_locked_entry_registers_no_area_and_the_open_ones_do_once_the_boxes_are_open()
    {
        InstallSheets();
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_OTHER));
        Host.Invoke(() =>
        {
            menu.menus_ = [];
            // Entry 0 needs event 16, which has not run; entry 13 is never locked.
            menu.AddMenu(SubForm.MENU_RESIDENT_00, 1);
            menu.AddMenu(SubForm.MENU_MENU_02, 1);
        });
        Frames(2);
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 1));
        Host.Invoke(() => menu.frame_ = 10);
        Frames(2);
        Assert.True(Host.Invoke(() => menu.IsMenuLocked(SubForm.MENU_RESIDENT_00)));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 1));
    }

    [Fact]
    public void The_menu_keys_move_round_give_the_chosen_entry_and_the_back_label_closes_with_the_back_result()
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_OTHER));
        Host.Invoke(() =>
        {
            // The frames that pushed the menu already ran its steps: the count starts here.
            menu.frame_ = 0;
            menu.menus_ = [];
            menu.AddMenu(12, 1);
            menu.AddMenu(13, 1);
            menu.AddMenu(14, 1);
        });
        Assert.Null(Keys(menu, Canvas.KEY_UP));
        Assert.Equal(2, menu.select_);
        Assert.Null(Keys(menu, Canvas.KEY_DOWN));
        Assert.Equal(0, menu.select_);
        Assert.Equal([12, 1], Keys(menu, Canvas.KEY_SELECT)!);
        // In the three home menus the right key opens and the left key backs out.
        Assert.Equal([12, 1], Keys(menu, Canvas.KEY_RIGHT)!);
        Assert.Null(Keys(menu, Canvas.KEY_LEFT, 7));
        Assert.Equal(7, menu.result_);
        Assert.Equal(FormBase.PROCMODE_FINISH, menu.GetProcessMode());
        Assert.Equal(5, menu.frame_);
    }
    [Fact]
    public void The_power_up_entry_shows_character_300_in_its_first_attack_at_the_first_frame_its_fifth_layer_shows()
    {
        (int? seb, int shown, int none, int blank) = Host.Invoke(() =>
        {
            Game.Data.Character fighter = App.characters_[SubForm.MENU_ICON_CHARACTER]!;
            // The first near row is the first attack even at 0 %; its move's body animation is the pose.
            App.motionData_[fighter.motion_]!.attackMotion_ = [[0, 1], [100, 0]];
            App.attackMotionData_[1]!.seb_ = 44;
            App.attackMotionData_[0]!.seb_ = 12;
            // Six layers over four frames; layer 5 shows a picture from frame 2 on.
            var writer = new Packer.SebWriter(1, 4);
            for (int layer = 0; layer < 6; layer++)
            {
                writer.AddLayer([.. Enumerable.Range(0, 4).Select(f => layer == 5 && f < 2
                    ? Packer.SebSprite.Image(f, -1, 0, 0, 0, 0, 4, 4)
                    : Packer.SebSprite.Image(f, 0, 0, 0, 0, 0, 4, 4))]);
            }
            var pose = new DuvizUrurary.Resource.Seb(writer.ToArray());
            var writer2 = new Packer.SebWriter(1, 2);
            writer2.AddLayer([Packer.SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4), Packer.SebSprite.Image(1, 0, 0, 0, 0, 0, 4, 4)]);
            return (SubForm.FirstAttackSeb(App, fighter), SubForm.FirstShownFrame(pose, 5), SubForm.FirstShownFrame(null, 5),
                SubForm.FirstShownFrame(new DuvizUrurary.Resource.Seb(writer2.ToArray()), 5));
        });
        Assert.Equal((44, 2, -1, -1), (seb, shown, none, blank));
    }
}
