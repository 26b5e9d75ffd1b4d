using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Scripts;

namespace Game.Tests.Fights;

/// <summary>
/// Base of the fighter tests: the sample tables with a small cast written into the archive, a new game over them,
/// and a record of every random draw made while a test watches.
/// </summary>
/// <remarks>
/// The cast: character 0 is a resident of level 1 (cap 50) whose stats at level 1 are power 9, defence 7, speed 40,
/// intelligence 30, HP 100, MP 20, cost limit 3, critical 4, element 1, with the skills 1 and 2, personality 0 (its
/// abilities 0 and 2 learned at levels 10 and 20) and motion 0; characters 2 and 3 are the same with speed 80 and 0.
/// Personality 1 teaches the abilities 0, 2 and 3 at level 1. Tactics: 0 balanced, 1 attack-weighted (aiming rule
/// 1), 2 defence-weighted (rule 2), 3 individual orders. The level-up table of group 0 has rows for the levels 1
/// (10), 2 (20) and 4 (40).
/// Motion 0 draws the attack motions 0 and 4 (70 to 30); motion 1 has the single row 0; motion 2 has only rows of
/// weight 0; motion 3 has 0 and 4 both of weight 50; motion 4 has no rows; motion 5 names 4 in both its rows; motion 6
/// names 0 with weight 0 and 4 with weight 50; motion 7 has the near row 0 and the far row 4. Attack motions: 0 and 4 plain, 1 a skill, 2 a skill carrying
/// high-tension item 2, 3 an element volley, 5 the flying punch.
/// Abilities 0 to 8 raise one stat each (HP 15, MP 1, power 10, defence 3, speed 4, intelligence 5, critical 2,
/// accuracy 6, evasion 7); ability 9 is the flying punch (motion 5); 10 and 11 are battle abilities granting item 1
/// (value 20 and 5, frames -1 and 30, counts -1 and 3); 12 grants the two-kind item 3 (value 8, frame 40, count 2).
/// Stage items: 0 HP up, 1 attack up, 2 high tension, 3 attack and defence up, 4 interval up, 5 evasion up, 6 speed
/// up, 7 intelligence up, 8 defence up, 9 poison of item type 1.
/// </remarks>
public abstract class FighterTest : ScriptTest
{
    // Columns of "charas.txt".
    protected const int CType = 2, CMotion = 3, CKosei = 4, CElement = 5, CLevelMax = 7, CLevelInit = 8, CGouseiExp = 10;
    protected const int CGouseiPrice = 11, CPrice = 12, CHp = 13, CMp = 15, CPower = 17, CDefence = 19, CSpeed = 21;
    protected const int CChiryoku = 23, CCost = 25, CCritical = 27, CSkills = 29, CSky = 34, CFlag = 42;

    /// <summary>Every draw of both random sources since <see cref="Watch"/>, in order.</summary>
    private protected List<AppData.RandomDraw> Draws { get; } = [];

    /// <summary>The resident character of the cast, with some columns replaced.</summary>
    protected static string Fighter(int id, params (int, object)[] cells) => SampleData.Chara(id,
    [
        (CElement, 1), (CHp, 100), (CMp, 20), (CPower, 9), (CDefence, 7), (CSpeed, 40), (CChiryoku, 30), (CCost, 3),
        (CCritical, 4), (CSkills, "1,2"), (CGouseiExp, 13), .. cells,
    ]);

    protected static string Move(int id, params (int, object)[] cells) => SampleData.Move(id, [(19, -1), .. cells]);

    protected static string Ability(int id, int type, int cost, int value, params (int, object)[] cells) =>
        SampleData.Ability(id, [(2, type), (4, cost), (5, value), .. cells]);

    protected static string Item(int id, string kinds, params (int, object)[] cells) => SampleData.Item(id, [(8, kinds), .. cells]);

