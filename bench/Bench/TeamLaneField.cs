using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Packer;

namespace Bench;

/// <summary>
/// The busiest team battle: a dummy team map of one stage without time limit whose 60 enemies the stage map places
/// itself, and the dummy line-up the screen draws for such a map (20 battle copies per element from the four
/// characters found at the start), all waiting off the lane as the screen's set-up leaves them. Hit points are so
/// high that nobody falls within the measured steps; <see cref="SendEveryone"/> sends every fighter out and lets
/// the enemies in without their waits, so that both queues grow long at the meeting point.
/// </summary>
internal sealed class TeamLaneField : AppData
{
    private static string Row(params object[] cells) => string.Join('\t', cells);

    public const int PerElement = 20, Enemies = 60;

    public StageMap Stage { get; }

    private static readonly string[] Chara =
    [
        "0", "剣士", "0", "0", "0", "1", "1", "50", "10", "0", "10", "100", "100", "100", "509", "20", "100", "90", "300",
        "60", "250", "40", "120", "30", "200", "3", "40", "4", "10", "", "", "-1", "0", "10", "0", "100", "1", "2", "-1",
        "30", "0", "0", "1",
    ];

    /// <summary>A character of the cast: its element and whether it is found at the start (the dummy line-up's).</summary>
    private static Character Of(int id, int element, bool found)
    {
        string[] c = [.. Chara];
        (c[0], c[5], c[42]) = (id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            element.ToString(System.Globalization.CultureInfo.InvariantCulture), found ? "1" : "0");
        return new Character(id, string.Join('\t', c));
    }

    private static Seb Marked()
    {
        var w = new SebWriter(1, 8);
        for (int l = 0; l < 5; l++)
        {
            w.AddLayer();
        }
        w.AddLayer([.. Enumerable.Range(0, 8).Select(f => SebSprite.Shape(f, -1, 0, 0, 1, 1))]);
        return new Seb(w.ToArray());
    }

    public TeamLaneField()
    {
        Random4battle_init();
        random_ = new JRandom(20261227);
        save_ = new SecureProperty([new SecureProperty()], defSaveI, defSaveL, defSaveS, DefSaveB());
        MovementField.Bind(this);
        Ballet.apdat_ = this;
        Reward.apdat_ = this;
        characters_ = AdjustDataList([Of(0, 0, true), Of(1, 1, true), Of(2, 2, true), Of(3, 3, true), Of(4, 0, false)]);
        motionData_ = AdjustDataList([new MotionData(0, Row(0, 10, 100, "100,0", "", 1))]);
        attackMotionData_ = AdjustDataList([new AttackMotionData(0, Row(0, "技", 0, 0, 0, 0, 1, 0, 0, 10, 0, 0, 0, 1, 0, -1, 0, "0", 3, -1, 0, 0, -1, 0, 0, "", 127, 1))]);
        sakusenData_ = AdjustDataList([new SakusenData(0, Row(0, "目の前", 0, 1, 1))]);
        mapgroupData_ = AdjustDataList([new MapGroupData(0, Row(0, "団体戦", 0, 1, 1, 2, 10, 1, 0, 3))]);
        var map = new MapData(0, Row(0, "団体戦", 0, MapData.TYPE_DANTAISEN, 4, 1, 7, 10, 3, 0, 1, "", "", -1, "0", 0, 0, "", MapData.FLAG_DUMMY));
        mapData_ = AdjustDataList([map]);
        mapStageData_ = AdjustDataList([new MapStageData(0, Row(0, 0, 1, 0, 46, 0, 0, 1))]);
        mapEnemyData_ = AdjustDataList([.. Enumerable.Range(0, Enemies).Select(id => new MapEnemyData(id, Row(id, 0, 4, 0, 0, 0, 0, 0, 0, 0, "", -1, 1)))]);
        var body = new Seb?[64];
        for (int i = 0; i < body.Length; i++)
        {
            body[i] = Marked();
        }
        resBody_ = new ResourceManager { seb = body };

        Stage = new StageMap();
        stageMap_ = Stage;
        Stage.SetMap(map, false);
        Stage.Setup(false);
        for (int e = 0; e < StageMap.ELEMENT_LISTS; e++)
        {
            for (int n = 0; n < PerElement; n++)
            {
                var h = new Human(Human.TYPE_RESIDENT, e);
                h.InitBattle();
                h.flag_ |= Human.FLAG_BUNSHIN;
                h.SetDir(Human.DIR_RIGHT);
                humans_.Add(h);
                battleHumans_.Add(h);
                Stage.elementHumans_[e].Add(h);
            }
        }
        foreach (Human h in battleHumans_)
        {
            h.hp_ = int.MaxValue / 2;
            h.state_ = Human.STATE_HIDE;
            h.x_ = h.type_ == Human.TYPE_ENEMY ? DantaisenForm.VIEW_W + DantaisenForm.WAIT_OFFSET : -DantaisenForm.WAIT_OFFSET;
            h.y_ = DantaisenForm.LANE_Y;
        }
    }

    /// <summary>
    /// Steps the screen until every fighter of both sides is out: the gauge topped up before each sortie and the
    /// enemies' release wait cut short; the screen's own rules walk them into their queues.
    /// </summary>
    public void SendEveryone(DantaisenForm screen, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            for (int e = 0; e < StageMap.ELEMENT_LISTS; e++)
            {
                Stage.cost_ = int.MaxValue / 2;
                screen.Sortie(e);
            }
            Stage.enemyAppearWait_ = 0;
            screen._update(0, false);
        }
    }
}
