/*
 * Builds altered save bytes from a genuine save and hands them to AppData.LoadGame, which must
 * refuse a newer version before it changes any state, yet accept a fighter count of minus one.
 * SavedGame starts and saves a game, changes the decoded record and returns its bytes, leaving the
 * stored record alone.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>Stored bytes a running game meets: a newer program's save, and the counts a save may hold.</summary>
[Collection(GameGlobals.Name)]
public sealed class NewerSaveTests : SaveTest
{
    private byte[] SavedGame(Action<SecureProperty> change)
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        change(save);
        return save.ToByteArray();
    }

    [Fact]
    public void A_newer_game_save_leaves_the_running_game_and_its_lists_as_they_were()
    {
        byte[] newer = SavedGame(s => s.ints![AppData.SAVEI_SAVEDATA_VERSION]!.Set(124));
        // Money was 1000 when the bytes were made, so 1077 afterwards shows that the refused load
        // replaced nothing.
        App.AddMoney(77);
        SecureProperty running = App.save_!;
        List<Human> humans = App.humans_;
        Human?[] lineUp = App.editResidents_;
        List<Syugyou> training = App.syugyouList_;
        Gakkou school = App.gakkou_!;

        var e = Assert.Throws<NewerSaveException>(() => App.LoadGame(0, false, newer));
        Assert.Equal((124, 123), (e.Stored, e.Supported));
        Assert.Same(running, App.save_);
        Assert.Equal(1077, App.GetMoney());
        Assert.Same(humans, App.humans_);
        Assert.Same(lineUp, App.editResidents_);
        Assert.Same(training, App.syugyouList_);
        Assert.Same(school, App.gakkou_);
        Assert.Equal(2, App.humans_.Count);
    }

    [Fact]
    public void A_fighter_block_counting_minus_one_is_no_list()
    {
        byte[] bytes = SavedGame(s =>
        {
            using var os = new ByteArrayOutputStream();
            StreamUtil.WriteInt(os, -1);
            s.bins![AppData.SAVEB_HUMANS] = os.ToByteArray();
            s.bins![AppData.SAVEB_RESIDENTS] = [];
            s.bins![AppData.SAVEB_EDIT_RESIDENTS] = [];
        });

        AppData app = Fresh();
        app.LoadGame(0, false, bytes);
        Assert.Empty(app.humans_);
        Assert.All(app.editResidents_, Assert.Null);
        // An ordinary save also ends its load at 260, so the minus one did not stop the reading
        // early.
        Assert.Equal(260, app.loadLine_);
    }
}
