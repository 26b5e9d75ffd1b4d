using System.Globalization;
using DuvizUrurary.IO;
using Game.Battle;
using Game.Data;

namespace ContentBuilder;

/// <summary>
/// The rules the game's screens lean on beyond the data check: the records code reaches by fixed id, the talk
/// entries the scripts name, and where the player's name may stand. Each fault names its table and id.
/// </summary>
public static class ContentRules
{
    /// <summary>The event ids code starts or the home screen looks for.</summary>
    public static readonly int[] EventIds = [1, 2, 3, 4, 5, 6, .. Enumerable.Range(10, 61), 72, 73];

    /// <summary>The events the home screen's scan is meant to find; every other event carries the never-true condition.</summary>
    public static readonly int[] ScannedEvents = [7, 10, 21, 28, 30, 41, 45, 57, 58, 59, 60, 72];

    private const int ScriptTalk = 2;

    /// <summary>The first event id the battle screen scans for in every battle.</summary>
    private const int StageEvents = 300;

    /// <summary>The highest level cap the game may force on every character; the level-up rows reach it.</summary>
    private const int ForcedLevelCap = 99;

    /// <summary>The most maps a group's map list shows: two columns of three cells.</summary>
    public const int MapCells = 6;

    /// <summary>A map group whose maps outnumber the cells of its map list would hide the rest from the player.</summary>
    private static void CheckMapCells(MapGroupData?[] groups, MapData?[] maps)
    {
        foreach (MapGroupData group in groups.OfType<MapGroupData>())
        {
            int count = maps.Count(m => m is not null && m.mapgroup_ == group.id_);
            if (count > MapCells)
            {
                throw Fault("mapgroup.txt", group.id_, $"the group holds {count} maps; its map list shows {MapCells} at most");
            }
        }
    }

    /// <summary>The minimum of manual pages: the element page is page 9, the credits the last.</summary>
    public const int ManualPages = 11;

