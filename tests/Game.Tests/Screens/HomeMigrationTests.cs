using DuvizUrurary.Graphics;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The home as the migration overlay's host: while a migration is under way it draws the code box, shows the cancel key and runs no step of its own.</summary>
[Collection(GameGlobals.Name)]
public sealed class HomeMigrationTests : SubFormTest
{
    private static readonly int Blue = Graphics.GetColorOfRGB(0, 60, 120);

    private GameForm StartHome()
    {
        NewGame();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            Array.Fill(App.eventNum_, 1);
        });
        GameForm home = Push(new GameForm());
        Frames(GameForm.FEED_IN_OUT_FRAME + 2);
        return home;
    }

    public override void Dispose()
    {
        Host.Invoke(() => Migration.State = Migration.MIGRATION_NONE);
        base.Dispose();
    }

    [Fact]
    public void A_started_migration_shows_the_code_box_over_the_home_and_holds_its_step()
    {
        GameForm home = StartHome();
        Assert.True(HasColour(PaintFrame(), GameForm.COLOR_SKY));
        Assert.False(HasColour(PaintFrame(), Blue));

        Host.Invoke(() =>
        {
            Migration.State = Migration.MIGRATION_START;
            Migration.Code = "ABCDEFGHJKLM";
        });
        Frames(2);
        int steps = Host.Invoke(() => home.frame_);
        Frames(5);
        Assert.Equal(steps, Host.Invoke(() => home.frame_));
        Assert.Equal(AppData.softLabels[AppData.SOFT_CANCEL], Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().GetSoftLabelR()));
        Assert.True(HasColour(PaintFrame(), Blue));

        // The server's answer that no migration is under way gives the home back.
        Host.Invoke(() => Migration.State = Migration.MIGRATION_NONE);
        Frames(2);
        Assert.True(Host.Invoke(() => home.frame_) > steps);
        Assert.False(HasColour(PaintFrame(), Blue));
        Assert.True(HasColour(PaintFrame(), GameForm.COLOR_SKY));
    }
}
