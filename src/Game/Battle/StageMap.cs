using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

#pragma warning disable CA2211 // The battle field's shared tables and counters are process-wide by design.

/// <summary>
/// The battle field of one stage battle or team battle: the map being fought and its stages in order, the enemies of
/// every stage, the walk grid and its occupancy, the projectiles and rewards on the field, the winnings so far, the
/// line-up's shared pools, the combo state, the stage command queue and the route search's scratch state. This part
/// holds the record, its construction, the building of the map's enemy groups and the set-up of the current stage;
/// the grid, the stage progress, the route search and the stored form live in the other parts.
/// </summary>
public partial class StageMap
{
    public static AppData? apdat_;

    /// <summary>Cell width.</summary>
    public const int SIZE_W = 30;

    /// <summary>Cell height.</summary>
    public const int SIZE_H = 12;

    /// <summary>The x shift of each row against the row above: the grid is staggered by half a cell.</summary>
    public const int STEP_X = 15;

    public const int STEP_Y = 12;

    /// <summary>The y of the top of the walk band, where row 0 starts.</summary>
    public const int CHARA_WALK_TOP = 123;

    /// <summary>The height of the walk band: four rows.</summary>
    public const int CHARA_WALK_HEIGHT = 48;

    public const int EFFECT_HP_FRAME_MAX = 25;

    public const int PARAM_TYPE = 0;
    public const int PARAM_FRAME = 1;
    public const int PARAM_VALUE = 2;
    public const int PARAM_ELEMENT = 3;
    public const int PARAM_TYPE_RECOVERY = 0;

    /// <summary>The delay of a recovery in frames.</summary>
    public const int RECOVERY_FRAME = 10;
    public const int ELEMENT_FRAME = 10;

    /// <summary>The frames a combo stays open after a hit.</summary>
    public const int CMB_UP_FRAME = 20;

    public const int ONHUMAN_RESIDENT = 1;
    public const int ONHUMAN_ENEMY = 2;

    /// <summary>A covering fighter is busy (not in its normal state): the cell is closed to normal walking.</summary>
    public const int ONHUMAN_DONT_NORMAL = 4;

    public const int MAP_SCREEN_WIDTH = 240;
    public const int MAP_SCREEN_HEIGHT = 186;

    public const int SCR_DAMAGE = 0;
    public const int SCR_USE_ITEM = 1;

    public const int COMBO_LEVEL_MAX = 5;

    /// <summary>The x of column 0 relative to the view's left edge.</summary>
    public const int VIEW_LEFT = -240;

    /// <summary>The same offset, added when turning an x into a column.</summary>
    public const int VIEW_OFSX = 240;

    /// <summary>The grid's rows and columns.</summary>
    private const int ROWS = 4, COLUMNS = 24;

    /// <summary>The start points of the line-up residents 0-4: x right of the view's left edge, y below the walk band's top.</summary>
    public static int[][] CHARA_POS = [];

    /// <summary>The combo gauge's size per gauge level 0-5.</summary>
    public static int[] COMBO_MAX = [];

    /// <summary>The offsets of the hit animations of a damage effect.</summary>
    public static int[][] DAMAGE_POS = [];

    /// <summary>The <see cref="DAMAGE_POS"/> entry used last.</summary>
    public static int _damagePosIndex;

    /// <summary>Set while a stored battle is read.</summary>
    public bool loading_;
    public bool update_;

    /// <summary>Set while <see cref="Setup"/> runs.</summary>
    public bool setup_;

    public MapData mapData_ = null!;
    public List<MapStageData> stageList_ = [];
    public int stageIndex_;

    /// <summary>Frames since the current stage was started.</summary>
    public int stageFrame_;

    /// <summary>The view window: its left edge is the current stage's, 240 wide (480 during a stage change).</summary>
    public int viewX_, viewY_, viewW_, viewH_;

    /// <summary>The enemies of each stage, by stage index; a team battle has one list for all.</summary>
    public List<List<Human>> stageEnemies_ = [];

