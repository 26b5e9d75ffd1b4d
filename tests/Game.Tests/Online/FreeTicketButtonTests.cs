using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.Online;

/// <summary>
/// The home's free-ticket button on the desktop, where no offerwall library is present: it opens the offerwall form,
/// which finds the request failed and says so, and nothing of the tickets changes.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FreeTicketButtonTests : SubFormTest
{
    private GameForm StartHome()
    {
        InstallSheets();
        Host.Invoke(() =>
        {
            // The button's picture, which sizes its touch area.
            ResourceManager package = App.resInterface_!;
            var writer = new SebWriter(1, 1);
            writer.AddLayer([SebSprite.Image(0, 0, 0, 0, 0, 0, 50, 24)]);
            package.seb[GameForm.SEB_INTERFACE_TICKET] = new Seb(writer.ToArray()) { Resource = package };
        });
        NewGame();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            App.AddMedal(7, MyCoin.LOGTYPE_IN_GAME, []);
            Array.Fill(App.eventNum_, 1);
        });
        GameForm home = Push(new GameForm());
        Frames(GameForm.FEED_IN_OUT_FRAME + 3);
        return home;
    }

    [Fact]
    public void The_button_shows_the_communication_failure_and_changes_no_ticket_log_or_preference()
    {
        GameForm home = StartHome();
        (int tickets, int log) = Host.Invoke(() => (App.GetMedal(), MyCoin.GetInstance().GetLog().Count));
        Assert.Equal(7, tickets);

        ClickOn(GameView.ID_BOX_ARC, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_TAPJOY));
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG });

        var dialog = (SubForm)Top!;
        Assert.Equal(ZorviText.LT(TapjoyForm.FAILED_TEXT), dialog.text_);
        Assert.Same(home, Stack[^2]);
        Assert.Empty(Stack.OfType<TapjoyForm>());
        Assert.Equal((tickets, log), Host.Invoke(() => (App.GetMedal(), MyCoin.GetInstance().GetLog().Count)));
        Assert.False(Host.Invoke(() => PlayerPrefs.HasKey(Tapjoy.PREFS_KEY)));
        Assert.Equal(1, Host.Invoke(() => App.GetInt(AppData.SAVEI_TAPJOY_NEW)));

        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT);
        UntilGone(dialog);
        Assert.Same(home, Top);
        // The saved game, read back, holds the same tickets.
        Host.Invoke(() =>
        {
            App.SaveGame(false, true);
            App.LoadGame(AppData.currentSaveSlot_);
        });
        Assert.Equal(tickets, Host.Invoke(() => App.GetMedal()));
    }
}
