/*
 * Checks that the ticket ledger in MyCoin is saved and loaded inside the block that ZorviService
 * adds to a game save. One test goes through a whole save and load by AppData, and the others feed
 * hand-built bytes to LoadGame. The block is an int of flags followed by byte blocks, each led by
 * its length. Game() has to run first, since it installs the rank table and starts the game whose
 * tickets are counted.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Data;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The game's part of the service's game block: the ticket ledger travels with every game save.</summary>
[Collection(GameGlobals.Name)]
public sealed class ServiceGameBlockTests : SaveTest
{
    private void Game()
    {
        App.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8")]);
        App.NewGame(0, "club");
    }

    [Fact]
    public void Tickets_and_their_log_travel_with_the_game_save_and_a_new_game_starts_the_ledger_anew()
    {
        ZorviService service = ZorviService.GetInstance();
        Assert.Same(service, DuvizUrurary.Account.ZorviBase.GetInstance());
        Game();
        Assert.True(service.Check(ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA));
        App.AddMedal(120, MyCoin.LOGTYPE_LOGIN_BONUS);
        App.SubMedal(20);
        App.SaveGame();

        // A new process: a fresh ledger and game state read the saved game.
        MyCoin.SetInstanceForTests(null);
        AppData app = Fresh();
        app.LoadGame(0);
        Assert.Equal(100, app.GetMedal());
        // The log is compared as well as the total: 120 added under type 3, then 20 spent through
        // SubMedal, which logs as type 0.
        Assert.Equal([(3, 0, 120), (0, 120, 100)], MyCoin.GetInstance().GetLog().Select(l => (l.Type, l.Before, l.After)));

        // The rank table belongs to the AppData instance, so the fresh one needs its own before
        // NewGame.
        app.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8")]);
        app.NewGame(0, "again");
        Assert.Equal(0, app.GetMedal());
        Assert.Empty(MyCoin.GetInstance().GetLog());
    }

    [Fact]
    public void A_game_block_without_the_ticket_block_leaves_the_ledger_as_it_was()
    {
        ZorviService service = ZorviService.GetInstance();
        Game();
        App.AddMedal(30, -1);
        var os = new ByteArrayOutputStream();
        // The flag announces the store's block, here the bytes 9 and 9; the two blocks after it
        // are empty, so no ticket data arrives.
        StreamUtil.WriteInt(os, ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
        StreamUtil.Write(os, [9, 9], true);
        StreamUtil.Write(os, [], true);
        StreamUtil.Write(os, [], true);
        service.LoadGame(os.ToByteArray());
        Assert.Equal(30, App.GetMedal());

        // The store's block is kept and written back as read.
        byte[] written = service.WriteGame();
        var read = new ByteArrayInputStream(written);
        // Skips the flags to reach the first length-prefixed block.
        _ = StreamUtil.ReadInt(read);
        Assert.Equal([9, 9], StreamUtil.Read(read, true));
    }

    [Fact]
    public void A_block_length_beyond_the_bytes_left_is_refused()
    {
        ZorviService service = ZorviService.GetInstance();
        Game();
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 0);
        // A length of 5000 with no bytes after it: the reader has to fail with an IOException or a
        // subclass of it.
        StreamUtil.WriteInt(os, 5000);
        Assert.ThrowsAny<IOException>(() => service.LoadGame(os.ToByteArray()));
    }
}
