/*
 * Builds the data archive from a content folder and loads it through AppData, so the assertions
 * see the tables as the game's loader leaves them. xUnit makes a new instance for each test case,
 * so the constructor's build and load and the resets in Dispose surround every fact and every
 * theory row. The collection attribute keeps these tests from running in parallel with others of
 * the same collection. The table tests query app_, while the wording test reads the framework
 * pack's csv files and the sound test reads the content folder, both without going through the
 * archive.
 */
using DuvizUrurary;
using DuvizUrurary.IO;
using Game;
using Game.Data;

namespace ContentBuilder.Tests;

/// <summary>
/// The shipped content the fighter, item, ticket and menu screens need, read back through the game's own table
/// loader from the built data archive: the items each screen offers, the abilities' prices, the personalities'
/// abilities, and the sounds the screens play.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class MenuContentTests : IDisposable
{
    private readonly ContentFolder folder_ = new();
    private readonly AppData app_;

    public MenuContentTests()
    {
        byte[] archive = folder_.Builder().MakeDataArchive();
        app_ = AppData.CreateForTests();
        // The archive is closed when the constructor ends, so LoadData has to take what the tests
        // need before then.
        using var jar = new JarInflater(archive);
        app_.LoadData(jar);
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    /// <summary>
    /// OfType drops null slots, so the queries can read fields without a null check; an item's
    /// place here therefore need not match its index in the table.
    /// </summary>
    private StageItemData[] Items => [.. app_.stageItemData_.OfType<StageItemData>()];

    /// <summary>
    /// The first number of a script line selects the command and the rest are not looked at; the
    /// length test keeps an empty line from being indexed.
    /// </summary>
    private static bool Runs(StageItemData item, int script) => item.itemScript_.Any(line => line.Length > 0 && line[0] == script);

    [Fact]
    public void The_item_table_has_a_scroll_of_every_element_one_of_element_2_an_ability_book_and_each_usable_item_the_item_list_treats_apart()
    {
        StageItemData[] items = Items;
        Assert.Contains(items, i => i is { type_: StageItemData.TYPE_SKILL_OBOERU, element_: -1 });
        Assert.Contains(items, i => i is { type_: StageItemData.TYPE_SKILL_OBOERU, element_: 2 });
        Assert.Contains(items, i => i.type_ == StageItemData.TYPE_NOURYOKU_OBOERU);
        StageItemData[] usable = [.. items.Where(i => i.type_ == StageItemData.TYPE_NORMAL)];
        Assert.Contains(usable, i => i.CheckItemKouka(StageItemData.KOUKATYPE_SKILL_RESET));
        Assert.Contains(usable, i => i.CheckItemKouka(StageItemData.KOUKATYPE_NOURYOKU_RESET));
        Assert.Contains(usable, i => i.CheckItemKouka(StageItemData.KOUKATYPE_ZEHHUTYOU_KAIHUKU) && i.itemScript_.Length > 0);
        // The item whose script runs without the recovery effect.
        Assert.Contains(usable, i => !i.CheckItemKouka(StageItemData.KOUKATYPE_ZEHHUTYOU_KAIHUKU) && i.itemScript_.Length > 0);
    }

    [Fact]
    public void The_shop_sells_goods_of_both_purchase_types_and_goods_whose_scripts_pay_tickets_and_research_points()
    {
        StageItemData[] goods = [.. Items.Where(i => (i.flag_ & StageItemData.FLAG_PURCHASE) != 0)];
        Assert.Contains(goods, i => i.purchaseType_ == StageItemData.PURCHASETYPE_MONEY);
        Assert.Contains(goods, i => i.purchaseType_ == StageItemData.PURCHASETYPE_TICKET);
        // Chosen by type first, so a ticket or research script on an item of another type does not
        // satisfy the checks below.
        StageItemData[] paying = [.. Items.Where(i => i.type_ == StageItemData.TYPE_RESEARCH_POINT)];
        Assert.Contains(paying, i => Runs(i, EventData.SCR_TICKET) && (i.flag_ & StageItemData.FLAG_PURCHASE) != 0);
        Assert.Contains(paying, i => Runs(i, EventData.SCR_RESEARCH_POINT) && (i.flag_ & StageItemData.FLAG_PURCHASE) != 0);
    }

    [Fact]
    public void Every_scroll_book_and_usable_item_is_listed_on_the_item_list()
    {
        // A plain item that does nothing when used (a stone to sell) is no usable item.
        StageItemData[] listed = [.. Items.Where(i => i.type_ is StageItemData.TYPE_SKILL_OBOERU or StageItemData.TYPE_NOURYOKU_OBOERU
            || (i.type_ == StageItemData.TYPE_NORMAL && (i.itemKouka_.Length > 0 || i.itemScript_.Length > 0)))];
        // Assert.All passes on an empty array, so this keeps the listing check from succeeding
        // with nothing to check.
        Assert.NotEmpty(listed);
        Assert.All(listed, i => Assert.True((i.flag_ & StageItemData.FLAG_LIST) != 0, $"item {i.id_} \"{i.name_}\" is not listed"));
    }

    [Fact]
    public void Abilities_have_a_learning_price_and_every_personality_teaches_abilities_of_the_table()
    {
        // The property pattern is false for null, so empty slots need no filtering here.
        Assert.Contains(app_.nouryokuData_, n => n is { money_: > 0 });
        KoseiData[] personalities = [.. app_.koseiData_.OfType<KoseiData>()];
        Assert.NotEmpty(personalities);
        Assert.All(personalities, k =>
        {
            Assert.NotEmpty(k.nouryoku_);
            // Goes through the personality's own lookup by position, so an entry that resolves to
            // no ability fails even though the list itself is filled.
            Assert.All(Enumerable.Range(0, k.nouryoku_.Length), i => Assert.NotNull(k.GetNouryokuData(i)));
        });
    }

    [Fact]
    public void A_fighter_of_body_type_0_has_two_attack_motions_of_the_table_for_the_fusion_show_to_strike_with()
    {
        bool TwoMoves(Character c)
        {
            // The casts to uint reject negative and too large indexes in one comparison: -1
            // becomes 4294967295, which is beyond any array length.
            if (c.type_ != 0 || (uint)c.motion_ >= (uint)app_.motionData_.Length || app_.motionData_[c.motion_] is not { } motion)
            {
                return false;
            }
            int[][] rows = motion.attackMotion_;
            // The length test must come first, because Take(2) on a single row would yield one row
            // and All could still pass.
            return rows.Length >= 2 && rows.Take(2).All(r => r.Length > Character.MOTION_ID && (uint)r[Character.MOTION_ID] < (uint)app_.attackMotionData_.Length
                && app_.attackMotionData_[r[Character.MOTION_ID]] is not null);
        }
        Assert.Contains(app_.characters_.OfType<Character>(), TwoMoves);
    }

    /// <summary>
    /// Splits at the first quote-comma-quote only, so a later one stays in the text: "12","はい"
    /// gives key 12 and value はい. Lines without that separator are skipped, and a repeated id makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Pack(string code) =>
        File.ReadAllLines(Path.Combine(ContentFolder.RepositoryContent, "framework-pack", code + ".csv"))
            .Select(l => l.Split("\",\"", 2))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0].TrimStart('"'), p => p[1].TrimEnd('"'));

    // Texts of the shop, the fusion, the learning and the menus, as the screens pass them to the translation.
    [Theory]
    [InlineData("ﾁｹｯﾄ")]
    [InlineData("アイテムショップ")]
    [InlineData("いらっしゃいませ")]
    [InlineData("強化する")]
    [InlineData("装備中")]
    [InlineData("どのアイテムを使いますか？")]
    [InlineData("スタミナがいっぱいだよ")]
    [InlineData("該当するデータがありません")]
    public void A_text_the_menus_screens_show_has_its_japanese_and_english_line(string text)
    {
        Dictionary<string, string> ja = Pack("ja"), en = Pack("en");
        // Looks the id up by exact wording, so half-width and full-width kana count as different
        // texts. With no match the default pair has a null key, which has to be asserted before
        // TryGetValue, as that throws on null.
        string? id = ja.FirstOrDefault(p => p.Value == text).Key;
        Assert.True(id is not null, $"\"{text}\" has no line in ja.csv");
        // An English line equal to the Japanese text counts as missing, which catches an entry
        // copied over untranslated.
        Assert.True(en.TryGetValue(id, out string? english) && english.Length > 0 && english != text, $"\"{text}\" has no English line");
    }

    // The sound and its kind: the screens' effects (the purchase, the refusal, the fusion's landing, the learning,
    // the sale) and the level-up jingle.
    [Theory]
    [InlineData(8, Sounds.Kind.Effect)]
    [InlineData(14, Sounds.Kind.Effect)]
    [InlineData(15, Sounds.Kind.Effect)]
    [InlineData(19, Sounds.Kind.Effect)]
    [InlineData(36, Sounds.Kind.Effect)]
    [InlineData(7, Sounds.Kind.Jingle)]
    public void The_sounds_the_screens_play_are_synthesized_with_their_kind(int id, Sounds.Kind kind)
    {
        // Find gives null for an unknown id, so a missing sound fails on the next line, before its
        // kind is read.
        Sounds.Sound? sound = Sounds.Read(folder_.Content).Find(s => s.Id == id);
        Assert.NotNull(sound);
        Assert.Equal(kind, sound.Kind);
    }
}
