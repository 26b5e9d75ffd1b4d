/*
 * Follows a chest from its creation through pricing, countdown, saving and loading. StartGame has
 * to come first, because CharaChest and ItemChest take their records from the loaded tables of
 * App. Time moves either by AddSecond or by changing Now and calling RefreshServerInfo, and both
 * ways must end alike. The storage cases save through App, then load into a second AppData from
 * Fresh, which needs LoadData before LoadGame.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;

namespace Game.Tests.Chests;

/// <summary>Treasure chests counting down on the game clock, their ticket prices, their contents and their stored form.</summary>
[Collection(GameGlobals.Name)]
public sealed class ChestTests : ScriptTest
{
    /// <summary>2024-01-14 12:00 in Tokyo, a Sunday.</summary>
    private const long Sunday = 1705201200000L;

    /// <summary>Guide text 20 is found at 100 money, which the game has, and finished at a million, or at 100 when the campaign is off.</summary>
    private static (string, string?) Campaign(bool on) =>
        ("yuudou.txt", SampleData.Lines(SampleData.Guide(0), SampleData.Guide(20, (2, "0,1,100"), (3, on ? "0,1,1000000" : "0,1,100"))));

    /// <summary>
    /// Reads characters_ when called, so it works only after StartGame. The default of SECOND_INIT
    /// is 7200 seconds.
    /// </summary>
    private Takarabako CharaChest(long second = Takarabako.SECOND_INIT) => new(App.characters_[300]!, second);

    private Takarabako ItemChest(long second = Takarabako.SECOND_INIT) => new(App.stageItemData_[1]!, second);

    /// <summary>
    /// The reductions are fixed amounts that add up, whatever the kind: 50 off on Sundays and 100
    /// off in the campaign. A character chest with both costs 500 - 50 - 100 = 350, an item chest
    /// 300 - 150 = 150.
    /// </summary>
    [Theory]
    [InlineData(Takarabako.TYPE_CHARA, false, false, 500)]
    [InlineData(Takarabako.TYPE_CHARA, true, false, 450)]
    [InlineData(Takarabako.TYPE_CHARA, false, true, 400)]
    [InlineData(Takarabako.TYPE_CHARA, true, true, 350)]
    [InlineData(Takarabako.TYPE_ITEM, false, false, 300)]
    [InlineData(Takarabako.TYPE_ITEM, true, false, 250)]
    [InlineData(Takarabako.TYPE_ITEM, false, true, 200)]
    [InlineData(Takarabako.TYPE_ITEM, true, true, 150)]
    public void A_chest_costs_less_on_sundays_and_in_the_campaign(int type, bool sunday, bool campaign, int tickets)
    {
        StartGame(Campaign(campaign));
        if (sunday)
        {
            // Set after the game has started, and before GetTicket reads the day from the clock.
            Now = Sunday;
        }
        Takarabako chest = type == Takarabako.TYPE_CHARA ? CharaChest() : ItemChest();
        Assert.Equal(tickets, chest.GetTicket());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_chest_stays_listed_at_0_seconds_and_is_gone_one_second_later_whether_played_or_caught_up(bool played)
    {
        StartGame();
        // The first start catches nothing up and only stamps the time, which gives the later
        // catch-up a point to count from.
        Assert.True(App.RefreshServerInfo());
        App.takarabako_.Add(CharaChest());
        if (played)
        {
            for (int s = 0; s < 7200; s++)
            {
                App.AddSecond(1, false);
            }
            // After 7200 steps the chest stands at 0 and is still listed. Only the step to -1
            // removes it.
            Assert.Equal(0, Assert.Single(App.takarabako_).second_);
            App.AddSecond(1, false);
        }
        else
        {
            // The save keeps the chest at 7200 and stamps the present time. Moving Now by 7201
            // seconds then takes the chest to -1 in a single catch-up.
            App.SaveGame();
            Now += 7201 * 1000L;
            Assert.True(App.RefreshServerInfo());
        }
        Assert.Empty(App.takarabako_);
    }

    [Fact]
    public void A_chest_holds_what_its_kind_says_and_a_video_chests_clock_never_runs()
    {
        StartGame();
        Takarabako chara = CharaChest(), item = ItemChest();
        Assert.Equal((Takarabako.TYPE_CHARA, 300, 7200L, true), (chara.type_, chara.id_, chara.second_, chara.new_));
        Assert.Same(App.characters_[300], chara.GetCharacter());
        Assert.Null(chara.GetStageItemData());
        Assert.Equal((Takarabako.TYPE_ITEM, 1), (item.type_, item.id_));
        Assert.Same(App.stageItemData_[1], item.GetStageItemData());
        Assert.Null(item.GetCharacter());

        var video = new Takarabako { type_ = Takarabako.TYPE_DOUGA, second_ = 30 };
        // A chest of another kind would drop to 20 here.
        video.AddSecond(10);
        Assert.Equal(30, video.second_);
        Assert.Null(video.GetCharacter());
        Assert.Null(video.GetStageItemData());
        // The parameterless constructor leaves new_ false, whereas a chest built from a record
        // starts as new.
        Assert.Equal((0, 0, 0L, false), (new Takarabako().type_, new Takarabako().id_, new Takarabako().second_, new Takarabako().new_));
    }

    [Fact]
    public void Chests_are_17_bytes_each_and_load_in_order_with_their_seconds_and_new_marks()
    {
        StartGame();
        // Differs from its neighbours in kind, seconds and mark, so a swapped order or a mixed-up
        // field would show after loading.
        Takarabako seen = ItemChest(60);
        seen.new_ = false;
        App.takarabako_.AddRange([CharaChest(7200), seen, CharaChest(5)]);
        App.SaveGame();
        // Three chests make 4 + 51 = 55 bytes. Two ints, a long and a one-byte mark add up to the
        // 17, so a change to the stored fields breaks this size.
        Assert.Equal(4 + (3 * 17), App.save_!.bins![AppData.SAVEB_TAKARABAKO]!.Length);

        AppData app = Fresh();
        // The tables must be there before LoadGame, which checks the stored ids against them.
        app.LoadData(new JarInflater(SampleData.Archive()));
        app.LoadGame(0);
        Assert.Equal(
            [(Takarabako.TYPE_CHARA, 300, 7200L, true), (Takarabako.TYPE_ITEM, 1, 60L, false), (Takarabako.TYPE_CHARA, 300, 5L, true)],
            app.takarabako_.Select(c => (c.type_, c.id_, c.second_, c.new_)));
    }

    [Fact]
    public void A_stored_chest_of_no_kind_or_naming_no_record_is_left_out_and_logged_with_its_position()
    {
        StartGame();
        // Positions 0 and 5 are valid. Position 1 is a video chest, 2 has an unknown type, 3 and 4
        // name ids without a record. Saving writes them all, and the filtering happens on load.
        App.takarabako_.AddRange([
            CharaChest(), new Takarabako(Takarabako.TYPE_DOUGA, 0, 9), new Takarabako(7, 0, 9),
            new Takarabako(Takarabako.TYPE_CHARA, 999, 9), new Takarabako(Takarabako.TYPE_ITEM, -1, 9), ItemChest(),
        ]);
        App.SaveGame();

        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive()));
        List<string> lines = [];
        Log.Output = lines.Add;
        try
        {
            app.LoadGame(0);
        }
        finally
        {
            // Output is static, so it is cleared even when loading throws. Otherwise later tests
            // would write into this list.
            Log.Output = null;
        }
        Assert.Equal([Takarabako.TYPE_CHARA, Takarabako.TYPE_ITEM], app.takarabako_.Select(c => c.type_));
        foreach (int position in new[] { 1, 2, 3, 4 })
        {
            // The space after the number keeps "chest 1" from matching a longer number such as
            // "chest 10".
            Assert.Contains(lines, l => l.Contains("chest " + position + " ", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(lines, l => l.Contains("chest 0 ", StringComparison.Ordinal) || l.Contains("chest 5 ", StringComparison.Ordinal));
    }
}
