/*
 * Builds a small battle in memory and compares the cost of one fighter's stat queries with the
 * same arithmetic on copied numbers. Setup fills the game's tables from tab-joined rows, hands the
 * game to the classes through static fields, creates the fighters and then copies their numbers
 * into arrays. Fighter asks the Human object, while PlainArrays recomputes the nine values with
 * the helpers Speed, Ability and Item, and both return one sum. Setup throws when the sums differ,
 * so a formula changed on one side must be changed on the other before anything is measured.
 * Cleanup clears the static fields.
 */
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// The stat queries of one resident in a stage battle of 40 fighters, with five equipped abilities, six active stage
/// items, an attack-weighted tactic and a built room with an element bonus: power, defence, speed, intelligence,
/// evasion, accuracy, critical rate, maximum HP and the attack interval, which reads every fighter's speed. Against
/// it, the same formulas over plain arrays holding the rows' numbers. Neither may allocate: the allocation column must
/// read 0 (or "-"), and the fighter is to stay within 4 times the plain arrays.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class FighterStatsBench
{
    private sealed class BenchGame : AppData
    {
    }

    /// <summary>
    /// Four of these become residents and 36 enemies. The count is also the length of the loop that
    /// looks for the fastest fighter, so it drives the cost of the attack interval.
    /// </summary>
    private const int Fighters = 40;

    /// <summary>
    /// Position i serves as the ability's id and gives its value, 5 + i, so the first entry is
    /// worth 5 and the last 9. The rows, the resident's abilities and the plain arrays all derive
    /// from this array, which keeps them in step when an entry is added or moved.
    /// </summary>
    private static readonly int[] AbilityTypes =
        [NouryokuData.TYPE_KOUGEKI_UP, NouryokuData.TYPE_BOUGYO_UP, NouryokuData.TYPE_SPEED_UP, NouryokuData.TYPE_CHIRYOKU_UP, NouryokuData.TYPE_KAIHI_UP];

    private static readonly int[] ItemKinds =
    [
        StageItemData.KOUKATYPE_ATTACK_UP, StageItemData.KOUKATYPE_DEFENCE_UP, StageItemData.KOUKATYPE_SPEED_UP,
        StageItemData.KOUKATYPE_KAIHI_UP, StageItemData.KOUKATYPE_CHIRYOKU_UP, StageItemData.KOUKATYPE_INTERVAL_UP,
    ];

    private BenchGame game_ = null!;
    private Human resident_ = null!;

    // The plain arrays: the character row's initial and final values (power, defence, speed, intelligence, HP) and
    // critical rate, the abilities (type, value), the item entries (kinds, value), every plot of the school (built,
    // element-1 bonus, level), and every fighter's level, state, type, stage and hit points.
    private int[] initial_ = null!, final_ = null!;
    /// <summary>
    /// Used as it stands, without Character.Growth, since the critical rate does not depend on the
    /// level in PlainArrays.
    /// </summary>
    private int critical_;
    private int[] levels_ = null!, states_ = null!, types_ = null!, stages_ = null!, hps_ = null!;
    private bool[] built_ = null!;
    /// <summary>
    /// One pool of hit points for all residents: PlainArrays tests it where an enemy's own entry in
    /// hps_ would be tested.
    /// </summary>
    private int pool_;
    private int[] abilityType_ = null!, abilityValue_ = null!;
    private int[][] itemKinds_ = null!;
    private int[] itemValue_ = null!;
    private int[] roomBonus_ = null!, roomLevel_ = null!;

    /// <summary>
    /// The position of a cell is its column, so an empty string must stay in the list to hold its
    /// place; dropping one would shift every later value.
    /// </summary>
    private static string Row(params object[] cells) => string.Join('\t', cells);

    [GlobalSetup]
    public void Setup()
    {
        game_ = new BenchGame
        {
            save_ = new SecureProperty([new SecureProperty()], AppData.defSaveI, AppData.defSaveL, AppData.defSaveS, AppData.DefSaveB()),
        };
        // These static fields are set before the rows, the school, the stage and the fighters are
        // created, so that code running in their constructors already finds the game.
        Human.apdat_ = game_;
        Skill.apdat_ = game_;
        Nouryoku.apdat_ = game_;
        StageMap.apdat_ = game_;
        Gakkou.apdat_ = game_;
        GakkouFloor.apdat_ = game_;
        Character.apdat_ = game_;

        string[] chara =
        [
            "0", "剣士", "0", "0", "0", "1", "1", "50", "10", "0", "10", "100", "100", "100", "509", "20", "100", "90", "300",
            "60", "250", "40", "120", "30", "200", "3", "40", "4", "10", "", "", "-1", "0", "10", "0", "100", "1", "2", "-1",
            "30", "0", "0", "1",
        ];
        game_.characters_ = AppData.AdjustDataList([new Character(0, string.Join('\t', chara))]);
        game_.motionData_ = AppData.AdjustDataList([new MotionData(0, Row(0, 2, 100, "100,0", "", 1))]);
        game_.attackMotionData_ = AppData.AdjustDataList([new AttackMotionData(0,
            Row(0, "パンチ", 0, 0, 0, 0, 1, 0, 0, 10, 0, 0, 0, 1, 0, 5, 3, "1.5", 0, -1, 0, 0, -1, 0, 0, "殴る", 127, 1))]);
        game_.koseiData_ = AppData.AdjustDataList([new KoseiData(0, Row(0, "熱血", 1, "燃える", "", 1))]);
        game_.nouryokuData_ = AppData.AdjustDataList([.. AbilityTypes.Select((type, i) =>
            new NouryokuData(i, Row(i, "能力", type, 1, 1, 5 + i, 0, 0, -1, 0, "", 100, 1)))]);
        game_.stageItemData_ = AppData.AdjustDataList([.. ItemKinds.Select((kind, i) =>
            new StageItemData(i, Row(i, "道具", 1, 0, 0, 1, 0, 10, kind, 10, 0, 0, -1, "", "", "", -1, -1, "", 1)))]);
        game_.sakusenData_ = AppData.AdjustDataList([new SakusenData(0, Row(0, "攻撃", 0, SakusenData.TATAKAIKATA_KOUGEKI, 1))]);
        // The first cell is the row's id, and the adjusted list is addressed by it: the room with
        // id 5 is read as heyaData_[5] below, although it is second here.
        game_.heyaData_ = AppData.AdjustDataList([
            new HeyaData(0, Row(4, "玄関", 0, 0, 1, 1, 5, 0, 0, "", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, "", 1)),
            new HeyaData(1, Row(5, "教室", 0, 0, 1, 1, 5, 0, 0, "", 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0, 0, "", 1)),
            new HeyaData(2, Row(8, "売店", 0, 0, 1, 1, 5, 0, 0, "", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, "", 1))]);
        // The level multiplies the element bonus, so it has to be set before roomLevel_ is copied.
        // A built plot with a bonus of 3 at level 2 adds 6 to the power.
        game_.heyaData_[5]!.level_ = 2;
        game_.gakkou_ = new Gakkou(ClosedPlots());

        var map = new MapData(0, Row(0, "はじまり", 0, 0, 4, 1, 7, 10, 3, 0, 1, "", "", 60, "", 0, 0, "", 1));
        var stage = new StageMap(map, [new MapStageData(0, Row(0, 0, 1, 0, 46, 0, 0, 1))]) { residentHP_ = 1000 };
        game_.stageMap_ = stage;

        for (int i = 0; i < Fighters; i++)
        {
            // Residents get stage index -1 and enemies 0, so a plain comparison with stage 0 would
            // leave the residents out; PlainArrays tests the type first for that reason.
            var h = new Human(i < 4 ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY, 0) { stageIndex_ = i < 4 ? -1 : 0, hp_ = 100 };
            h.ChangeState(Human.STATE_NORMAL);
            game_.humans_.Add(h);
            game_.battleHumans_.Add(h);
        }
        resident_ = game_.battleHumans_[0];
        game_.editResidents_[0] = resident_;
        resident_.nouryoku_ = [.. AbilityTypes.Select((_, i) => new Nouryoku { nouryokuId_ = i, enable_ = true, equip_ = true })];
        // The strength passed here, 10 + i, is the one itemValue_ repeats below; the two
        // expressions have to change together.
        for (int i = 0; i < ItemKinds.Length; i++)
        {
            resident_.AddStageItem(game_.stageItemData_[i]!, 10 + i, 200, -1, false);
        }

        Character c = game_.characters_[0]!;
        initial_ = [c.powerInit_, c.defenceInit_, c.speedInit_, c.chiryokuInit_, c.hpInit_];
        final_ = [c.powerMax_, c.defenceMax_, c.speedMax_, c.chiryokuFinal_, c.hpMax_];
        critical_ = c.critical_;
        abilityType_ = [.. AbilityTypes];
        abilityValue_ = [.. AbilityTypes.Select((_, i) => 5 + i)];
        itemKinds_ = [.. ItemKinds.Select(k => new[] { k })];
        itemValue_ = [.. ItemKinds.Select((_, i) => 10 + i)];
        // Flattens the floors into one list whose order the next three arrays share. A plot
        // without a room keeps its place with false and zeros, so index i means the same plot in
        // each.
        GakkouFloor.Heya[] plots = [.. game_.gakkou_.floor_.SelectMany(f => f.heya_)];
        built_ = [.. plots.Select(p => p.enable_ && p.data_ is not null)];
        roomBonus_ = [.. plots.Select(p => p.data_?.bonusElement1_ ?? 0)];
        roomLevel_ = [.. plots.Select(p => p.data_?.level_ ?? 0)];
        // The arrays are snapshots, taken after every fighter has its state, stage and hit points.
        // A fighter changed later would not reach them, and the two benchmarks would no longer
        // compute the same thing.
        levels_ = [.. game_.battleHumans_.Select(h => (int)h.level_)];
        states_ = [.. game_.battleHumans_.Select(h => h.state_)];
        types_ = [.. game_.battleHumans_.Select(h => h.type_)];
        stages_ = [.. game_.battleHumans_.Select(h => h.stageIndex_)];
        hps_ = [.. game_.battleHumans_.Select(h => h.hp_)];
        pool_ = stage.residentHP_;
        if (Fighter() != PlainArrays())
        {
            throw new InvalidOperationException("the plain arrays and the fighter disagree: " + PlainArrays() + " against " + Fighter());
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Human.apdat_ = null;
        Skill.apdat_ = null;
        Nouryoku.apdat_ = null;
        StageMap.apdat_ = null;
        Gakkou.apdat_ = null;
        GakkouFloor.apdat_ = null;
        Character.apdat_ = null;
    }

    /// <summary>
    /// Only reads the resident, so each invocation does equal work, and returning the sum keeps the
    /// calls from being optimised away.
    /// </summary>
    [Benchmark]
    public int Fighter()
    {
        Human h = resident_;
        return h.GetPower() + h.GetDefence() + h.GetSpeed() + h.GetChiryoku() + h.GetKaihi() + h.GetMeityuu() + h.GetCritical()
               + h.GetHpMax() + h.GetAttackInterval();
    }

    /// <summary>A school layout of one closed plot per slot of the initial table.</summary>
    private static DuvizUrurary.Resource.Seb ClosedPlots()
    {
        // The table is indexed by floor, then by plot. Floors become frames and plot numbers
        // become layers, and a layer has a shape only in the frames of floors long enough to own
        // that plot: with floors of 3 and 2 plots, layer 2 appears in frame 0 alone.
        int[][][] table = Gakkou.INIT_FLOOR_HEYA;
        var w = new Packer.SebWriter(1, table.Length);
        for (int l = 0; l < table.Max(f => f.Length); l++)
        {
            w.AddLayer([.. Enumerable.Range(0, table.Length).Where(f => l < table[f].Length).Select(f => Packer.SebSprite.Shape(f, 0, 30 * l, 0, 30, 40))]);
        }
        return new DuvizUrurary.Resource.Seb(w.ToArray());
    }

    [Benchmark(Baseline = true)]
    public int PlainArrays()
    {
        // Must be the same tactic as in the single sakusenData_ row, since it selects the
        // percentage in each bonus table.
        int style = SakusenData.TATAKAIKATA_KOUGEKI;
        int lv = levels_[0];
        int basePower = Character.Growth(lv, initial_[0], final_[0]);
        int baseDefence = Character.Growth(lv, initial_[1], final_[1]);
        int baseChiryoku = Character.Growth(lv, initial_[3], final_[3]);
        int baseHp = Character.Growth(lv, initial_[4], final_[4]);
        int baseCritical = critical_;
        // Each percentage is cut to a whole number by itself before the sum. With a base of 15 and
        // two bonuses of 10, the terms give 1 + 1 = 2, while one joint term of 20 would give 3, so
        // the terms must not be merged.
        int power = Math.Max(1, basePower + Ability(NouryokuData.TYPE_KOUGEKI_UP) + basePower * Item(StageItemData.KOUKATYPE_ATTACK_UP) / 100
                                + basePower * SakusenData.TATAKAIKATA_BONUS_KOUGEKI[style] / 100);
        int element = 0;
        for (int i = 0; i < built_.Length; i++)
        {
            if (built_[i])
            {
                element += roomBonus_[i] * roomLevel_[i];
            }
        }
        // Added after the floor of 1 has been applied, so the room bonus comes on top of the
        // limited value.
        power += element;
        int defence = Math.Max(1, baseDefence + Ability(NouryokuData.TYPE_BOUGYO_UP) + baseDefence * Item(StageItemData.KOUKATYPE_DEFENCE_UP) / 100
                                  + baseDefence * SakusenData.TATAKAIKATA_BONUS_BOUGYO[style] / 100);
        int speed = Speed(Character.Growth(lv, initial_[2], final_[2]));
        int chiryoku = Math.Max(1, baseChiryoku + baseChiryoku * Item(StageItemData.KOUKATYPE_CHIRYOKU_UP) / 100 + Ability(NouryokuData.TYPE_CHIRYOKU_UP));
        int kaihi = Math.Max(1, 20 + Item(StageItemData.KOUKATYPE_KAIHI_UP) + Ability(NouryokuData.TYPE_KAIHI_UP) + 20 * SakusenData.TATAKAIKATA_BONUS_KAIHI[style] / 100);
        int meityuu = Math.Max(1, 200 + Ability(NouryokuData.TYPE_MEITYUU_UP) + 200 * SakusenData.TATAKAIKATA_BONUS_MEITYUU[style] / 100);
        int critical = Math.Max(1, baseCritical + Ability(NouryokuData.TYPE_CRITICAL_UP));
        int hp = baseHp + Ability(NouryokuData.TYPE_HP_UP) + baseHp * Item(StageItemData.KOUKATYPE_HP_UP) / 100;
        // Starts below zero so that the first fighter that counts replaces it.
        int fastest = -1;
        for (int i = 0; i < levels_.Length; i++)
        {
            // The other fighters carry no abilities or items, the resident (0) its own.
            bool visible = states_[i] is not (Human.STATE_HIDE or Human.STATE_DEATH or Human.STATE_DANTAISEN_ATTACK);
            bool alive = (types_[i] == Human.TYPE_RESIDENT ? pool_ : hps_[i]) > 0;
            if (!visible || !alive || (types_[i] != Human.TYPE_RESIDENT && stages_[i] != 0))
            {
                continue;
            }
            // All fighters share one character row, so only the level distinguishes the others,
            // whereas the resident uses the speed already raised by its abilities and items.
            int s = i == 0 ? speed : Character.Growth(levels_[i], initial_[2], final_[2]);
            if (s > fastest)
            {
                fastest = s;
            }
        }
        // The interval is 30 when the resident is itself the fastest and 60 when the fastest has
        // twice its speed. An item sum of 15 then takes 30 * 15 / 100 = 4 off the 30, leaving 26.
        // The divisor is held at 1 or more, and the result is cut, not rounded.
        int a = (int)((float)fastest * 100f / Math.Max(1, speed) * 30f / 100f);
        int interval = a - a * Item(StageItemData.KOUKATYPE_INTERVAL_UP) / 100;
        return power + defence + speed + chiryoku + kaihi + meityuu + critical + hp + interval;
    }

    /// <summary>
    /// Unlike power and defence, speed has no tactic term and no floor of 1. A base of 50 with an
    /// ability of 7 and an item of 12 gives 50 + 7 + 6 = 63.
    /// </summary>
    private int Speed(int b) => b + Ability(NouryokuData.TYPE_SPEED_UP) + b * Item(StageItemData.KOUKATYPE_SPEED_UP) / 100;

    private int Ability(int type)
    {
        int sum = 0;
        for (int i = 0; i < abilityType_.Length; i++)
        {
            if (abilityType_[i] == type)
            {
                sum += abilityValue_[i];
            }
        }
        return sum;
    }

    /// <summary>
    /// Adds the values of all entries that list the kind, and gives 0 when none does, which makes
    /// the percentage term vanish.
    /// </summary>
    private int Item(int kind)
    {
        int sum = 0;
        for (int i = itemKinds_.Length - 1; i >= 0; i--)
        {
            if (Array.IndexOf(itemKinds_[i], kind) >= 0)
            {
                sum += itemValue_[i];
            }
        }
        return sum;
    }
}
