using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// A stage battle for the battle benchmarks: a game state over one character, one attack motion and the three aiming
/// rules' tactics, and a stage map on its first stage holding residents and enemies spread over the in-view cells.
/// </summary>
internal sealed class BattleField : AppData
{
    private static string Row(params object[] cells) => string.Join('\t', cells);

    public StageMap Stage { get; }

    /// <summary>The cells of the field's character row (character 0).</summary>
    public static readonly string[] CharaCells =
    [
        "0", "剣士", "0", "0", "0", "1", "1", "50", "10", "0", "10", "100", "100", "100", "509", "20", "100", "90", "300",
        "60", "250", "40", "120", "30", "200", "3", "40", "4", "10", "", "", "-1", "0", "10", "0", "100", "1", "2", "-1",
        "30", "0", "0", "1",
    ];

    public BattleField(int residents, int enemies)
    {
        save_ = new SecureProperty([new SecureProperty()], defSaveI, defSaveL, defSaveS, DefSaveB());
        Bind(this);
        string[] chara = CharaCells;
        // character 1 is the same of element 0, which element 1 is strong against
        string[] other = [.. chara];
        (other[0], other[5]) = ("1", "0");
        characters_ = AdjustDataList([new Character(0, string.Join('\t', chara)), new Character(1, string.Join('\t', other))]);
        motionData_ = AdjustDataList([new MotionData(0, Row(0, 2, 100, "100,0", "", 1))]);
        attackMotionData_ = AdjustDataList([new AttackMotionData(0,
            Row(0, "パンチ", 0, 0, 0, 0, 1, 0, 0, 10, 0, 0, 0, 1, 0, 5, 3, "1.5", 0, -1, 0, 0, -1, 0, 0, "殴る", 127, 1))]);
        sakusenData_ = AdjustDataList([
            new SakusenData(0, Row(0, "目の前", 0, 1, 1)), new SakusenData(1, Row(1, "弱点", 1, 1, 1)),
            new SakusenData(2, Row(2, "分散", 2, 1, 1)), new SakusenData(3, Row(3, "個別", 0, 1, 1))]);
        var map = new MapData(0, Row(0, "はじまり", 0, 0, 4, 1, 7, 10, 3, 0, 1, "", "", 60, "", 0, 0, "", 1));
        Stage = new StageMap(map, [new MapStageData(0, Row(0, 0, 1, 0, 46, 0, 0, 1))]) { residentHP_ = 100000 };
        stageMap_ = Stage;
        var enemyList = new List<Human>();
        Stage.stageEnemies_.Add(enemyList);
        int n = residents + enemies;
        for (int i = 0; i < n; i++)
        {
            bool resident = i < residents;
            var h = new Human(resident ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY, resident ? 0 : i % 2) { stageIndex_ = resident ? -1 : 0, hp_ = 100 };
            h.ChangeState(i % 5 == 0 ? Human.STATE_WAIT_ATTACK : i % 7 == 0 ? Human.STATE_ATTACK : Human.STATE_NORMAL);
            h.attackWait_ = i % 9;
            h.attackUniqueId_ = i;
            // spread over the 30 in-view cells, several to a cell when there are more fighters
            int cell = (i * 7) % 30;
            int yi = cell < 8 ? 0 : cell < 15 ? 1 : cell < 23 ? 2 : 3;
            int xi = yi switch { 0 => 8 + cell, 1 => cell, 2 => cell - 8, _ => cell - 16 };
            int[] c = Stage.GetCellCenter(xi, yi);
            (h.x_, h.y_) = (c[0], c[1]);
            humans_.Add(h);
            battleHumans_.Add(h);
            if (!resident)
            {
                enemyList.Add(h);
            }
            else if (i < editResidents_.Length)
            {
                editResidents_[i] = h;
            }
        }
    }

    /// <summary>Points the game's classes at a game state (none: their own look-up again).</summary>
    public static void Bind(AppData? game)
    {
        Human.apdat_ = game;
        Skill.apdat_ = game;
        Nouryoku.apdat_ = game;
        StageMap.apdat_ = game;
        Character.apdat_ = game;
    }
}
