/*
 * Loads sample archives into the game state and checks what arrives there, in what order, and what
 * a save keeps of it. LoadData reads the files in boot order and calls back after each one, so the
 * tests can see how far it came. The remaining tests use the loaded tables: starting a new game,
 * writing and reading the numbered save blocks, and asking whether a guidance text is on. Records
 * find the game state through static fields, which loading sets.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// loading writes static fields such as Character.apdat_ and EventData.stringTable_.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class DataLoadTests : GameStateTest
{
    [Fact]
    public void The_files_are_read_in_boot_order_into_the_game_state()
    {
        AppData app = AppData.CreateForTests();
        var heard = new List<string>();
        // News entries are split at "|" and then at tabs, but only the first two tabs separate
        // cells: the text of entry 1 keeps its own tab, and entry 2, which has no third cell, gets
        // an empty text.
        app.LoadData(new JarInflater(Archive(("news.txt", "1\t題\t本文\tタブ|2\t題2"))), r => heard.Add(r.File));

        Assert.Equal(AppData.DATA_FILES, heard);
        Assert.Equal(["遊び方1", "遊び方2"], app.manualTexts_);
        Assert.Equal(["こんにちは", "さようなら"], app.talks_);
        Assert.Equal(["1", "2"], app.newsTypes_);
        Assert.Equal(["題", "題2"], app.newsTitles_);
        Assert.Equal(["本文\tタブ", ""], app.newsTexts_);
        Assert.Equal(["0&メッセージ"], app.eventMsgs_);
        Assert.Equal(["一", "二"], EventData.stringTable_);
        Assert.Equal("スライム", app.characters_[1]!.name_);
        Assert.Equal("ログイン", app.zissekiData_[0]!.GetName());
        Assert.Same(app, Character.apdat_);
        Assert.Same(app, MapData.apdat_);
    }

    [Fact]
    public void Reading_stops_at_the_first_file_that_fails()
    {
        AppData app = AppData.CreateForTests();
        var heard = new List<string>();
        var e = Assert.Throws<TableFormatException>(() =>
            app.LoadData(new JarInflater(Archive(("sakusen.txt", null))), r => heard.Add(r.File)));

        // The callback comes after a file has been read, so the failing file is not heard and the
        // last name is the file before it. The tables not yet reached are empty arrays, not null.
        Assert.Equal("sakusen.txt: missing from the data archive", e.Message);
        Assert.Equal("map_enemy.txt", heard[^1]);
        Assert.Empty(app.sakusenData_);
        Assert.Empty(app.motionData_);
    }

    [Fact]
    public void A_new_game_and_the_save_blocks_cover_the_tables_with_per_game_state()
    {
        // Achievements and guidance texts both skip id 1, so the save blocks below are written
        // from arrays with an empty slot.
        AppData app = Load(
            ("stage_item.txt", Item(0, (4, 2))),
            ("zisseki.txt", Lines("0\ta\t0\t0\t\t10\t10\t-1\t0\t10\t\t1", "2\tb\t2\t0\t\t10\t10\t-1\t0\t10\t\t1")),
            ("yuudou.txt", Lines(Guide(0), Guide(2))));
        app.NewGameOfTables();
        Assert.Equal(Character.STATE_FINDED, app.characters_[0]!.state_);
        Assert.Equal(MapData.STATE_FINDED, app.mapData_[0]!.state_);
        Assert.Equal(2, app.stageItemData_[0]!.stock_);

        app.zissekiData_[2]!.count_ = 300;
        app.zissekiData_[2]!.enableWeekly_ = true;
        app.yuudouTextData_[2]!.state_ = YuudouTextData.STATE_FINISHED;
        var blocks = new Dictionary<int, byte[]>();
        foreach (int block in new[] { 2, 3, 13, 15 })
        {
            var os = new ByteArrayOutputStream();
            Assert.True(app.WriteTableBlockOf(block, os));
            blocks[block] = os.ToByteArray();
        }
        Assert.False(app.WriteTableBlockOf(7, new ByteArrayOutputStream()));
        // One item takes 11 bytes and one map 16; two achievements take 3 bytes each, and the
        // guidance block is a length of 4 bytes plus 2 for each of two texts. An unknown block
        // number, such as 7 above, is answered with false.
        Assert.Equal([11, 16, 6, 8], blocks.Values.Select(b => b.Length));
        // The first three bytes are achievement 0 and the next three achievement 2, with 1 * 256 +
        // 44 = 300; the empty slot 1 writes nothing.
        Assert.Equal(new byte[] { 0, 0, 0, 1, 44, 1 }, blocks[13]); // 300 claims as 16 bits, then the weekly switch

        app.zissekiData_[2]!.count_ = 0;
        app.yuudouTextData_[2]!.state_ = 0;
        foreach ((int block, byte[] bytes) in blocks)
        {
            Assert.True(app.ReadTableBlockOf(block, new ByteArrayInputStream(bytes)));
        }
        Assert.Equal((300, true), (app.zissekiData_[2]!.count_, app.zissekiData_[2]!.enableWeekly_));
        Assert.Equal(YuudouTextData.STATE_FINISHED, app.yuudouTextData_[2]!.state_);
    }

    [Fact]
    public void A_guidance_text_is_on_while_it_shows_and_is_not_done()
    {
        AppData app = Load(("yuudou.txt", Lines(Guide(0), Guide(20, (2, "0,1,5"), (3, "0,1,8")), Guide(21, (3, "0,1,9")))));
        var holding = new HashSet<int>();
        // The replaced evaluator lets a condition hold when the third int of its first command is
        // in the set. It would fail on an empty script, so empty conditions must be settled before
        // it is called.
        app.termScriptCheck_ = (terms, _) => holding.Contains(terms[0][2]);

        // An empty finish condition holds, so such a text is never on.
        Assert.False(app.IsGuideTextOn(0));
        // Text 20 waits for 5 to show and 8 to finish, so it is off until 5 is added. Text 21 has
        // no show condition and is on until 9 is added.
        Assert.False(app.IsGuideTextOn(20));
        Assert.True(app.IsGuideTextOn(21));
        holding.Add(5);
        holding.Add(9);
        Assert.True(app.IsGuideTextOn(20));
        Assert.False(app.IsGuideTextOn(21));
        // Id 1 is an empty slot and 99 lies beyond the array; both answer false instead of
        // throwing.
        Assert.False(app.IsGuideTextOn(1));
        Assert.False(app.IsGuideTextOn(99));
    }

    [Fact]
    public void Records_reach_the_game_state_that_was_current_when_they_were_read()
    {
        Character.apdat_ = null;
        // Building a record without a current game state succeeds; the lack of one shows only when
        // a method has to look something up in another table.
        var c = new Character(0, Chara(0));
        Assert.Null(Character.apdat_);
        Assert.Throws<InvalidOperationException>(() => c.GetAttackMotionArray(false));
    }
}