    public List<Reward> rewards_ = [];
    public long rewardMoney_, rewardAnimMoney_;
    public int rewardAnimFrame_;
    public long rewardResearchPoint_, rewardAnimResearchPoint_;
    public int rewardAnimFrameResearchPoint_;
    public int enemyOldHp_, enemyHpFrame_;

    /// <summary>The line-up's shared hit points and magic points.</summary>
    public int residentHP_, residentOldHp_, residentHpFrame_, residentMP_;

    /// <summary>Timed stage parameters, each {type, frames left, value}.</summary>
    public List<int[]> params_ = [];

    /// <summary>The recent damage per fighter, each {fighter id, damage total, element, age}; the first is the oldest.</summary>
    public List<int[]> damageHistoryResident_ = [], damageHistoryEnemy_ = [];

    /// <summary>Cell content of the walk grid, all 0; its dimensions are the grid's.</summary>
    public int[][] mapchips_ = Grid();

    /// <summary>Occupancy bits per cell, [row][column].</summary>
    public int[][] onHumans_ = Grid();

    /// <summary>The cell bounds of the in-view cells.</summary>
    public int lotLeft_, lotTop_, lotRight_, lotBottom_;
    public List<Ballet> ballets_ = [];

    /// <summary>Frames during which the stage battle screen holds fighters and projectiles still.</summary>
    public int stopUpdateHumanFrame_;

    /// <summary>Where a new stage command goes; -1 appends.</summary>
    public int insertScriptIndex_;

    /// <summary>The stage command queue (three or six values a command).</summary>
    public List<int[]> script_ = [];
    public int comboNum_, comboFrame_, comboDamage_;
    public bool comboFever_;
    public int cost_, costFrame_;
    public int residentInterval_, enemyInterval_;

    /// <summary>The fighters of each element.</summary>
    public List<Human>[] elementHumans_ = [[], [], [], []];
    public List<Human> queueResident_ = [];
    public List<Human> queueEnemy_ = [];
    public int enemyAppearWait_;
    public int battleEffectFrame_;
    public bool bonusReward_;

    /// <summary>The last <see cref="GetCellLocation(int, int)"/> answer.</summary>
    public int[] getCellLocation_tmp;
    public int[] getCellCenter_tmp;

    /// <summary>The attack order of the current frame, most urgent first.</summary>
    public List<Human> _chk_attack_humans;

    /// <summary>The answer of <see cref="GetAvailableEnemyList"/>, refilled at each call.</summary>
    public List<Human> _available_enemy_list;

    /// <summary>Whether a missing enemy HP bonus item has been reported.</summary>
    private static bool _hpBonusItemMissingLogged;

    static StageMap() => InitStatics();

    /// <summary>An empty stage map; <see cref="SetMap"/> binds its map.</summary>
    public StageMap()
    {
        update_ = true;
        c3xi_ = -1;
        c3yi_ = -1;
        routeQueue_ = new int[ROUTE_QUEUE_SIZE][];
        getCellLocation_tmp = new int[2];
        getCellCenter_tmp = new int[2];
        _chk_attack_humans = [];
        _available_enemy_list = [];
        apdat_ = AppData.Current ?? apdat_;
        Init();
    }

    /// <summary>A stage map over a map and its stages, viewing the first stage (enemies added by the caller).</summary>
    public StageMap(MapData map, List<MapStageData> stages) : this()
    {
        mapData_ = map ?? throw new ArgumentNullException(nameof(map));
        stageList_ = stages ?? throw new ArgumentNullException(nameof(stages));
        UpdateViewRange();
    }

    /// <summary>Puts the shared tables back to their start: the start points, the gauge sizes and the damage offsets.</summary>
    public static void InitStatics()
    {
        CHARA_POS = [[90, 15], [65, 45], [45, 5], [10, 25], [35, 35]];
        COMBO_MAX = [200, 240, 280, 320, 360, 360];
        DAMAGE_POS = [[0, 0], [-4, 4], [4, -3], [-4, -2]];
        _damagePosIndex = 0;
    }