    /// <summary>The cast's tables, each replaced where the test gives its own text for the file.</summary>
    protected static (string File, string? Text)[] Cast(params (string File, string? Text)[] changes)
    {
        var files = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["charas.txt"] = SampleData.Lines(Fighter(0), SampleData.Chara(1, (1, "スライム")), Fighter(2, (CSpeed, 80)),
                Fighter(3, (CSpeed, 0)), SampleData.Chara(300), SampleData.Chara(310)),
            ["motion.txt"] = SampleData.Lines(SampleData.Motion(0, (3, "70,0&30,4")), SampleData.Motion(1, (3, "100,0")),
                SampleData.Motion(2, (3, "0,0&0,4")), SampleData.Motion(3, (3, "50,0&50,4")), SampleData.Motion(4, (3, "")),
                SampleData.Motion(5, (3, "60,4&40,4")), SampleData.Motion(6, (3, "0,0&50,4")),
                SampleData.Motion(7, (3, "100,0"), (4, "100,4"))),
            ["attack_motion.txt"] = SampleData.Lines(Move(0), Move(1, (27, 9)), Move(2, (27, 9), (19, 2)), Move(3, (3, 8)), Move(4),
                Move(5)),
            ["nouryoku.txt"] = SampleData.Lines(
                Ability(0, NouryokuData.TYPE_HP_UP, 1, 15), Ability(1, NouryokuData.TYPE_MP_UP, 1, 1),
                Ability(2, NouryokuData.TYPE_KOUGEKI_UP, 1, 10), Ability(3, NouryokuData.TYPE_BOUGYO_UP, 1, 3),
                Ability(4, NouryokuData.TYPE_SPEED_UP, 1, 4), Ability(5, NouryokuData.TYPE_CHIRYOKU_UP, 1, 5),
                Ability(6, NouryokuData.TYPE_CRITICAL_UP, 1, 2), Ability(7, NouryokuData.TYPE_MEITYUU_UP, 1, 6),
                Ability(8, NouryokuData.TYPE_KAIHI_UP, 1, 7), Ability(9, NouryokuData.TYPE_TOBU_PUNCH, 1, 0, (8, 5)),
                Ability(10, NouryokuData.TYPE_HP_UP, 1, 20, (6, -1), (7, -1), (9, 1), (12, 3)),
                Ability(11, NouryokuData.TYPE_HP_UP, 1, 5, (6, 30), (7, 3), (9, 1), (12, 3)),
                Ability(12, NouryokuData.TYPE_HP_UP, 1, 8, (6, 40), (7, 2), (9, 3), (12, 3))),
            ["kosei.txt"] = SampleData.Lines(SampleData.Kosei(0, (4, "10,0&20,2")), SampleData.Kosei(1, (4, "1,0&1,2&1,3"))),
            ["stage_item.txt"] = SampleData.Lines(Item(0, "14"), Item(1, "11"), Item(2, "6"), Item(3, "11,12"), Item(4, "17"),
                Item(5, "15"), Item(6, "13"), Item(7, "16"), Item(8, "12"), Item(9, "23", (2, 1))),
            ["sakusen.txt"] = SampleData.Lines("0\t普通\t0\t1\t1", "1\t攻撃\t1\t0\t1", "2\t防御\t2\t2\t1", "3\t個別\t0\t1\t1"),
            ["levelup_table.txt"] = SampleData.Lines("0\t0\t1\t10\t0", "1\t0\t2\t20\t0", "2\t0\t4\t40\t0"),
        };
        foreach ((string file, string? text) in changes)
        {
            files[file] = text;
        }
        return [.. files.Select(f => (f.Key, f.Value))];
    }

    /// <summary>A new game over the cast's tables with the changes.</summary>
    protected AppData Begin(params (string File, string? Text)[] changes) => StartGame(Cast(changes));

    /// <summary>A resident of a character, taken into the game's fighter lists.</summary>
    protected Human Resident(int chara = 0) => App.AddResident(chara);

    /// <summary>An enemy of a character, taken into the game's fighter list.</summary>
    protected Human Enemy(int chara = 0)
    {
        var h = new Human(Human.TYPE_ENEMY, chara);
        App.humans_.Add(h);
        return h;
    }

    protected StageItemData ItemData(int id) => App.stageItemData_[id]!;

    /// <summary>Abilities of the table, each learned and equipped.</summary>
    protected static List<Nouryoku> Equipped(params int[] ids) =>
        [.. ids.Select(id => new Nouryoku { nouryokuId_ = id, enable_ = true, equip_ = true })];

    /// <summary>A stage battle on map 0 at its first stage, held by the game state.</summary>
    protected StageMap Battle(params Human[] fighters)
    {
        MapData map = App.mapData_[0]!;
        var stage = new StageMap(map, map.GetStageList());
        App.stageMap_ = stage;
        App.battleHumans_.AddRange(fighters);
        return stage;
    }

    /// <summary>From now on every draw is recorded in <see cref="Draws"/>.</summary>
    protected void Watch()
    {
        Draws.Clear();
        AppData.drawListener_ = Draws.Add;
    }

    /// <summary>The draws since <see cref="Watch"/> as (source, n, fighter) triples.</summary>
    private protected List<(AppData.DrawSource, int, Human?)> DrawsMade() => [.. Draws.Select(d => (d.Source, d.N, d.Human))];

    /// <summary>What the next battle draws of the n given will give, the sequence left where it was.</summary>
    protected static int[] PeekBattles(Human? h, params int[] ns)
    {
        int[] cursors = (int[])AppData._random.Clone();
        int sign = AppData._hugou, index = AppData._randoAddIndex;
        Action<AppData.RandomDraw>? listener = AppData.drawListener_;
        AppData.drawListener_ = null;
        int[] v = [.. ns.Select(n => h is null ? AppData.Random4battle(n) : AppData.Random4battle(n, h))];
        AppData._random = cursors;
        AppData._hugou = sign;
        AppData._randoAddIndex = index;
        AppData.drawListener_ = listener;
        return v;
    }

    /// <summary>Moves the battle sequence on until its next draws of the n given meet the test.</summary>
    protected static void AdvanceBattleUntil(Func<int[], bool> next, Human? h, params int[] ns)
    {
        for (int i = 0; i < 10000 && !next(PeekBattles(h, ns)); i++)
        {
            AppData.Random4battle(1);
        }
        Assert.True(next(PeekBattles(h, ns)), "no draws of the battle sequence met the test within 10000 steps");
    }

    /// <summary>Moves the battle sequence on until its next draw of n meets the test.</summary>
    protected static void AdvanceBattleUntil(int n, Func<int, bool> next, Human? h = null) =>
        AdvanceBattleUntil(v => next(v[0]), h, n);

    public override void Dispose()
    {
        AppData.drawListener_ = null;
        base.Dispose();
    }
}
