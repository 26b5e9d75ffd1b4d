using DuvizUrurary.IO;
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

[Collection(GameGlobals.Name)]
public sealed class DataLoadTests : GameStateTest
{
    [Fact]
    public void The_files_are_read_in_boot_order_into_the_game_state()
    {
        AppData app = AppData.CreateForTests();
        var heard = new List<string>();
        app.LoadData(new JarInflater(Archive(("news.txt", "1\t題\t本文\tタブ|2\t題2"))), r => heard.Add(r.File));

        Assert.Equal(AppData.DATA_FILES.Except(AppData.SCHOOL_FILES), heard);
        Assert.Equal(["遊び方1", "遊び方2"], app.manualTexts_);
        Assert.Equal(["こんにちは", "さようなら"], app.talks_);
        Assert.Equal(["1", "2"], app.newsTypes_);
        Assert.Equal(["題", "題2"], app.newsTitles_);
        Assert.Equal(["本文\tタブ", ""], app.newsTexts_);
        Assert.Equal(["メッセージ"], app.eventMsgs_);
        Assert.Equal(["一", "二"], app.strTable_);
        Assert.Equal("スライム", app.characters_[1]!.name_);
        Assert.Equal("ログイン", app.zissekiData_[0]!.GetName());
        Assert.Same(app, BaseData.apdat_);
    }

    [Fact]
    public void Reading_stops_at_the_first_file_that_fails()
    {
        AppData app = AppData.CreateForTests();
        var heard = new List<string>();
        var e = Assert.Throws<TableFormatException>(() =>
            app.LoadData(new JarInflater(Archive(("sakusen.txt", null))), r => heard.Add(r.File)));

        Assert.Equal("sakusen.txt: missing from the data archive", e.Message);
        Assert.Equal("map_enemy.txt", heard[^1]);
        Assert.Empty(app.sakusenData_);
        Assert.Empty(app.motionData_);
    }

    [Fact]
    public void Records_reach_the_game_state_that_was_current_when_they_were_read()
    {
        BaseData.apdat_ = null;
        var c = new Character(0, Chara(0));
        Assert.Null(BaseData.apdat_);
        Assert.Throws<InvalidOperationException>(() => c.GetAttackMotionArray(false));
    }
}