    /// <summary>The shared values at their start and no game state, for the game's test reset.</summary>
    internal static void ResetForTests()
    {
        InitStatics();
        apdat_ = null;
        _hpBonusItemMissingLogged = false;
    }

    /// <summary>Empty lists and queues.</summary>
    public void Init()
    {
        params_ = [];
        damageHistoryResident_ = [];
        damageHistoryEnemy_ = [];
        ballets_ = [];
        script_ = [];
        stageEnemies_ = [];
        rewards_ = [];
        queueResident_ = [];
        queueEnemy_ = [];
        insertScriptIndex_ = -1;
        elementHumans_ = [[], [], [], []];
    }

    private AppData App => apdat_ ?? AppData.Current ?? throw new InvalidOperationException("no game state");

    private static int[][] Grid() => [new int[COLUMNS], new int[COLUMNS], new int[COLUMNS], new int[COLUMNS]];

    // ---- building the map ----

    /// <summary>
    /// Binds a map and, unless a stored battle brings its own, builds the enemies of every stage: on a normal map
    /// each enemy is levelled, its skills upgraded by the map's skill level, placed on a cell of its stage by its
    /// placement rule, given its HP bonus and followed now and then by a bonus enemy; on a team-battle map all
    /// enemies go into one list unplaced. Every enemy joins the game's fighter lists.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// The map names a stage, a map group or a character the tables lack; the fighters built so far are taken out of
    /// the game's lists again and the save ints are left as they were.
    /// </exception>
    public void SetMap(MapData map, bool deserialize)
    {
        ArgumentNullException.ThrowIfNull(map);
        mapData_ = map;
        map.new_ = false;
        map.UpdateExpCache();
        stageIndex_ = 0;
        mapchips_ = Grid();
        onHumans_ = Grid();
        try
        {
            stageList_ = map.GetStageList();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException)
        {
            MapStageData?[] stages = App.mapStageData_;
            int missing = Array.Find(map.stage_, id => (uint)id >= (uint)stages.Length || stages[id] is null);
            throw new InvalidOperationException("map " + map.id_ + " names stage " + missing + ", which the stage table lacks", e);
        }
        if (deserialize)
        {
            return;
        }
        AppData app = App;
        int battleCount = app.battleHumans_.Count, humanCount = app.humans_.Count;
        int metalCount = app.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT);
        try
        {
            BuildEnemies(app, map);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            app.battleHumans_.RemoveRange(battleCount, app.battleHumans_.Count - battleCount);
            app.humans_.RemoveRange(humanCount, app.humans_.Count - humanCount);
            app.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, metalCount);
            stageEnemies_ = [];
            stageIndex_ = 0;
            UpdateViewRange(0, 0, MAP_SCREEN_WIDTH, MAP_SCREEN_HEIGHT);
            throw;
        }
    }

    private void BuildEnemies(AppData app, MapData map)
    {
        MapGroupData?[] groups = app.mapgroupData_;
        MapGroupData group = (uint)map.mapgroup_ < (uint)groups.Length && groups[map.mapgroup_] is { } g ? g
            : throw new InvalidOperationException("map " + map.id_ + " names map group " + map.mapgroup_ + ", which the table lacks");
        if (map.type_ == MapData.TYPE_NORMAL)
        {
            stageEnemies_ = new List<List<Human>>(stageList_.Count);
            bool bonusPlaced = false;
            for (int s = 0; s < stageList_.Count; s++)
            {
                stageEnemies_.Add([]);
                UpdateViewRange(MAP_SCREEN_WIDTH * s, 0, MAP_SCREEN_WIDTH, MAP_SCREEN_HEIGHT);
                stageIndex_ = s;
                foreach (MapEnemyData record in stageList_[s].GetEnemyList())
                {
                    Human enemy = BuildEnemy(app, map, s, record);
                    PlaceEnemy(app, enemy, s, record);
                    enemy.dir_ = Human.DIR_DOWN;
                    enemy.InitBattle();
                    if (record.addHpPercent_ > 0)
                    {
                        GiveHpBonus(enemy, record.addHpPercent_);
                    }
                    Join(app, enemy, s);
                    if (!bonusPlaced)
                    {
                        bonusPlaced = PlaceBonusEnemy(app, map, group, s);
                    }
                }
            }
            stageIndex_ = 0;
            UpdateViewRange(0, 0, MAP_SCREEN_WIDTH, MAP_SCREEN_HEIGHT);
        }
        else if (map.type_ == MapData.TYPE_DANTAISEN)
        {
            var all = new List<Human>();
            stageEnemies_ = [all];
            foreach (MapStageData stage in stageList_)
            {
                foreach (MapEnemyData record in stage.GetEnemyList())
                {
                    Human enemy = BuildEnemy(app, map, 0, record);
                    enemy.InitBattle();
                    enemy.dir_ = Human.DIR_DOWN;
                    all.Add(enemy);
                    app.battleHumans_.Add(enemy);
                    app.humans_.Add(enemy);
                }
            }
        }
    }

    /// <summary>An enemy of a placement row: its stage, its level by the map, the difficulty and the row, its abilities, and its skills upgraded on a normal map.</summary>
    private Human BuildEnemy(AppData app, MapData map, int s, MapEnemyData record)
    {
        Character?[] charas = app.characters_;
        if ((uint)record.chara_ >= (uint)charas.Length || charas[record.chara_] is not { } chara)
        {
            throw new InvalidOperationException("map " + map.id_ + ", stage " + stageList_[s].id_ + ": placement " + record.id_
                + " names character " + record.chara_ + ", which the table lacks");
        }
        var enemy = new Human(Human.TYPE_ENEMY, record.chara_)
        {
            stageIndex_ = s,
            stageEnemyIndex_ = record.id_,
        };
        enemy.level_.Set(map.level_ + DifficultyLevel(app) + record.addLevel_);
        enemy.InitializeKosei2Nouryoku();
        if (map.type_ == MapData.TYPE_NORMAL)
        {
            UpgradeSkills(app, enemy, map.skillLevel_, chara.star_);
        }
        return enemy;
    }

    /// <summary>The level bonus of the game's difficulty; none for a difficulty outside the table.</summary>
    private static int DifficultyLevel(AppData app)
    {
        int nanido = app.GetInt(AppData.SAVEI_NANIDO);
        return (uint)nanido < (uint)MapData.NANIDO_LEVEL.Length ? MapData.NANIDO_LEVEL[nanido] : 0;
    }

    /// <summary>
    /// With an effective skill level of 2 or more, each skill takes the highest following attack motion of its own
    /// group within that level; a record beyond the table's end belongs to no group and ends the search.
    /// </summary>
    internal static void UpgradeSkills(AppData app, Human enemy, int skillLevel, int star)
    {
        if (skillLevel <= 0)
        {
            return;
        }
        int level = skillLevel + ((star - 1) / 2);
        if (level < 2)
        {
            return;
        }
        AttackMotionData?[] moves = app.attackMotionData_;
        foreach (Skill skill in enemy.skill_)
        {
            int a = skill.attackId_;
            if ((uint)a >= (uint)moves.Length || moves[a] is not { } own)
            {
                continue;
            }
            int best = a;
            for (int k = 2; k <= level; k++)
            {
                int id = a + k - 1;
                if (id >= moves.Length || id < 0)
                {
                    break;
                }
                if (moves[id] is { } next && next.group_ == own.group_)
                {
                    best = id;
                }
            }
            skill.attackId_ = best;
        }
    }

    /// <summary>
    /// Up to five attempts at a cell of the stage that suits the placement's row and side rules and on which no
    /// fighter of that stage stands; each attempt draws a start row and, per suitable row, a start column. After five
    /// failures the enemy stands at (0, 0).
    /// </summary>
    private void PlaceEnemy(AppData app, Human enemy, int s, MapEnemyData record)
    {
        int b = MAP_SCREEN_WIDTH * s;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int r = AppData.Random4battle(ROWS);
            for (int j = 0; j < ROWS; j++)
            {
                int yi = (r + j) % ROWS;
                if (!RowSuits(record.posY_, yi))
                {
                    continue;
                }
                int c = AppData.Random4battle(COLUMNS);
                for (int k = 0; k < COLUMNS; k++)
                {
                    int xi = (c + k) % COLUMNS;
                    int cx = CenterX(xi, yi);
                    if (SideSuits(record.posX_, xi, yi, cx, b) && CheckDataRange(xi, yi) && !StandsOn(app, xi, yi, s))
                    {
                        enemy.x_ = cx;
                        enemy.y_ = CenterY(yi);
                        return;
                    }
                }
            }
        }
        enemy.x_ = 0;
        enemy.y_ = 0;
    }

    private static bool RowSuits(int posY, int yi) => posY switch
    {
        MapEnemyData.Y_UE_GAWA => yi < 2,
        MapEnemyData.Y_SHITA_GAWA => yi >= 2,
        >= MapEnemyData.Y_1 and <= MapEnemyData.Y_4 => yi == posY - MapEnemyData.Y_1,
        _ => true,
    };

    private bool SideSuits(int posX, int xi, int yi, int cx, int b) => posX switch
    {
        MapEnemyData.X_MIGI_GAWA => b + 120 <= cx && cx <= b + 240 && CheckLot(xi, yi),
        MapEnemyData.X_HIDARI_GAWA => b <= cx && cx <= b + 120 && CheckLot(xi, yi),
        MapEnemyData.X_YORI_MIGI_GAWA => b + 180 <= cx && cx <= b + 240 && CheckLot(xi, yi),
        MapEnemyData.X_YORI_HIDARI_GAWA => b <= cx && cx <= b + 60 && CheckLot(xi, yi),
        MapEnemyData.X_SOTO_MIGI_GAWA => cx >= b + 240 && !CheckLot(xi, yi),
        MapEnemyData.X_SOTO_HIDARI_GAWA => cx <= b && !CheckLot(xi, yi),
        _ => true,
    };

    /// <summary>Whether a battle fighter of stage <paramref name="s"/> stands on the cell now.</summary>
    private bool StandsOn(AppData app, int xi, int yi, int s)
    {
        foreach (Human h in app.battleHumans_)
        {
            if (h.stageIndex_ == s && CellX(h.x_, h.y_) == xi && CellY(h.y_) == yi)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The HP bonus: the enemy HP bonus item at the row's percent, then full hit points at the raised maximum.
    /// Without such an item in the table the enemy fights without the bonus, which is reported once.
    /// </summary>
    private static void GiveHpBonus(Human enemy, int percent)
    {
        if (StageItemData.GetEnemyHpBonusItem() is not { } item)
        {
            if (!_hpBonusItemMissingLogged)
            {
                _hpBonusItemMissingLogged = true;
                Log.Error("the stage item table has no enemy HP bonus item; enemies fight without their HP bonus");
            }
            return;
        }
        enemy.AddStageItem(item, percent, -1, -1, false);
        enemy.hp_ = enemy.GetHpMax();
        enemy.oldHp_ = enemy.hp_;
    }

    /// <summary>Takes an enemy into the game's lists and its stage's; on the first stage it waits for the stage to start.</summary>
    private void Join(AppData app, Human enemy, int s)
    {
        app.battleHumans_.Add(enemy);
        app.humans_.Add(enemy);
        stageEnemies_[s].Add(enemy);
        if (s == 0)
        {
            enemy.ChangeState(Human.STATE_STAGE_WAIT);
        }
    }

    /// <summary>
    /// The bonus enemy check after an enemy: the counter moves on (wrapping at 500); at 250, or when a guide text
    /// 17-19 is fulfilled and the map group's odds come up, a bonus character appears at one of two points beside the
    /// stage. Answers whether one was placed.
    /// </summary>
    private bool PlaceBonusEnemy(AppData app, MapData map, MapGroupData group, int s)
    {
        int count = (app.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT) + 1) % 500;
        app.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, count);
        if (count != 250 && !(GuideFulfilled(app) && AppData.Random4battle(group.metarudeyasusa_) == 0))
        {
            return false;
        }
        Character?[] charas = app.characters_;
        int candidates = 0;
        foreach (Character? c in charas)
        {
            if (c is not null && c.Check(Character.FLAG_METARU_SURAIMU))
            {
                candidates++;
            }
        }
        if (candidates == 0)
        {
            return false;
        }
        int pick = AppData.Random4battle(candidates);
        int chara = -1;
        for (int i = 0, seen = 0; i < charas.Length; i++)
        {
            if (charas[i] is { } c && c.Check(Character.FLAG_METARU_SURAIMU) && seen++ == pick)
            {
                chara = i;
                break;
            }
        }
        var bonus = new Human(Human.TYPE_ENEMY, chara) { stageIndex_ = s };
        bonus.level_.Set(map.level_ + DifficultyLevel(app));
        bonus.InitializeKosei2Nouryoku();
        bonus.dir_ = Human.DIR_DOWN;
        bonus.InitBattle();
        int b = MAP_SCREEN_WIDTH * s;
        bool right = AppData.Random4battle(2) != 0;
        int px = right ? b + 255 : b - 15, py = right ? 159 : 135;
        int yi = CellY(py), xi = ColumnAt(px, yi);
        bonus.x_ = CenterX(xi, yi);
        bonus.y_ = CenterY(yi);
        Join(app, bonus, s);
        return true;
    }

    /// <summary>Whether one of the guide texts 17, 18 and 19 has its finding condition fulfilled.</summary>
    private static bool GuideFulfilled(AppData app)
    {
        YuudouTextData?[] texts = app.yuudouTextData_;
        for (int i = 17; i <= 19 && i < texts.Length; i++)
        {
            if (texts[i] is { } text && app.CheckTermScript(text.findTermScript_, null))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Prepares the current stage: the view on it, a clear grid, every enemy moved back into the walk band's rows,
    /// the in-view bounds; for a new battle the shared pools filled and the team battle's cost reset.
    /// </summary>
    public void Setup(bool deserialize)
    {
        setup_ = true;
        UpdateViewRange();
        mapchips_ = Grid();
        onHumans_ = Grid();
        foreach (List<Human> enemies in stageEnemies_)
        {
            foreach (Human enemy in enemies)
            {
                int xi = CellX(enemy.x_, enemy.y_), yi = CellY(enemy.y_);
                int row = yi > ROWS - 1 ? ROWS - 1 : yi < 0 ? 0 : yi;
                if (row != yi)
                {
                    enemy.x_ = CenterX(xi, row);
                    enemy.y_ = CenterY(row);
                }
            }
        }
        lotLeft_ = 0;
        lotTop_ = 0;
        lotRight_ = COLUMNS - 1;
        lotBottom_ = ROWS - 1;
        setup_ = false;
        if (!deserialize)
        {
            SetStageResidentsTotalHP(mapData_.type_ == MapData.TYPE_DANTAISEN ? GetStageResidentsTotalHPMaxDantaisen() : GetStageResidentsTotalHPMax());
            SetStageResidentsTotalMP(GetStageResidentsTotalMPMax());
            cost_ = App.GetCostMax();
            costFrame_ = 0;
        }
    }

    /// <summary>Prepares a read stored battle's stage, its pools and cost kept.</summary>
    public void DeserializeFinal() => Setup(true);
}
