using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// A stage battle for the movement benchmark, built as the stage screen builds one: a map of four stages whose
/// enemies the stage map places itself (16 on the current stage, 8 on each further one), 4 residents on the left of
/// the view, the current stage's enemies started as the stage start starts them. Everything is drawn from the battle
/// sequence at its start and a general generator of a fixed seed, so each field plays the same battle. Every body
/// animation has 12 frames, the attack's with its hit in frame 6. The fighters' hit points are raised so that nobody
/// falls within the measured steps.
/// </summary>
internal sealed class MovementField : AppData
{
    private static string Row(params object[] cells) => string.Join('\t', cells);

    public StageMap Stage { get; }

    public MovementField(int residents, int enemies, int furtherEnemies)
    {
        Random4battle_init();
        random_ = new JRandom(20260101);
        save_ = new SecureProperty([new SecureProperty()], defSaveI, defSaveL, defSaveS, DefSaveB());
        Bind(this);
        string[] chara =
        [
            "0", "剣士", "0", "0", "0", "1", "1", "50", "10", "0", "10", "100", "100", "100", "509", "20", "100", "90", "300",
            "60", "250", "40", "120", "30", "200", "3", "40", "4", "10", "", "", "-1", "0", "10", "0", "100", "1", "2", "-1",
            "30", "0", "0", "1",
        ];
        string[] other = [.. chara];
        (other[0], other[5]) = ("1", "0");
        characters_ = AdjustDataList([new Character(0, string.Join('\t', chara)), new Character(1, string.Join('\t', other))]);
        motionData_ = AdjustDataList([new MotionData(0, Row(0, 10, 100, "100,0", "", 1))]);
        attackMotionData_ = AdjustDataList([new AttackMotionData(0,
            Row(0, "パンチ", 0, 0, 0, 0, 1, 0, 0, 10, 0, 0, 0, 1, 0, 5, 3, "1.5", 0, -1, 0, 0, -1, 0, 0, "殴る", 127, 1))]);
        sakusenData_ = AdjustDataList([
            new SakusenData(0, Row(0, "目の前", 0, 1, 1)), new SakusenData(1, Row(1, "弱点", 1, 1, 1)),
            new SakusenData(2, Row(2, "分散", 2, 1, 1)), new SakusenData(3, Row(3, "個別", 0, 1, 1))]);
        mapgroupData_ = AdjustDataList([new MapGroupData(0, Row(0, "草原", 0, 1, 1, 2, 10, 1, 0, 3))]);
        var map = new MapData(0, Row(0, "はじまり", 0, 0, 4, 1, 7, 10, 3, 0, 1, "", "", 60, "0,1,2,3", 0, 0, "", 1));
        mapData_ = AdjustDataList([map]);
        mapStageData_ = AdjustDataList([.. Enumerable.Range(0, 4).Select(s => new MapStageData(s, Row(s, 0, s + 1, 0, 46, 0, 0, 1)))]);
        var placements = new List<MapEnemyData>();
        for (int s = 0; s < 4; s++)
        {
            for (int k = 0; k < (s == 0 ? enemies : furtherEnemies); k++)
            {
                int id = placements.Count;
                placements.Add(new MapEnemyData(id, Row(id, s, 1, 0, 0, 0, 0, 0, 0, 0, "", -1, 1)));
            }
        }
        mapEnemyData_ = AdjustDataList(placements);

        resBody_ = new ResourceManager { seb = [.. Enumerable.Range(0, 40).Select(i => (Seb?)Body(i <= 1 ? 6 : -1))] };
        Stage = new StageMap();
        stageMap_ = Stage;
        for (int i = 0; i < residents; i++)
        {
            var h = new Human(Human.TYPE_RESIDENT, 0);
            h.InitBattle();
            humans_.Add(h);
            battleHumans_.Add(h);
            editResidents_[i] = h;
        }
        Stage.SetMap(map, false);
        Stage.Setup(false);
        Stage.residentHP_ = int.MaxValue / 2;
        for (int i = 0; i < residents; i++)
        {
            Human h = battleHumans_[i];
            int[] c = Stage.GetCellCenter(9 + (i % 2), i % 4);
            (h.x_, h.y_, h.dir_) = (c[0], c[1], Human.DIR_RIGHT);
            h.ChangeState(Human.STATE_NORMAL);
        }
        foreach (List<Human> stage in Stage.stageEnemies_)
        {
            foreach (Human e in stage)
            {
                e.hp_ = int.MaxValue / 2;
            }
        }
        Stage.StartEnemies();
    }

    /// <summary>A body animation of 12 frames whose layer-5 markers are ordinary, but for a hit marker at <paramref name="hit"/> (-1 for none).</summary>
    private static Seb Body(int hit)
    {
        var w = new Packer.SebWriter(1, 12);
        for (int l = 0; l < 5; l++)
        {
            w.AddLayer();
        }
        w.AddLayer([.. Enumerable.Range(0, 12).Select(f => Packer.SebSprite.Shape(f, f == hit ? -2 : -1, 0, 0, 1, 1))]);
        return new Seb(w.ToArray());
    }

    /// <summary>Points the game's classes this field reaches, the map tables' included, at a game state (none: their own look-up again).</summary>
    public static void Bind(AppData? game)
    {
        BattleField.Bind(game);
        MapData.apdat_ = game;
        MapStageData.apdat_ = game;
        MapGroupData.apdat_ = game;
        MapEnemyData.apdat_ = game;
        AttackMotionData.apdat_ = game;
        StageItemData.apdat_ = game;
        KoseiData.apdat_ = game;
        NouryokuData.apdat_ = game;
    }

    /// <summary>One logic step as the stage battle screen runs it.</summary>
    public void Step() => Stage.UpdateBattle(true);

    /// <summary>
    /// Whether some fighter queued commands in the last step: the interpreter only takes commands off the front, so a
    /// queue whose last command is another one than before (and not empty) has had commands queued.
    /// </summary>
    public bool Planned(int[]?[] lastCommands)
    {
        bool planned = false;
        List<Human> fighters = battleHumans_;
        for (int i = 0; i < fighters.Count; i++)
        {
            List<int[]> q = fighters[i].script_;
            int[]? last = q.Count == 0 ? null : q[^1];
            planned |= last is not null && !ReferenceEquals(last, lastCommands[i]);
            lastCommands[i] = last;
        }
        return planned;
    }
}
