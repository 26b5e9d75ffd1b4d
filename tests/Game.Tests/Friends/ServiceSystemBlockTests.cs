/*
 * Checks how the game's service reads and writes its part of the system save, a fixed sequence of
 * blocks in which the friend block sits among those of other modules. Each test builds the bytes
 * by hand with StreamUtil.Write and feeds them to OnLoad. The friend instance is dropped between
 * writing and loading where the content must be shown to come from the stream. The two service
 * flags decide whether the migration and install-bonus blocks are expected in the sequence.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>The game's part of the service's system block: the friend block travels with every system save.</summary>
[Collection(GameGlobals.Name)]
public sealed class ServiceSystemBlockTests : SaveTest
{
    [Fact]
    public void The_friend_block_travels_with_the_system_save_among_the_kept_module_blocks()
    {
        ZorviService service = ZorviService.GetInstance();
        var os = new ByteArrayOutputStream();
        // The blocks must be written in the order in which OnLoad takes them: migration, store,
        // friend, line-up, install bonus and a last empty one. They carry no names, so a changed
        // order would hand a module another's bytes.
        StreamUtil.Write(os, MyMigration.GetInstance().Write(), true);
        StreamUtil.Write(os, [2, 2], true);
        MyFriend.GetInstance().SetFriendName("Kai\b");
        MyFriend.GetInstance().friendHistory_.Add(new FriendPlayTimeData("11", 300, 3));
        StreamUtil.Write(os, MyFriend.GetInstance().Write(), true);
        StreamUtil.Write(os, [0, 1, 4], true); // the line-up block: one pick count, 4
        StreamUtil.Write(os, MyInstall.GetInstance().Write(), true);
        StreamUtil.Write(os, [], true);
        // Both flags are set before loading because the stream built above includes the two
        // optional blocks; with them off, the migration block would be taken for the store block.
        service.On(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        // Without this the name and history could simply still be in memory, and the checks below
        // would prove nothing.
        MyFriend.SetInstanceForTests(null);

        service.OnLoad(new ByteArrayInputStream(os.ToByteArray()));

        Assert.Equal("Kai\b", MyFriend.GetInstance().GetFriendName());
        Assert.Equal(["11"], MyFriend.GetInstance().friendHistory_.Select(h => h.friendId_));
        var again = new ByteArrayOutputStream();
        service.OnWrite(again);
        // Comparing all bytes also covers the blocks whose content is not inspected, such as the
        // store and line-up ones: they must be written back unchanged and in the same place.
        Assert.Equal(os.ToByteArray(), again.ToByteArray());
    }

    [Fact]
    public void A_block_without_the_optional_modules_or_without_any_game_part_loads_with_defaults()
    {
        ZorviService service = ZorviService.GetInstance();
        // The old name is there to be lost: loading an empty stream must reset the friend module
        // to unregistered and not leave its earlier state.
        MyFriend.GetInstance().SetFriendName("Old\b");
        service.OnLoad(new ByteArrayInputStream([]));
        Assert.False(MyFriend.GetInstance().CheckRegistFriend());

        // Both bits off: the store block comes first, the migration and install-bonus places are passed over.
        service.Off(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        MyFriend.GetInstance().SetFriendName("Kai\b");
        byte[] block = MyFriend.GetInstance().Write();
        var os = new ByteArrayOutputStream();
        // Only three blocks are written: store, friend and an empty line-up. The stream ends
        // there, so whatever follows has to load with defaults.
        StreamUtil.Write(os, [2], true);
        StreamUtil.Write(os, block, true);
        StreamUtil.Write(os, [], true);
        MyFriend.SetInstanceForTests(null);

        service.OnLoad(new ByteArrayInputStream(os.ToByteArray()));

        Assert.Equal("Kai\b", MyFriend.GetInstance().GetFriendName());
        // Loading turns both flags on even though they were off, so the next save will include the
        // two optional blocks.
        Assert.True(service.Check(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA));
        Assert.True(service.Check(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA));
    }

    [Fact]
    public void A_damaged_friend_block_fails_the_load_naming_it()
    {
        ZorviService service = ZorviService.GetInstance();
        var os = new ByteArrayOutputStream();
        StreamUtil.Write(os, [], true);
        StreamUtil.Write(os, [], true);
        // The friend block is third, after empty migration and store blocks. Its five bytes cannot
        // be read as a friend record, and the error has to name the block so that the damaged part
        // can be found.
        StreamUtil.Write(os, [0, 0, 0, 9, 1], true);
        StreamUtil.Write(os, [], true);
        StreamUtil.Write(os, [], true);

        var e = Assert.ThrowsAny<IOException>(() => service.OnLoad(new ByteArrayInputStream(os.ToByteArray())));
        Assert.Contains("friend block", e.Message, StringComparison.Ordinal);
    }
}