    /// <param name="archive">The data archive.</param>
    /// <param name="music">The sound ids that are music, which the stages play.</param>
    public static void Check(JarInflater archive, IReadOnlySet<int> music)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(music);
        Character?[] charas = DataTables.Load(archive, "charas.txt", (n, s) => new Character(n, s));
        AttackMotionData?[] moves = DataTables.Load(archive, "attack_motion.txt", (n, s) => new AttackMotionData(n, s));
        StageItemData?[] items = DataTables.Load(archive, "stage_item.txt", (n, s) => new StageItemData(n, s));
        YuudouTextData?[] guides = DataTables.Load(archive, "yuudou.txt", (_, s) => new YuudouTextData(s));
        Need("charas.txt", charas, [0, 1, 300, 302, 303, 310]);
        Need("attack_motion.txt", moves, [8]);
        SakusenData?[] tactics = DataTables.Load(archive, "sakusen.txt", (n, s) => new SakusenData(n, s));
        Need("sakusen.txt", tactics, [0, 1, 2, 3]);
        if (tactics[SakusenData.ID_KOBETSU] is { } perSlot && (perSlot.neraikata_ != -1 || !perSlot.Check(SakusenData.FLAG_INIT)))
        {
            throw Fault("sakusen.txt", SakusenData.ID_KOBETSU, "the tactic of this id leaves the aims and styles to each slot: its aim must be -1 and it must be available");
        }
        // Each table is read once and every check that needs it is handed the same records (the checks only read them).
        MapGroupData?[] groups = DataTables.Load(archive, "mapgroup.txt", (n, s) => new MapGroupData(n, s));
        MapData?[] maps = DataTables.Load(archive, "map.txt", (n, s) => new MapData(n, s));
        CheckMapCells(groups, maps);
        Need("stage_item.txt", items, [.. Enumerable.Range(0, 12)]);
        Need("yuudou.txt", guides, [.. Enumerable.Range(0, 9), .. Enumerable.Range(17, 5)]);
        HeyaData?[] rooms = DataTables.Load(archive, "heya.txt", (n, s) => new HeyaData(n, s));
        Need("heya.txt", rooms, [.. Enumerable.Range(0, 13), 25, 26]);
        CheckSchool(rooms);
        ZissekiData?[] goals = DataTables.Load(archive, "zisseki.txt", (n, s) => new ZissekiData(n, s));
        Need("zisseki.txt", goals, [.. Enumerable.Range(0, 10)]);
        CheckAchievements(goals);
        CheckCharacters(charas, moves, DataTables.Load(archive, "motion.txt", (n, s) => new MotionData(n, s)),
            DataTables.ReadLines(archive, "levelup_table.txt").Select(l => new LevelUpTableData(l)).ToList());
        CheckDrops(charas);
        CheckMoves(moves);
        CheckItems(items);
        foreach (int id in new[] { 20, 21 })
        {
            if (guides[id]!.findTermScript_ is not [[0, 0]])
            {
                throw Fault("yuudou.txt", id, "this guidance text is shown by code and must carry the condition \"0,0\"");
            }
        }
        MapStageData?[] stages = DataTables.Load(archive, "map_stage.txt", (n, s) => new MapStageData(n, s));
        CheckTraining(groups, maps, stages, DataTables.Load(archive, "map_enemy.txt", (n, s) => new MapEnemyData(n, s)));
        EventData?[] events = DataTables.Load(archive, "events.txt", (_, s) => new EventData(s));
        string[] talks = DataTables.ReadEntries(archive, "talk.txt");
        CheckEvents(events, talks);
        CheckRecycleOpenings(events);
        CheckFirstClearOpenings(events, groups, maps);
        CheckLaterOpenings(events, maps);
        CheckTalks(talks, charas);
        CheckEventMessages(DataTables.ReadEntries(archive, "evtmsgs.txt"));
        foreach (MapStageData stage in stages.OfType<MapStageData>())
        {
            if (!music.Contains(stage.bgm_))
            {
                throw Fault("map_stage.txt", stage.id_, $"the stage's music {Num(stage.bgm_)} is not a music clip of {Sounds.Source}");
            }
        }
        CheckRanks(DataTables.Load(archive, "honbu_rank.txt", (_, s) => new HonbuRankData(s)));
        int pages = DataTables.ReadEntries(archive, "manual.txt").Length;
        if (pages < ManualPages)
        {
            throw new ContentException("texts/manual.txt", "", $"has {Num(pages)} pages where at least {Num(ManualPages)} are needed (page 9 the elements, the last the credits)");
        }
    }

    /// <summary>The room kind each room id code reaches by its id must be of.</summary>
    public static readonly (int Id, int Type)[] RoomKinds =
    [
        (HeyaData.ID_NONE, HeyaData.TYPE_NONE), (HeyaData.ID_1MASU, HeyaData.TYPE_1MASU), (HeyaData.ID_2MASU, HeyaData.TYPE_2MASU),
        (HeyaData.ID_KOUTYOU_SHITSU, HeyaData.TYPE_KOUTYOU_SHITSU), (HeyaData.ID_GENKAN, HeyaData.TYPE_GENKAN),
        (HeyaData.ID_KYOUSHITSU, HeyaData.TYPE_KYOUSHITSU), (HeyaData.ID_BAITEN, HeyaData.TYPE_BAITEN),
        (HeyaData.ID_HOKEN_SHITSU, HeyaData.TYPE_HOKEN_SHITSU), (HeyaData.ID_KUDARI_KAIDAN, HeyaData.TYPE_KUDARI_KAIDAN),
        (HeyaData.ID_NOBORI_KAIDAN_TO_2F, HeyaData.TYPE_NOBORI_KAIDAN), (HeyaData.ID_NOBORI_KAIDAN_TO_3F, HeyaData.TYPE_NOBORI_KAIDAN),
        (HeyaData.ID_KYOUSHITSU_2F, HeyaData.TYPE_KYOUSHITSU), (HeyaData.ID_KYOUSHITSU_3F, HeyaData.TYPE_KYOUSHITSU),
    ];

    /// <summary>The steps between two cost points of a team battle before any room shortens it.</summary>
    public const int TeamCostInterval = 40;

    /// <summary>
    /// The school's rooms: each id code reaches is of its kind, every kind is one the school screen knows, every
    /// room is one or two cells, a plot's size is its own, a room the player may re-place is no fixed part of the
    /// building (entrance, stairs, plots), every room of a new school fits its floor's layout, and with every room at
    /// its top level, in the school the player can build the most of it, the team battle's cost still refills: the
    /// interval 40 less the rooms' bonus stays above 0.
    /// </summary>
    public static void CheckSchool(HeyaData?[] rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        foreach ((int id, int type) in RoomKinds)
        {
            if (id < rooms.Length && rooms[id] is { } room && room.type_ != type)
            {
                throw Fault("heya.txt", id, $"this room is reached by its id as a room of kind {Num(type)}, but its type is {Num(room.type_)}");
            }
        }
        foreach (HeyaData room in rooms.OfType<HeyaData>())
        {
            if (room.type_ is < HeyaData.TYPE_NONE or > HeyaData.TYPE_SONOTA)
            {
                throw Fault("heya.txt", room.id_, $"the type {Num(room.type_)} is no room kind (0 to {Num(HeyaData.TYPE_SONOTA)})");
            }
            if (room.size_ is < 1 or > 2)
            {
                throw Fault("heya.txt", room.id_, $"the size {Num(room.size_)} is neither 1 nor 2 cells");
            }
            if ((room.type_ == HeyaData.TYPE_1MASU && room.size_ != 1) || (room.type_ == HeyaData.TYPE_2MASU && room.size_ != 2))
            {
                throw Fault("heya.txt", room.id_, $"a plot of kind {Num(room.type_)} is {Num(room.type_)} cell(s), not {Num(room.size_)}");
            }
            // A plot may be re-placeable: that is what gives an open plot its "変更する" button to the room list.
            if (room.Check(HeyaData.FLAG_SAIHAICHI_KANOU) && room.type_ is HeyaData.TYPE_NONE or HeyaData.TYPE_GENKAN or HeyaData.TYPE_KUDARI_KAIDAN or HeyaData.TYPE_NOBORI_KAIDAN)
            {
                throw Fault("heya.txt", room.id_, $"a room of kind {Num(room.type_)} is a fixed part of the building and cannot be re-placed");
            }
        }
        // Every slot but the building's own first one may come to hold the re-placeable room of the largest bonus,
        // unless the new school puts a fixed room there.
        int placeable = rooms.OfType<HeyaData>().Where(r => r.Check(HeyaData.FLAG_SAIHAICHI_KANOU)).Select(TopCostBonus).DefaultIfEmpty(0).Max();
        int bonus = 0;
        for (int floor = 0; floor < Gakkou.INIT_FLOOR_HEYA.Length; floor++)
        {
            int[][] slots = Gakkou.INIT_FLOOR_HEYA[floor];
            int laidOut = floor < Scenery.FloorSlots.Length ? Scenery.FloorSlots[floor] : 0;
            for (int slot = 0; slot < Math.Max(slots.Length, laidOut); slot++)
            {
                int id = slot < slots.Length ? slots[slot][0] : -1;
                if (id == -1)
                {
                    bonus += slot >= 1 && slot < laidOut ? placeable : 0;
                    continue;
                }
                if (id >= rooms.Length || rooms[id] is not { } room)
                {
                    throw Fault("heya.txt", id, $"the new school places this room on floor {Num(floor)}, slot {Num(slot)}, and it is missing");
                }
                if (slot >= laidOut)
                {
                    throw Fault("heya.txt", id, $"the new school places this room on floor {Num(floor)}, slot {Num(slot)}, which the school's layout lacks");
                }
                bonus += room.Check(HeyaData.FLAG_SAIHAICHI_KANOU) ? Math.Max(placeable, TopCostBonus(room)) : TopCostBonus(room);
            }
        }
        if (TeamCostInterval - bonus <= 0)
        {
            throw new ContentException(TableSources.Folder + "/heya.tsv", "bonusDantaisenCost",
                $"the school's rooms at their top level, every free slot holding the re-placeable room of the largest bonus, shorten the team battle's cost interval of {Num(TeamCostInterval)} by {Num(bonus)}, to nothing");
        }
    }

    private static int TopCostBonus(HeyaData room) => room.bonusDantaisenCost_ * Math.Max(room.levelMax_, 1);

    // The rank the club starts at is 1; the ranks rise row by row to the top rank in the last row.
    private static void CheckRanks(HonbuRankData?[] ranks)
    {
        Need("honbu_rank.txt", ranks, [1]);
        HonbuRankData? before = null;
        foreach (HonbuRankData rank in ranks.OfType<HonbuRankData>())
        {
            if (before != null && rank.rank_ <= before.rank_)
            {
                throw Fault("honbu_rank.txt", rank.id_, $"rank {Num(rank.rank_)} does not rise above the row before's {Num(before.rank_)} (the last row is the top rank)");
            }
            before = rank;
        }
    }

    private static void CheckCharacters(Character?[] charas, AttackMotionData?[] moves, MotionData?[] motions, List<LevelUpTableData> levels)
    {
        List<Character> all = [.. charas.OfType<Character>()];
        foreach (Character c in all)
        {
            if (c.defenceInit_ < 1)
            {
                throw Fault("charas.txt", c.id_, "the defence must be at least 1 (damage is divided by it)");
            }
            if (c.weight_ < 1 && c.type_ != Character.TYPE_DONT_MOVE)
            {
                throw Fault("charas.txt", c.id_, "the weight must be at least 1 (the knock-back distance is divided by it)");
            }
            int cap = Math.Max(c.levelMax_, ForcedLevelCap);
            for (int level = 1; level <= cap; level++)
            {
                if (!levels.Exists(l => l.group_ == c.lvTableIndex_ && l.level_ == level))
                {
                    throw Fault("charas.txt", c.id_, $"growth group {Num(c.lvTableIndex_)} has no level-up row for level {Num(level)}");
                }
            }
            // the moves it fights with: its skills and the near and far lists of its motion
            MotionData? motion = c.motion_ >= 0 && c.motion_ < motions.Length ? motions[c.motion_] : null;
            if (motion is not { attackMotion_.Length: > 0 })
            {
                throw Fault("charas.txt", c.id_, $"motion {Num(c.motion_)} has no near attack to reach for");
            }
            IEnumerable<int> given = c.specialMotion_.Concat((motion?.attackMotion_ ?? []).Concat(motion?.attackMotionFar_ ?? []).Select(r => r[Character.MOTION_ID]));
            foreach (int move in given.Where(m => m >= 0 && m < moves.Length))
            {
                // an item move has a use pose for each character type it allows; a volley's poses are type 0's alone
                if (moves[move] is { } m && m.type_ == AttackMotionData.TYPE_ITEM && m.item_ != -1 && !m.IsUseCharaType(c.type_))
                {
                    throw Fault("charas.txt", c.id_, $"move {Num(move)} has no item-use pose for character type {Num(c.type_)}: its character types leave it out");
                }
                if (moves[move] is { } v && (v.type_ == AttackMotionData.TYPE_SPECIAL_BALLET || (v.item_ != -1 && v.type_ != AttackMotionData.TYPE_ITEM)) && c.type_ != Character.TYPE_HUMAN)
                {
                    throw Fault("charas.txt", c.id_, $"move {Num(move)} draws a body pose only type-0 characters have");
                }
            }
        }
        Require(all.Count(c => c.Check(2)) >= 2, "charas.txt", "at least two characters need flag 2 (title and credits)");
        for (int element = 0; element < 4; element++)
        {
            Require(all.Exists(c => c.Check(1) && c.element_ == element), "charas.txt", $"no character of element {Num(element)} has flag 1");
        }
        Require(all.Exists(c => c.Check(512)), "charas.txt", "no character has flag 512");
        foreach (int star in new[] { 7, 8 })
        {
            Require(all.Exists(c => c.Check(128) && !c.Check(1024) && c.star_ == star), "charas.txt", $"no rare character (flag 128) of star {Num(star)}");
        }
    }

    private static void CheckMoves(AttackMotionData?[] moves)
    {
        foreach (AttackMotionData m in moves.OfType<AttackMotionData>())
        {
            if (m.seb_ is 110 or 130 || m.seb_ + 1 is 110 or 130)
            {
                throw Fault("attack_motion.txt", m.id_, "the body sprites 110 and 130 are not attack poses");
            }
        }
    }

    private static void CheckItems(StageItemData?[] items)
    {
        List<StageItemData> all = [.. items.OfType<StageItemData>()];
        Require(all.Count(i => i.have_ > 0) <= 2, "stage_item.txt", "at most two items may be held at a new game (they enter the line-up twice)");
        Require(all.Exists(i => i.itemKouka_.Contains(20)), "stage_item.txt", "no item has effect 20");
        Require(all.Exists(i => i.type_ == 6 && i.itemKouka_.Contains(14)), "stage_item.txt", "no type-6 item has effect 14");
        foreach (StageItemData i in all)
        {
            if (i.Check(StageItemData.FLAG_PURCHASE) && i.level_ != 0)
            {
                throw Fault("stage_item.txt", i.id_, "shop goods are of level 0");
            }
            if (i.type_ == 7 && i.itemScript_ is not [[7 or 8, ..], ..])
            {
                throw Fault("stage_item.txt", i.id_, "a pack's script gives research points (7) or tickets (8)");
            }
        }
    }

    private static void CheckTraining(MapGroupData?[] groups, MapData?[] maps, MapStageData?[] stages, MapEnemyData?[] enemies)
    {
        bool found = groups.OfType<MapGroupData>().Any(g => g.type_ == 0 && g.Check(2)
            && enemies.OfType<MapEnemyData>().Count(e => stages[e.mapstage_] is { } s && maps[s.map_]?.mapgroup_ == g.id_) >= 4);
        Require(found, "mapgroup.txt", "no type-0 map group with flag 2 has 4 enemy placements for training");
        Require(groups.OfType<MapGroupData>().Any(g => g.type_ == 0 && g.Check(2) && g.syugyouHour_ == 1),
            "mapgroup.txt", "no type-0 training group (flag 2) whose training takes one hour");
    }

    /// <summary>The events that open the four recycle shops, in shop order.</summary>
    private static readonly int[] RecycleShopEvents = [57, 58, 59, 60];

    /// <summary>
    /// Each recycle shop opens at a club rank, the first above the rank a new club starts at (1, where its event would
    /// interrupt the first home) and every further shop at a higher rank than the one before, so that a locked shop
    /// can name its rank.
    /// </summary>
    private static void CheckRecycleOpenings(EventData?[] events)
    {
        int before = 1;
        foreach (int id in RecycleShopEvents)
        {
            if (id >= events.Length || events[id] is not { termsScript_: [[0, EventData.TERM_HONBU_RANK, int rank]] } || rank <= before)
            {
                throw Fault("events.txt", id, $"a recycle shop opens at a club rank above the shop before's {Num(before)}: its condition must be \"0,{Num(EventData.TERM_HONBU_RANK)},<rank>\"");
            }
            before = rank;
        }
    }

    /// <summary>The first and the last day of the year as the limited goals' period conditions write them.</summary>
    private static readonly int[][] WholeYear = [[0, EventData.TERM_MONTH_DAY_FROM, 1, 1], [0, EventData.TERM_MONTH_DAY_TO, 12, 31]];

    /// <summary>
    /// Each tab of the achievements has a goal a new player meets: the days goal is reached on the first day, a
    /// daily goal sits among the fixed counters, and a limited goal that runs the whole year pays by its script an
    /// item or a fighter, which the list draws as its reward.
    /// </summary>
    private static void CheckAchievements(ZissekiData?[] goals)
    {
        if (goals[ZissekiData.ID_LOGIN] is { } days && (days.type_ != 0 || days.valueInit_ > 1))
        {
            throw Fault("zisseki.txt", ZissekiData.ID_LOGIN, "the days goal is a normal goal reached on the first day: its type must be 0 and its first target 1 at most");
        }
        Require(goals.OfType<ZissekiData>().Any(g => g.type_ == ZissekiData.TYPE_DAILY && g.id_ <= ZissekiData.ID_ENEMY_ELEMENT3),
            "zisseki.txt", $"no daily goal (type {Num(ZissekiData.TYPE_DAILY)}) among the fixed counters 0 to {Num(ZissekiData.ID_ENEMY_ELEMENT3)}");
        Require(goals.OfType<ZissekiData>().Any(g => g.type_ == ZissekiData.TYPE_WEEKLY && g.id_ > ZissekiData.ID_ENEMY_ELEMENT3
                && Same(g.termScript_, WholeYear) && g.pointType_ == ZissekiData.POINTTYPE_SCRIPT
                && g.execScript_ is [[EventData.SCR_ITEM or EventData.SCR_CHARACTER, _, ..], ..]),
            "zisseki.txt", "no limited goal that runs the whole year (\"0,34,1,1&0,35,12,31\") with a script reward giving an item (19) or a fighter (20)");
    }

    /// <summary>The event that opens the school icon on the home.</summary>
    private const int SchoolEvent = 45;

    /// <summary>The events that open the home's achievement, training and school buttons.</summary>
    private static readonly int[] FirstClearEvents = [21, 41, SchoolEvent];

    /// <summary>
    /// A new player's first clear opens the achievements, the training, the school and the team battle: their
    /// events run once the opening map is cleared, and the first team map of the special groups opens with the
    /// school's event.
    /// </summary>
    private static void CheckFirstClearOpenings(EventData?[] events, MapGroupData?[] groups, MapData?[] maps)
    {
        int[][] firstClear = [[0, EventData.TERM_MAP_CLEAR, BalanceCheck.OpeningMap]];
        string clear = $"0,{Num(EventData.TERM_MAP_CLEAR)},{Num(BalanceCheck.OpeningMap)}";
        foreach (int id in FirstClearEvents)
        {
            if (id >= events.Length || events[id] is not { } opening || !Same(opening.termsScript_, firstClear))
            {
                throw Fault("events.txt", id, $"this event opens a home button with the first map's clear: its condition must be \"{clear}\"");
            }
        }
        MapData? team = maps.OfType<MapData>().FirstOrDefault(m => m.type_ == MapData.TYPE_DANTAISEN
            && m.mapgroup_ >= 0 && m.mapgroup_ < groups.Length && groups[m.mapgroup_]?.type_ == MapGroupData.TYPE_SPECIAL);
        int[][] withSchool = [[0, EventData.TERM_EVENT, SchoolEvent]];
        if (team is null)
        {
            throw new ContentException(TableSources.Folder + "/map.tsv", "", "no team map lies in a special map group");
        }
        if (!Same(team.termsScript_, withSchool) && !Same(team.termsScript_, firstClear))
        {
            throw Fault("map.txt", team.id_, $"the first team map opens with the school: its condition must be \"0,{Num(EventData.TERM_EVENT)},{Num(SchoolEvent)}\" or \"{clear}\"");
        }
    }

    /// <summary>The event that opens the ability learning and the video chest.</summary>
    private const int AbilityEvent = 30;

    /// <summary>
    /// The events the screens start themselves on a first visit or a first success: the chest list, the first fighter
    /// from a chest, the achievements, the first reward notice closed, the ability learning, the training list, the
    /// friend choice of a sortie and a training box opened.
    /// </summary>
    public static readonly int[] ScreenEvents = [12, 13, 22, 23, 31, 42, 43, 48];

    /// <summary>
    /// The ability learning and the video chest open with a later clear than the first map's, so that the first clear's
    /// talks stay the ones the home's buttons need; a screen's own event says what the screen is for, so its script
    /// opens with a talk (the home's scan never starts it: its condition is the never-true one).
    /// </summary>
    private static void CheckLaterOpenings(EventData?[] events, MapData?[] maps)
    {
        if (AbilityEvent >= events.Length || events[AbilityEvent] is not { termsScript_: [[0, EventData.TERM_MAP_CLEAR, int map]] }
            || map == BalanceCheck.OpeningMap || map < 0 || map >= maps.Length || maps[map] is not { type_: MapData.TYPE_NORMAL })
        {
            throw Fault("events.txt", AbilityEvent, $"the ability learning opens with the clear of a normal map after the first: its condition must be \"0,{Num(EventData.TERM_MAP_CLEAR)},<map>\" naming a normal map other than {Num(BalanceCheck.OpeningMap)}");
        }
        foreach (int id in ScreenEvents)
        {
            if (id >= events.Length || events[id] is not { execsScript_: [[ScriptTalk, _, ..], ..] })
            {
                throw Fault("events.txt", id, "a screen starts this event on its first visit: its script must open with a talk (\"2,<talk>\")");
            }
        }
    }

    private static bool Same(int[][] script, int[][] expected) =>
        script.Length == expected.Length && script.Zip(expected).All(p => p.First.AsSpan().SequenceEqual(p.Second));

    private static void CheckEvents(EventData?[] events, string[] talks)
    {
        Need("events.txt", events, EventIds);
        foreach (EventData e in events.OfType<EventData>())
        {
            if (e.id_ >= StageEvents)
            {
                throw Fault("events.txt", e.id_, $"the battle screen would run an event from {Num(StageEvents)} up in every battle; the game has no stage events");
            }
            bool neverTrue = e.termsScript_ is [[0, 0]];
            if (!ScannedEvents.Contains(e.id_) && !neverTrue)
            {
                throw Fault("events.txt", e.id_, "an event that code starts must carry the condition \"0,0\"");
            }
            foreach (int[] command in e.execsScript_)
            {
                if (command is [ScriptTalk, int talk, ..] && (talk < 0 || talk >= talks.Length))
                {
                    throw Fault("events.txt", e.id_, $"talk {Num(talk)} is not in talk.txt");
                }
            }
        }
        for (int i = 1; i < talks.Length; i++)
        {
            if (talks[i].Contains("<name>", StringComparison.Ordinal))
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), "\"<name>\" may stand only in the first entry");
            }
        }
    }

    /// <summary>
    /// Every talk entry is its speaker (a character, or -1 for the ride character), the entry that follows (-1 for
    /// none) and its pages; an entry another one leads on to holds no "&lt;name&gt;", which the window fills only in
    /// the entry a script opens.
    /// </summary>
    private static void CheckTalks(string[] talks, Character?[] charas)
    {
        var chained = new HashSet<int>();
        for (int i = 0; i < talks.Length; i++)
        {
            string[] cells = talks[i].Split('\t');
            if (cells.Length < 2)
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), "needs its speaker and its next entry before the pages");
            }
            if (!int.TryParse(cells[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int speaker)
                || (speaker != -1 && (speaker < 0 || speaker >= charas.Length || charas[speaker] is null)))
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), $"its speaker \"{cells[0]}\" is neither -1 nor a character of charas.tsv");
            }
            if (!int.TryParse(cells[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int next)
                || (next != -1 && (next < 0 || next >= talks.Length)))
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), $"its next entry \"{cells[1]}\" is neither -1 nor an entry of talk.txt");
            }
            if (next != -1)
            {
                chained.Add(next);
            }
        }
        foreach (int i in chained.Order())
        {
            if (talks[i].Contains("<name>", StringComparison.Ordinal))
            {
                throw new ContentException("texts/talk.txt", "entry " + Num(i), "another entry leads on to it, so \"<name>\" may not stand in it");
            }
        }
    }

    /// <summary>Every event message's pages are a picture set of the event archive and a caption joined by "&amp;".</summary>
    private static void CheckEventMessages(string[] messages)
    {
        var sets = SpritePackages.EventSets.Select(s => s.Set).ToHashSet();
        for (int i = 0; i < messages.Length; i++)
        {
            foreach (string page in messages[i].Split('\t'))
            {
                int amp = page.IndexOf('&', StringComparison.Ordinal);
                string where = "message " + Num(i);
                if (amp < 0)
                {
                    throw new ContentException("texts/evtmsgs.txt", where, $"the page \"{page}\" has no \"&\" between its picture set and its caption");
                }
                if (!int.TryParse(page.AsSpan(0, amp), NumberStyles.None, CultureInfo.InvariantCulture, out int set))
                {
                    throw new ContentException("texts/evtmsgs.txt", where, $"the picture set \"{page[..amp]}\" is not a number");
                }
                if (!sets.Contains(set))
                {
                    throw new ContentException("texts/evtmsgs.txt", where, $"picture set {Num(set)} has no img{Num(set)}.inf and seb{Num(set)}.inf in the event archive");
                }
            }
        }
    }

    private static void Require(bool holds, string file, string rule)
    {
        if (!holds)
        {
            throw new ContentException(TableSources.Folder + "/" + Path.GetFileNameWithoutExtension(file) + ".tsv", "", rule);
        }
    }

    private static void Need<T>(string file, T?[] table, int[] ids) where T : BaseData
    {
        foreach (int id in ids)
        {
            if (id >= table.Length || table[id] is null)
            {
                throw Fault(file, id, "this id is required and missing");
            }
        }
    }

    /// <summary>
    /// A chest an enemy drops holds a fighter to win: a character in the table, with a face for the result's slot and
    /// the cards, and not one of those the club starts with (the secretary among them).
    /// </summary>
    private static void CheckDrops(Character?[] charas)
    {
        foreach (Character chara in charas.OfType<Character>())
        {
            foreach (int[] row in chara.dropReward_.Where(r => r.Length > Character.REWARD_VALUE && r[Character.REWARD_TYPE] == Character.REWARD_TYPE_TAKARABAKO))
            {
                int id = row[Character.REWARD_VALUE];
                // a chest naming a character the table lacks is the data check's fault already
                if ((uint)id < (uint)charas.Length && charas[id] is { } won && (won.talk_ < 0 || won.Check(Character.FLAG_INIT_RESIDENT)))
                {
                    throw Fault("charas.txt", chara.id_, $"its drop table's chest names character {Num(id)}, which is not a fighter to win (it has no face, or the club starts with it)");
                }
            }
        }
    }

    private static ContentException Fault(string file, int id, string rule) =>
        new(TableSources.Folder + "/" + Path.GetFileNameWithoutExtension(file) + ".tsv", "id " + Num(id), rule);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
