using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;
using Packer;

namespace Bench;

/// <summary>
/// The busiest stage battle, built as the stage screen builds one: a map of four stages whose enemies the stage map
/// places itself (24 on the current stage of body sizes 0 to 3, a bomb thrower and counter fighters among them, 8 on
/// each further stage), 4 residents (two melee fighters, a straight shooter and a volley shooter) on the left of the
/// view, the current stage's enemies started as the stage start starts them. Body animations made in code, three
/// frames each, carry the hit and release markers. Everything is drawn from the battle sequence at its start and a
/// general generator of a fixed seed. Strong attacks against weak defence make every hit count; hit points (and the
/// stage's total, read from the table's maxima) and the residents' pool are so high that nobody falls and the stage is
/// not decided within the measured steps. <see cref="BattleFigures"/> shows it busy.
/// </summary>
internal sealed class CombatField : AppData
{
    private static string Row(params object[] cells) => string.Join('\t', cells);

    public StageMap Stage { get; }

    private static readonly string[] Chara =
    [
        "0", "剣士", "0", "0", "0", "1", "1", "50", "10", "0", "10", "100", "100", "50000", "99999", "20", "100", "300", "900",
        "20", "40", "40", "120", "30", "200", "3", "40", "4", "10", "", "", "-1", "0", "10", "0", "100", "1", "2", "-1",
        "30", "0", "0", "1",
    ];

    /// <summary>A character of the cast: its motion, element and body size.</summary>
    private static Character Of(int id, int motion, int element, int bodySize)
    {
        string[] c = [.. Chara];
        (c[0], c[3], c[5], c[36]) = (id.ToString(System.Globalization.CultureInfo.InvariantCulture), motion.ToString(System.Globalization.CultureInfo.InvariantCulture),
            element.ToString(System.Globalization.CultureInfo.InvariantCulture), bodySize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new Character(id, string.Join('\t', c));
    }

    private static AttackMotionData Attack(int id, int type, int seb, int balletType, int style, string speed) =>
        new(id, Row(id, "技", 0, type, seb, 0, 1, 0, 0, 10, 0, 0, 0, 1, 0, balletType, style, speed, 3, -1, 0, 0, -1, 0, 0, "", 127, 1));

    private static Seb Marked(params int[] markers)
    {
        var w = new SebWriter(1, markers.Length);
        for (int l = 0; l < 5; l++)
        {
            w.AddLayer();
        }
        w.AddLayer([.. markers.Select((m, f) => SebSprite.Shape(f, m, 0, 0, 1, 1))]);
        return new Seb(w.ToArray());
    }

    public CombatField(int enemies, int furtherEnemies)
    {
        Random4battle_init();
        random_ = new JRandom(20260102);
        save_ = new SecureProperty([new SecureProperty()], defSaveI, defSaveL, defSaveS, DefSaveB());
        MovementField.Bind(this);
        Ballet.apdat_ = this;
        Reward.apdat_ = this;
        // 0 and 1 melee, 2 a straight shooter, 3 a volley shooter; 4 to 7 melee enemies of body sizes 0 to 3, 8 a bomb thrower, 9 a counter fighter.
        characters_ = AdjustDataList([Of(0, 0, 1, 1), Of(1, 0, 1, 1), Of(2, 1, 1, 1), Of(3, 2, 2, 1),
            Of(4, 0, 0, 0), Of(5, 0, 0, 1), Of(6, 0, 3, 2), Of(7, 0, 0, 3), Of(8, 3, 0, 1), Of(9, 0, 3, 1)]);
        motionData_ = AdjustDataList([new MotionData(0, Row(0, 10, 100, "100,0", "", 1)), new MotionData(1, Row(1, 10, 100, "100,1", "", 1)),
            new MotionData(2, Row(2, 10, 100, "100,2", "", 1)), new MotionData(3, Row(3, 10, 100, "100,3", "", 1))]);
        attackMotionData_ = AdjustDataList([Attack(0, 0, 0, -1, 0, "0"), Attack(1, 2, 2, 0, 0, "3"), Attack(2, 8, 4, 4, 0, "3"),
            Attack(3, 2, 6, 1, 1, "2")]);
        nouryokuData_ = AdjustDataList([new NouryokuData(0, Row(0, "反撃", NouryokuData.TYPE_COUNTER, 1, 1, 30, 0, 0, -1, 0, "", 100, 1))]);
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
                // One bomb thrower: while a bomb flies nobody else starts an attack, and four would hold the field still.
                int chara = s != 0 ? 5 : k % 6 == 4 && k >= 6 ? 4 : 4 + (k % 6);
                placements.Add(new MapEnemyData(id, Row(id, s, chara, 0, 0, 0, 0, 0, 0, 0, "", -1, 1)));
            }
        }
        mapEnemyData_ = AdjustDataList(placements);
        var body = new Seb?[64];
        // Short poses: one fighter attacks at a time, so the length of an attack and of the hit it causes sets how
        // many attacks the battle sees.
        for (int i = 0; i < body.Length; i++)
        {
            body[i] = Marked(-1, -1, -1);
        }
        for (int i = 0; i < 8; i++)
        {
            body[i] = Marked(-1, i is 4 or 5 ? -1 : -2, -1);
        }
        resBody_ = new ResourceManager { seb = body };

        Stage = new StageMap();
        stageMap_ = Stage;
        int[] residentCharas = [0, 1, 2, 3];
        for (int i = 0; i < residentCharas.Length; i++)
        {
            var h = new Human(Human.TYPE_RESIDENT, residentCharas[i]);
            h.InitBattle();
            humans_.Add(h);
            battleHumans_.Add(h);
            editResidents_[i] = h;
        }
        Stage.SetMap(map, false);
        Stage.Setup(false);
        Stage.residentHP_ = int.MaxValue / 2;
        for (int i = 0; i < residentCharas.Length; i++)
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
                if (e.characterIndex_ == 9)
                {
                    e.nouryoku_ = [new Nouryoku { nouryokuId_ = 0, enable_ = true, equip_ = true }];
                }
            }
        }
        Stage.StartEnemies();
    }

    /// <summary>
    /// One logic step of the battle as the stage battle screen runs it; the screen's drawing takes the effects the step
    /// started, which nothing draws here.
    /// </summary>
    public void Step()
    {
        Stage.UpdateBattle(true);
        effect_.Clear();
    }

    /// <summary>The fighters of the current stage: the residents and the enemies that have taken up the fight (a further stage's wait for it).</summary>
    public List<Human> CurrentFighters() =>
        [.. battleHumans_.Where(h => h.type_ == Human.TYPE_RESIDENT || (h.type_ == Human.TYPE_ENEMY && h.stageIndex_ == Stage.stageIndex_))];

    /// <summary>The baseline: one pass of pairwise squared distances over the same fighters.</summary>
    public float Baseline()
    {
        List<Human> fighters = battleHumans_;
        float sum = 0f;
        for (int i = 0; i < fighters.Count; i++)
        {
            for (int j = i + 1; j < fighters.Count; j++)
            {
                float dx = fighters[i].x_ - fighters[j].x_, dy = fighters[i].y_ - fighters[j].y_;
                sum += (dx * dx) + (dy * dy);
            }
        }
        return sum;
    }
}
