using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Battle;

namespace Game;

/// <summary>
/// The two saves of record store 0 (system and game), each with a backup and a mirror record; new game and new data.
/// </summary>
/// <remarks>
/// Every record write replaces its file atomically through the record store. A stored save is read into a fresh
/// record and checked before it replaces the one in memory, so a damaged save, or one from a newer program, changes
/// nothing; and a save from a newer program is never written over.
/// </remarks>
public partial class AppData
{
    /// <summary>The system save: settings, scores, the error log, the account service's block.</summary>
    public SecureProperty sysSave_ = new();

    /// <summary>The running game's save; none until a game is started or loaded.</summary>
    public SecureProperty? save_;

    // The per-game lists, made anew by new data.
    public List<Human> humans_ = [];
    public List<Human> residents_ = [];
    public Human?[] editResidents_ = new Human?[EDIT_RESIDENT_NUM];
    public List<Human> friends_ = [];
    public List<Human> battleHumans_ = [];
    public List<Takarabako> takarabako_ = [];
    public List<Syugyou> syugyouList_ = [];
    public Gakkou? gakkou_;
    public List<TextHistory> history_ = [];
    public List<DelayEvent> delayEvents_ = [];
    public int[] eventNum_ = [];
    public List<string> strTable_ = [];

    /// <summary>Queued popup messages: a layout, its int values, its int arguments.</summary>
    public List<object?[]> popupMessages_ = [];

    /// <summary>Frames left of the automatic-save notice.</summary>
    public int _effAutoSave;

    // The per-game state of the tables the boot screen reads (characters, map groups, maps, items, achievements and
    // guide texts) lives beside those tables, which reset, write and read it through these members.

    /// <summary>New data: the per-game reset of the character, map-group, map and item records.</summary>
    partial void NewGameTables();

    /// <summary>New data: the battle item line-up, every item in stock twice, in id order.</summary>
    partial void NewBattleItems();

    /// <summary>Writes one of the table blocks (items 2, maps 3, battle items 7, achievements 13, guide texts 15).</summary>
    partial void WriteTableBlock(int block, OutputStream os);

    /// <summary>Reads one of the table blocks, stopping when the block has no bytes left.</summary>
    partial void ReadTableBlock(int block, InputStream input);

    /// <summary>The length of the event table (0 before the tables are read).</summary>
    partial void EventTableLength(ref int length);

    /// <summary>Writes the battle in progress into block 12 (manual saves only); nothing while no battle runs.</summary>
    partial void WriteStageMap(OutputStream os);

    // ---- system save ----

    /// <summary>A fresh system save from the defaults; the sound effects start muted on "ap" platforms when asked.</summary>
    public void InitSystemSaveData()
    {
        sysSave_ = NewSystemRecord();
        if (Config.MUTE_SE && platform_ is not null && platform_.StartsWith("ap", StringComparison.Ordinal))
        {
            sysSave_.ints![SYSSAVEI_SE_LEVEL]!.Set(0);
        }
    }

    private static SecureProperty NewSystemRecord() =>
        new([], defSysSaveI, defSysSaveL, DefSysSaveS(), defSysSaveB);

    private static SecureProperty NewGameRecord() =>
        new([new SecureProperty()], defSaveI, defSaveL, defSaveS, DefSaveB());

    /// <summary>
    /// Loads the system save: from <paramref name="data"/> when given, else from record 0; false when store 0 has no
    /// record at all. The stored save is read over fresh defaults and replaces the system save only once it read.
    /// </summary>
    /// <exception cref="IllegalFileException">
    /// The record fails its checksum, or the save is damaged: one that could not be written again (an absent text)
    /// included.
    /// </exception>
    /// <exception cref="EOFException">The save is shorter than its counts (an empty record included).</exception>
    /// <exception cref="NewerSaveException">The save comes from a newer program; nothing is changed.</exception>
    public bool LoadSystem(byte[]? data)
    {
        if (data is null)
        {
            RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
            try
            {
                if (rs.GetNumRecords() == 0)
                {
                    return false;
                }
                data = rs.ReadRecord(RSSYS_SYSSAVE);
            }
            finally
            {
                rs.CloseRecordStore();
            }
        }
        sysSave_ = LoadChecked(data, true);
        return true;
    }

    /// <summary>
    /// Writes the system save: the current record 0, when it reads, goes to record 2 (backup); then the save with the
    /// account service's block goes to record 0 and then to record 4 (mirror). Before the service has read its block
    /// the block loaded with the system save is written back as it was.
    /// </summary>
    /// <exception cref="NewerSaveException">Record 0 or 4 holds a save of a newer program; nothing is written.</exception>
    public override void OnSaveSystem()
    {
        RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
        try
        {
            byte[]? previous = ReadLoadable(rs, RSSYS_SYSSAVE, true);
            RefuseNewer(rs, RSSYS_SYSSAVE_MIRROR, true);
            if (previous is not null)
            {
                rs.WriteRecord(RSSYS_SYSSAVE_BACKUP, previous);
            }
            // A service that has not read its block yet has nothing of its own to write: the stored block stays.
            ZorviBase service = ZorviBase.GetInstance();
            if (service.IsInit())
            {
                sysSave_.bins![SYSSAVEB_ZORVI_SERVICE] = service.Write();
            }
            byte[] bytes = sysSave_.ToByteArray();
            rs.WriteRecord(RSSYS_SYSSAVE, bytes);
            rs.WriteRecord(RSSYS_SYSSAVE_MIRROR, bytes);
            if (Config.PRINT)
            {
                Log.Info("sysSave:" + SizeText(bytes.Length));
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
    }

    // ---- game save ----

    /// <summary>Writes the game save now (a manual save).</summary>
    public void SaveGame() => OnSaveGame(false);

    /// <summary>
    /// Writes the game save: the current game record, when it reads, goes to record 3 (backup); then the save with
    /// all its blocks goes to record slot + 1 and then to record 5 (mirror), and the system save records the slot's
    /// name and money. Automatic saves keep the stored battle (block 12) as it was. <see cref="saveLine_"/> tells how
    /// far a failed save got.
    /// </summary>
    /// <exception cref="InvalidOperationException">No game is loaded.</exception>
    /// <exception cref="NewerSaveException">The game record or its mirror holds a save of a newer program; nothing is written.</exception>
    public override void OnSaveGame(bool auto)
    {
        Log.Info("#### OnSaveGame");
        SecureProperty save = save_ ?? throw new InvalidOperationException("no game is loaded, so there is nothing to save");
        _effAutoSave = 20;
        int record = currentSaveSlot_ + 1;
        RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
        try
        {
            byte[]? previous = ReadLoadable(rs, record, false);
            RefuseNewer(rs, RSSYS_SAVE_MIRROR, false);
            if (previous is not null)
            {
                rs.WriteRecord(RSSYS_SAVE_BACKUP, previous);
            }

            saveLine_ = 0;
            SetInt(SAVEI_SAVEDATA_VERSION, SAVEDATA_VERSION);
            SetLong(SAVEL_LAST_SAVE_TIME, GetSaveStamp());
            saveLine_ = 10;
            save.pros![SAVEP_EVENT_NUM]!.SetData((int[])eventNum_.Clone());
            saveLine_ = 15;
            StoreRandom();
            saveLine_ = 20;
            strTable_ = [];
            saveLine_ = 30;

            Block(SAVEB_ITEMS, os => WriteTableBlock(SAVEB_ITEMS, os), 40);
            Block(SAVEB_MAP, os => WriteTableBlock(SAVEB_MAP, os), 40);
            Block(SAVEB_HUMANS, SerializeHumans, 200);
            Block(SAVEB_RESIDENTS, os => WriteIds(os, residents_), 40);
            Block(SAVEB_EDIT_RESIDENTS, os => WriteIds(os, editResidents_), 40);
            Block(SAVEB_FRIENDS, os => WriteIds(os, friends_), 40);
            Block(SAVEB_EDIT_ITEMS, os => WriteTableBlock(SAVEB_EDIT_ITEMS, os), 40);
            Block(SAVEB_TAKARABAKO, os => WriteList(os, takarabako_, (t, s) => t.Serialize(s)), 40);
            if (!auto)
            {
                Block(SAVEB_STAGE_MAP, os => WriteStageMap(os), 40);
            }
            saveLine_ = 40;
            Block(SAVEB_ZISSEKI, os => WriteTableBlock(SAVEB_ZISSEKI, os), 40);
            Block(SAVEB_HEYA, SerializeHeya, 40);
            Block(SAVEB_SYUGYOU, os => WriteList(os, syugyouList_, (t, s) => t.Serialize(s, humans_)), 40);
            Block(SAVEB_GAKKOU, os => gakkou_?.Serialize(os), 40);
            Block(SAVEB_FRIEND_RECAST, os => WriteList(os, friendRecastTime_, (t, s) => t.Serialize(s)), 40);
            Block(SAVEB_YUUDOU_TEXT, os => WriteTableBlock(SAVEB_YUUDOU_TEXT, os), 100);
            Block(SAVEB_BATTLE_HUMANS, SerializeBattleHumans, 100);
            Block(SAVEB_TEXT_HISTORY, os => WriteList(os, history_, (t, s) => t.Serialize(s)), 100);
            Block(SAVEB_DELAY_EVENTS, os => WriteList(os, delayEvents_, (t, s) => t.Serialize(s)), 270);
            Block(SAVEB_STRTBLE, os => WriteList(os, strTable_, (t, s) => StreamUtil.WriteString(s, t)), 300);

            save.bins![SAVEB_ZORVI_SERVICE] = ZorviBase.GetInstance().WriteGame();
            saveLine_ = 305;

            byte[] bytes = save.ToByteArray();
            rs.WriteRecord(record, bytes);
            rs.WriteRecord(RSSYS_SAVE_MIRROR, bytes);
            saveLine_ = 310;

            sysSave_.ints![SYSSAVEI_SAVE1_DATE + currentSaveSlot_]!.Set(0);
            sysSave_.strs![SYSSAVES_SAVE1_MONEY + currentSaveSlot_] = new SecureString(GetMoney().ToString(global::System.Globalization.CultureInfo.InvariantCulture));
            sysSave_.strs![SYSSAVES_SAVE1_NAME + currentSaveSlot_] = new SecureString(GetString(SAVES_NAME));
            saveLine_ = 315;
            SaveSystem();
            saveLine_ = 320;
            if (Config.PRINT)
            {
                Log.Info("save:" + SizeText(bytes.Length));
            }
            saveLine_ = 330;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("OnSaveGame failed at saveLine_ " + saveLine_, e);
            throw;
        }
        finally
        {
            rs.CloseRecordStore();
            if (Config.PRINT)
            {
                Log.Info("saveLine_" + saveLine_);
            }
        }
    }

    /// <summary>Loads the game save of a slot from its record.</summary>
    public void LoadGame(int slot) => LoadGame(slot, false, null);

    /// <summary>
    /// Loads a game save from <paramref name="data"/>, or from record slot + 1 when none is given. The save is read
    /// over fresh defaults and checked before anything of the running game is replaced; <see cref="loadLine_"/> tells
    /// how far a failed load got. <paramref name="auto"/> has no effect.
    /// </summary>
    /// <exception cref="IllegalFileException">
    /// The record fails its checksum, or the save is damaged: a block (the message names it), a time the calendar
    /// cannot read, or a record that could not be written again (an absent text). A damage found before the blocks
    /// are read changes nothing of the running game.
    /// </exception>
    /// <exception cref="EOFException">The save or one of its blocks is shorter than its counts.</exception>
    /// <exception cref="NewerSaveException">The save comes from a newer program; nothing of the running game is changed.</exception>
    public void LoadGame(int slot, bool auto, byte[]? data)
    {
        _ = auto;
        try
        {
            if (Config.PRINT)
            {
                Log.Info("loadGame");
            }
            loadLine_ = 10;
            currentSaveSlot_ = slot;
            sysSave_.ints![SYSSAVEI_CURRENT_SAVE]!.Set(slot);
            SaveSystem();

            loadLine_ = 20;
            popupMessages_.Clear();
            if (data is null)
            {
                RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
                try
                {
                    data = rs.ReadRecord(slot + 1);
                }
                finally
                {
                    rs.CloseRecordStore();
                }
            }
            save_ = LoadChecked(data, false);
            if (Config.PRINT)
            {
                Log.Info("save_.ints[AppData.SAVEI_SAVEDATA_VERSION]:" + GetInt(SAVEI_SAVEDATA_VERSION));
            }
            if (GetLong(SAVEL_CREATE_TIME) == 0)
            {
                SetLong(SAVEL_CREATE_TIME, GetTimeMillis());
            }
            if (Config.PRINT)
            {
                Log.Info("######## " + DateText(GetLong(SAVEL_CREATE_TIME)));
                Log.Info("######## " + DateText(GetTimeMillis()) + " offset " + GetLong(SAVEL_OFFSETTIME));
            }

            loadLine_ = 30;
            NewData();
            loadLine_ = 40;
            ZorviBase.GetInstance().LoadGame(Bin(SAVEB_ZORVI_SERVICE));
            loadLine_ = 50;
            strTable_ = [];
            ReadBlock(SAVEB_STRTBLE, input => ReadList(input, SAVEB_STRTBLE, 4, () => StreamUtil.ReadString(input) ?? "", strTable_, true));

            loadLine_ = 60;
            ReadBlock(SAVEB_ITEMS, input => ReadTableBlock(SAVEB_ITEMS, input));
            loadLine_ = 70;
            ReadBlock(SAVEB_MAP, input => ReadTableBlock(SAVEB_MAP, input));
            loadLine_ = 80;
            ReadBlock(SAVEB_HUMANS, DeserializeHumans);
            loadLine_ = 90;
            foreach (Human h in humans_)
            {
                h.DeserializeFinal(humans_);
            }
            loadLine_ = 100;
            residents_ = [];
            ReadBlock(SAVEB_RESIDENTS, input => ReadIds(input, SAVEB_RESIDENTS, residents_));
            loadLine_ = 110;
            editResidents_ = new Human?[EDIT_RESIDENT_NUM];
            ReadBlock(SAVEB_EDIT_RESIDENTS, ReadEditResidents);
            loadLine_ = 120;
            friends_ = [];
            ReadBlock(SAVEB_FRIENDS, input => ReadIds(input, SAVEB_FRIENDS, friends_));
            loadLine_ = 130;
            ReadBlock(SAVEB_EDIT_ITEMS, input => ReadTableBlock(SAVEB_EDIT_ITEMS, input));
            loadLine_ = 140;
            takarabako_ = [];
            ReadBlock(SAVEB_TAKARABAKO, input => ReadList(input, SAVEB_TAKARABAKO, Takarabako.STORED_SIZE, () =>
            {
                var chest = new Takarabako();
                chest.Deserialize(input);
                return chest;
            }, takarabako_, true));
            DropInvalidChests();
            loadLine_ = 150;
            ReadBlock(SAVEB_ZISSEKI, input => ReadTableBlock(SAVEB_ZISSEKI, input));
            loadLine_ = 160;
            ReadBlock(SAVEB_HEYA, DeserializeHeya);
            loadLine_ = 170;
            syugyouList_ = [];
            ReadBlock(SAVEB_SYUGYOU, input => ReadList(input, SAVEB_SYUGYOU, 5, () =>
            {
                var slotState = new Syugyou();
                slotState.Deserialize(input, humans_, syugyouList_.Count);
                return slotState;
            }, syugyouList_, true));
            loadLine_ = 180;
            ReadBlock(SAVEB_GAKKOU, input => gakkou_!.Deserialize(input));
            loadLine_ = 190;
            friendRecastTime_ = [];
            ReadBlock(SAVEB_FRIEND_RECAST, input => ReadList(input, SAVEB_FRIEND_RECAST, FriendRecastTime.STORED_SIZE, () =>
            {
                var entry = new FriendRecastTime();
                entry.Deserialize(input);
                return entry;
            }, friendRecastTime_, true));
            loadLine_ = 200;
            ReadBlock(SAVEB_YUUDOU_TEXT, input => ReadTableBlock(SAVEB_YUUDOU_TEXT, input));
            loadLine_ = 210;
            battleHumans_ = [];
            ReadBlock(SAVEB_BATTLE_HUMANS, DeserializeBattleHumans);
            loadLine_ = 220;
            history_ = [];
            ReadBlock(SAVEB_TEXT_HISTORY, input => ReadList(input, SAVEB_TEXT_HISTORY, 16, () =>
            {
                var line = new TextHistory();
                line.Deserialize(input);
                line.human_ = GetHuman(line.hid_);
                return line;
            }, history_, true));

            loadLine_ = 230;
            int events = 0;
            EventTableLength(ref events);
            eventNum_ = new int[events];
            SecureInt?[] counts = save_.pros![SAVEP_EVENT_NUM]?.ints ?? [];
            for (int i = 0; i < Math.Min(counts.Length, eventNum_.Length); i++)
            {
                eventNum_[i] = counts[i]?.Get() ?? 0;
            }

            loadLine_ = 240;
            delayEvents_ = [];
            ReadBlock(SAVEB_DELAY_EVENTS, input => ReadList(input, SAVEB_DELAY_EVENTS, 28, () =>
            {
                var e = new DelayEvent();
                e.Deserialize(input);
                return e;
            }, delayEvents_, false));

            loadLine_ = 250;
            LoadRandom();
            loadLine_ = 260;

            // The next save writes every block again; the stored battle stays for the automatic saves to carry over.
            for (int b = 0; b < SAVEB_END; b++)
            {
                if (b != SAVEB_STAGE_MAP)
                {
                    save_.bins![b] = [];
                }
            }
        }
        finally
        {
            if (Config.PRINT)
            {
                Log.Info("loadLine_" + loadLine_);
            }
        }
    }

    /// <summary>Starts a new game in a slot with the club's name: two first fighters, the starting values, new data.</summary>
    public void NewGame(int slot, string name)
    {
        currentSaveSlot_ = slot;
        sysSave_.ints![SYSSAVEI_CURRENT_SAVE]!.Set(slot);
        SaveSystem();
        save_ = NewGameRecord();
        save_.strs![SAVES_NAME] = new SecureString(name ?? "");
        SetLong(SAVEL_CREATE_TIME, GetTimeMillis());
        NewData();
        SetInt(SAVEI_STAMINA, GetStaminaMax());
        SetInt(SAVEI_STAMINA_SECOND, 0);
        if (GetMoney() > GetMoneyHighScore())
        {
            sysSave_.strs![SYSSAVES_MONEY_HIGHSCORE_NAME] = new SecureString(GetString(SAVES_NAME));
            SetMoneyHighScore(GetMoney());
        }
        int[] first = [300, 310, -1, -1];
        for (int i = 0; i < first.Length; i++)
        {
            if (first[i] == -1)
            {
                continue;
            }
            Human h = AddResident(first[i]);
            editResidents_[i] = h;
            h.ChangeState(0);
            h.dir_ = 1;
            h.new_ = false;
        }
        SetInt(SAVEI_QUALITY, 1);
        ZorviBase.GetInstance().NewGame(false);
    }

    /// <summary>
    /// Makes every per-game list anew, resets the per-game state of the tables and takes the paid-up mark from the
    /// save's stamps (a new game, and before every load).
    /// </summary>
    /// <exception cref="InvalidOperationException">The school package is not loaded, so no school can be built.</exception>
    public void NewData() => NewData(true);

    /// <summary>As <see cref="NewData()"/>; without <paramref name="school"/> the game has no school building.</summary>
    private void NewData(bool school)
    {
        int events = 0;
        EventTableLength(ref events);
        eventNum_ = new int[events];
        popupMessages_.Clear();
        delayEvents_ = [];
        humans_ = [];
        battleHumans_ = [];
        residents_ = [];
        friends_ = [];
        takarabako_ = [];
        editResidents_ = new Human?[EDIT_RESIDENT_NUM];
        syugyouList_ = [.. Syugyou.OPEN_COST.Select(cost => new Syugyou { enable_ = cost == 0 })];
        history_ = [];
        friendRecastTime_ = [];
        gakkou_ = school ? new Gakkou() : null;
        // Time up to the loaded game's stamps has been paid; a new game has been paid nothing.
        paidUpTo_ = Math.Max(GetLong(SAVEL_LAST_BOOT_TIME), GetLong(SAVEL_LAST_SAVE_TIME));
        NewGameTables();
        foreach (Data.HeyaData? room in heyaData_ ?? [])
        {
            room?.NewGame();
        }
        NewBattleItems();
        NewBalloons();
    }

    /// <summary>
    /// Leaves out the loaded chests that no game could have stored: a kind other than character or item, or a record
    /// id its table lacks; each is logged with its position in the block.
    /// </summary>
    private void DropInvalidChests()
    {
        int position = 0;
        takarabako_.RemoveAll(chest =>
        {
            bool invalid = !chest.IsValid();
            if (invalid)
            {
                Log.Warning("game save block " + SAVEB_TAKARABAKO + ": chest " + position + " (kind " + chest.type_ + ", id "
                    + chest.id_ + ") names nothing a chest can hold and is left out");
            }
            position++;
            return invalid;
        });
    }

    // ---- the combatants ----

    /// <summary>A new resident of a character, added to the residents and to every combatant.</summary>
    public Human AddResident(int charaId)
    {
        var h = new Human(Human.TYPE_RESIDENT, charaId);
        residents_.Add(h);
        humans_.Add(h);
        return h;
    }

    /// <summary>The first combatant with the id, or none.</summary>
    public Human? GetHuman(int id)
    {
        foreach (Human h in humans_)
        {
            if (h.id_ == id)
            {
                return h;
            }
        }
        return null;
    }

    /// <summary>
    /// The next fighter id of the running game: the save's counter as it stands, which then moves on (wrapping at
    /// the largest int) past every id a fighter holds; 0, and the counter untouched, without a game.
    /// </summary>
    internal int NextHumanId()
    {
        if (save_?.ints?[SAVEI_HUMAN_COUNT] is not { } counter)
        {
            return 0;
        }
        int id = counter.Get();
        int next = id;
        do
        {
            next = (int)(((long)next + 1) % int.MaxValue);
        }
        while (GetHuman(next) is not null);
        counter.Set(next);
        return id;
    }

    // ---- values of the saves ----

    /// <summary>A game int; 0 without a game.</summary>
    public int GetInt(int index) => save_?.ints?[index]?.Get() ?? 0;

    public void SetInt(int index, int value) => save_?.ints?[index]?.Set(value);

    public long GetLong(int index) => save_?.lngs?[index]?.Get() ?? 0;

    public void SetLong(int index, long value)
    {
        if (index == SAVEL_MONEY)
        {
            MoneyChanged();
        }
        save_?.lngs?[index]?.Set(value);
    }

    public string GetString(int index) => save_?.strs?[index]?.ToString() ?? "";

    public int GetSysInt(int index) => sysSave_.ints?[index]?.Get() ?? defSysSaveI[index];

    public void SetSysInt(int index, int value) => sysSave_.ints?[index]?.Set(value);

    public string GetSysString(int index) => sysSave_.strs?[index]?.ToString() ?? "";

    /// <summary>The best money of any game.</summary>
    public long GetMoneyHighScore() => sysSave_.lngs?[SYSSAVEL_MONEY_HIGHSCORE]?.Get() ?? 0;

    public void SetMoneyHighScore(long value) => sysSave_.lngs?[SYSSAVEL_MONEY_HIGHSCORE]?.Set(value);

    // ---- recovery, as the boot and title screens do it ----

    /// <summary>
    /// Loads the system save at start-up: record 0; when it fails, the copies as <see cref="RecoverSystemSave"/>
    /// takes them; when store 0 is empty, a fresh system save is written. A mirror that does not load is then
    /// written again (<see cref="RepairSystemMirror"/>). A save of a newer program is never replaced: its error
    /// reaches the caller.
    /// </summary>
    /// <exception cref="NewerSaveException">The stored system save comes from a newer program.</exception>
    public void LoadSystemRecovering()
    {
        bool loaded;
        try
        {
            loaded = LoadSystem(null);
        }
        catch (NewerSaveException)
        {
            throw;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the system save did not load", e);
            RecoverSystemSave(e);
            return;
        }
        if (loaded)
        {
            RepairSystemMirror();
        }
        else
        {
            NewSystemSave();
        }
    }

    /// <summary>
    /// Restores a system save whose record 0 did not load (for the reason <paramref name="cause"/>, when known):
    /// record 4 (mirror), the platform preference "sys", then record 2 (backup); the first that is not empty and
    /// loads is written back to record 0, and to a mirror that does not load. A copy that fails is skipped. When none
    /// loads, the newest whose only damage is its service block is taken without that block; failing that, a fresh
    /// system save is written. Each repair is logged as a warning naming the record and where its data
    /// came from. A copy of a newer program is never replaced: its error reaches the caller and nothing is written.
    /// </summary>
    /// <exception cref="NewerSaveException">A copy of the system save comes from a newer program.</exception>
    public void RecoverSystemSave(Exception? cause = null)
    {
        string lost = "system save record " + RSSYS_SYSSAVE + " did not load" + Reason(cause);
        foreach ((string from, Func<byte[]?> source) in (ReadOnlySpan<(string, Func<byte[]?>)>)[
            ("its mirror, record " + RSSYS_SYSSAVE_MIRROR, () => RecordStore.ReadRecord(RS_SYSTEM, RSSYS_SYSSAVE_MIRROR)),
            ("the platform preference \"sys\"", () => ZorviPlugin.GetPreference("sys")),
            ("its backup, record " + RSSYS_SYSSAVE_BACKUP, () => RecordStore.ReadRecord(RS_SYSTEM, RSSYS_SYSSAVE_BACKUP))])
        {
            try
            {
                byte[]? data = source();
                if (data is { Length: > 0 } && LoadSystem(data))
                {
                    RecordStore.WriteRecord(RS_SYSTEM, RSSYS_SYSSAVE, data);
                    Log.Warning(lost + "; restored from " + from);
                    RepairSystemMirror();
                    return;
                }
            }
            catch (NewerSaveException)
            {
                throw;
            }
            catch (Exception again) when (again is not JThreadAbortException)
            {
                Log.Info("a copy of the system save did not load", again);
            }
        }
        if (TakeWithoutServiceBlock(lost))
        {
            return;
        }
        NewSystemSave();
        Log.Warning(lost + ", nor did any copy; reset to fresh system data");
    }

    /// <summary>
    /// The last resort before fresh system data: the newest of record 0 and its copies whose only damage lies in its
    /// account service block is taken with that block emptied, so that the settings, scores and the slot's summary
    /// stay and only the service starts as on a new installation. True when one was taken (and written back).
    /// </summary>
    private bool TakeWithoutServiceBlock(string lost)
    {
        foreach ((string from, Func<byte[]?> source) in (ReadOnlySpan<(string, Func<byte[]?>)>)[
            ("record " + RSSYS_SYSSAVE + " itself", () => RecordStore.ReadRecord(RS_SYSTEM, RSSYS_SYSSAVE)),
            ("its mirror, record " + RSSYS_SYSSAVE_MIRROR, () => RecordStore.ReadRecord(RS_SYSTEM, RSSYS_SYSSAVE_MIRROR)),
            ("the platform preference \"sys\"", () => ZorviPlugin.GetPreference("sys")),
            ("its backup, record " + RSSYS_SYSSAVE_BACKUP, () => RecordStore.ReadRecord(RS_SYSTEM, RSSYS_SYSSAVE_BACKUP))])
        {
            try
            {
                byte[]? data = source();
                if (data is not { Length: > 0 })
                {
                    continue;
                }
                SecureProperty loaded = LoadChecked(data, true, false);
                loaded.bins![SYSSAVEB_ZORVI_SERVICE] = [];
                byte[] bytes = loaded.ToByteArray();
                sysSave_ = LoadChecked(bytes, true);
                RecordStore.WriteRecord(RS_SYSTEM, RSSYS_SYSSAVE, bytes);
                Log.Warning(lost + ", nor did any copy whole; taken from " + from
                    + " without its service block, which starts as on a new installation");
                RepairSystemMirror();
                return true;
            }
            catch (NewerSaveException)
            {
                throw;
            }
            catch (Exception again) when (again is not JThreadAbortException)
            {
                Log.Info("a copy of the system save did not load without its service block either", again);
            }
        }
        return false;
    }

    /// <summary>
    /// Writes the mirror (record 4) again from record 0 when record 0 loads and the mirror does not (damaged or
    /// empty), so that one more fault on record 0 still finds the current save in its mirror instead of an older
    /// backup; the repair is logged as a warning. A mirror that loads, a newer program's included, stays as it is.
    /// </summary>
    public void RepairSystemMirror()
    {
        RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
        try
        {
            byte[]? current;
            try
            {
                current = ReadLoadable(rs, RSSYS_SYSSAVE, true);
            }
            catch (NewerSaveException)
            {
                return;
            }
            if (current is null)
            {
                return;
            }
            try
            {
                _ = LoadChecked(rs.ReadRecord(RSSYS_SYSSAVE_MIRROR), true);
                return;
            }
            catch (NewerSaveException)
            {
                // Never written over; the next system save refuses to go on.
                return;
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                rs.WriteRecord(RSSYS_SYSSAVE_MIRROR, current);
                Log.Warning("system save mirror record " + RSSYS_SYSSAVE_MIRROR + " did not load" + Reason(e)
                    + "; written again from record " + RSSYS_SYSSAVE);
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
    }

    /// <summary>
    /// Writes a fresh system save from the defaults; a game still stored in the store keeps its place in slot 0.
    /// </summary>
    /// <exception cref="NewerSaveException">Record 0 or 4 holds a save of a newer program; nothing is written.</exception>
    public void NewSystemSave()
    {
        InitSystemSaveData();
        RepairSlotSummary();
        SaveSystem();
    }

    /// <summary>
    /// A system save that holds no game in slot 0 while the store still holds a game save (its own record, mirror or
    /// backup) marks slot 0 as holding that game with its name and money, so that a system save lost or restored from
    /// an older copy never hides, and then lets a new game overwrite, the player's game. True when it changed the
    /// system save (which it does not write); a record that does not read is passed over.
    /// </summary>
    public bool RepairSlotSummary()
    {
        if (GetSysInt(SYSSAVEI_SAVE1_DATE) != -1)
        {
            return false;
        }
        RecordStore rs = RecordStore.OpenRecordStore(RS_SYSTEM);
        try
        {
            foreach (int record in (int[])[RSSYS_SAVE1, RSSYS_SAVE_MIRROR, RSSYS_SAVE_BACKUP])
            {
                SecureProperty game = NewGameRecord();
                try
                {
                    byte[] bytes = rs.ReadRecord(record);
                    if (bytes.Length == 0)
                    {
                        continue;
                    }
                    game.Load(bytes);
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    continue;
                }
                sysSave_.ints![SYSSAVEI_SAVE1_DATE]!.Set(0);
                sysSave_.strs![SYSSAVES_SAVE1_NAME] = new SecureString(game.strs![SAVES_NAME]?.ToString() ?? "");
                sysSave_.strs![SYSSAVES_SAVE1_MONEY] = new SecureString(
                    game.lngs![SAVEL_MONEY]!.Get().ToString(global::System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
        return false;
    }

    /// <summary>
    /// Continues the game of a slot: its record; when that fails, record 5 and then record 3, the first that loads
    /// being written back to the slot's record, which is logged as a warning naming the record and the copy. Raises
    /// the first record's error when no copy loads; nothing is deleted, so the player may try again.
    /// </summary>
    public void LoadGameRecovering(int slot)
    {
        try
        {
            LoadGame(slot);
            return;
        }
        catch (NewerSaveException)
        {
            throw;
        }
        catch (Exception first) when (first is not JThreadAbortException)
        {
            Log.Info("the game save did not load at loadLine_ " + loadLine_, first);
            foreach (int record in (int[])[RSSYS_SAVE_MIRROR, RSSYS_SAVE_BACKUP])
            {
                try
                {
                    byte[] data = RecordStore.ReadRecord(RS_SYSTEM, record);
                    if (data.Length == 0)
                    {
                        continue;
                    }
                    LoadGame(slot, false, data);
                    RecordStore.WriteRecord(RS_SYSTEM, slot + 1, data);
                    Log.Warning("game save record " + (slot + 1) + " did not load" + Reason(first) + "; restored from its "
                        + (record == RSSYS_SAVE_MIRROR ? "mirror" : "backup") + ", record " + record);
                    return;
                }
                catch (NewerSaveException)
                {
                    throw;
                }
                catch (Exception again) when (again is not JThreadAbortException)
                {
                    Log.Info("game save copy " + record + " did not load", again);
                }
            }
            throw;
        }
    }

    // ---- helpers ----

    /// <summary>
    /// Refuses a count read from a save that is negative, or larger than the bytes the stream knows it has left can
    /// hold (each element taking at least <paramref name="minSize"/> bytes), before anything is allocated for it. A
    /// stream that cannot tell (a network or pipe stream) leaves the count to the block itself: the reader makes room
    /// only for the elements that arrive (<see cref="RoomFor"/>, <see cref="ReadInts"/>), and a count beyond the
    /// block's bytes ends at the block's end. So the same bytes read the same from any stream.
    /// </summary>
    /// <exception cref="IllegalFileException">The count does not fit: the save is damaged.</exception>
    public static int CheckCount(int count, InputStream input, int minSize, string what)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (count < 0)
        {
            throw new IllegalFileException($"damaged save: {what} count {count} is negative");
        }
        long left = input.KnownRemaining();
        if (left >= 0 && (long)count * Math.Max(1, minSize) > left)
        {
            throw new IllegalFileException($"damaged save: {what} count {count} does not fit the {left} bytes left");
        }
        return count;
    }

    /// <summary>
    /// The room to make before reading <paramref name="count"/> elements that <see cref="CheckCount"/> passed: all of
    /// them when the stream vouched for the count, at most 256 when it could not tell (the rest is made as the
    /// elements arrive), so that a false count costs no more than the bytes that are really there.
    /// </summary>
    public static int RoomFor(int count, InputStream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.KnownRemaining() >= 0 ? count : Math.Min(count, 256);
    }

    /// <summary>Reads <paramref name="count"/> ints (a count <see cref="CheckCount"/> passed), with room made as <see cref="RoomFor"/> says.</summary>
    /// <exception cref="EOFException">The stream ends first.</exception>
    public static int[] ReadInts(InputStream input, int count)
    {
        var values = new int[RoomFor(count, input)];
        for (int i = 0; i < count; i++)
        {
            if (i == values.Length)
            {
                Array.Resize(ref values, (int)Math.Min(count, 2L * values.Length));
            }
            values[i] = StreamUtil.ReadInt(input);
        }
        return values;
    }

    /// <summary>A list of script lines: the number of lines, then per line its length and its ints.</summary>
    public static void SerializeScripts(OutputStream os, IReadOnlyList<int[]> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        StreamUtil.WriteInt(os, lines.Count);
        foreach (int[] line in lines)
        {
            StreamUtil.WriteInt(os, line.Length);
            foreach (int v in line)
            {
                StreamUtil.WriteInt(os, v);
            }
        }
    }

    /// <exception cref="IllegalFileException">A count does not fit the bytes left.</exception>
    public static List<int[]> DeserializeScripts(InputStream input)
    {
        int n = CheckCount(StreamUtil.ReadInt(input), input, 4, "script lines");
        var lines = new List<int[]>(RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            lines.Add(ReadInts(input, CheckCount(StreamUtil.ReadInt(input), input, 4, "script line")));
        }
        return lines;
    }

    /// <summary>" (the exception's short name and message)" for a repair's warning; nothing without an exception.</summary>
    private static string Reason(Exception? e) => e is null ? "" : " (" + Log.GetThrowableLog(e.Message, e) + ")";

    private static void CheckVersion(SecureProperty loaded, string what)
    {
        int version = loaded.ints?[0]?.Get() ?? 0;
        if (version > SAVEDATA_VERSION)
        {
            throw new NewerSaveException(what, version, SAVEDATA_VERSION);
        }
    }

    /// <summary>
    /// Refuses a loaded save that could not be written again: the writer never leaves a text or a sub-record absent,
    /// so stored data that holds one is damaged, and taking it would make every later save of it fail.
    /// </summary>
    /// <exception cref="IllegalFileException">The save holds an absent element.</exception>
    private static void CheckWritable(SecureProperty loaded, string what) => loaded.CheckWritable(what);

    /// <summary>
    /// Refuses a game save whose stored times the calendar cannot read: the time offset (applied to the clock now),
    /// the last start, the last save and the creation time. The writer only ever stores times of the clock, so such a
    /// value is damage; taken, it would fail the clock's every reading of the game's time.
    /// </summary>
    /// <exception cref="IllegalFileException">A time lies outside the years the calendar reads.</exception>
    private static void CheckTimes(SecureProperty loaded)
    {
        long now = ClockTime.GetTime();
        long offset = loaded.lngs![SAVEL_OFFSETTIME]!.Get();
        // Compared without the sum, which a damaged offset could overflow.
        if (offset < FirstCalendarTime - now || offset > LastCalendarTime - now)
        {
            throw new IllegalFileException("damaged game save: the time offset " + offset + " puts the game's clock outside years 1 to 9999");
        }
        foreach ((int index, string name) in (ReadOnlySpan<(int, string)>)[
            (SAVEL_LAST_BOOT_TIME, "last start"), (SAVEL_LAST_SAVE_TIME, "last save"), (SAVEL_CREATE_TIME, "creation")])
        {
            long time = loaded.lngs![index]!.Get();
            if (!IsCalendarTime(time))
            {
                throw new IllegalFileException("damaged game save: the " + name + " time " + time + " lies outside years 1 to 9999");
            }
        }
    }

    /// <summary>The record's bytes when they load as a save; none when empty or damaged. A newer save is refused.</summary>
    private static byte[]? ReadLoadable(RecordStore rs, int record, bool system)
    {
        byte[] bytes;
        try
        {
            bytes = rs.ReadRecord(record);
            _ = LoadChecked(bytes, system);
        }
        catch (Exception e) when (e is not JThreadAbortException and not NewerSaveException)
        {
            // A damaged current record keeps the old backup.
            return null;
        }
        return bytes;
    }

    /// <summary>
    /// The stored bytes read over fresh defaults of the system or the game save and checked as every load checks
    /// them: the version first, then that the save could be written again, then a system save's service block
    /// (unless <paramref name="service"/> is off) or a game save's times.
    /// </summary>
    /// <exception cref="NewerSaveException">The save comes from a newer program.</exception>
    /// <exception cref="IllegalFileException">The save is damaged.</exception>
    /// <exception cref="EOFException">The save is shorter than its counts.</exception>
    private static SecureProperty LoadChecked(byte[] bytes, bool system, bool service = true)
    {
        SecureProperty loaded = system ? NewSystemRecord() : NewGameRecord();
        loaded.Load(bytes);
        string what = system ? "system save" : "game save";
        CheckVersion(loaded, what);
        CheckWritable(loaded, what);
        if (system && service)
        {
            CheckServiceBlock(loaded);
        }
        else if (!system)
        {
            CheckTimes(loaded);
        }
        return loaded;
    }

    /// <summary>
    /// Refuses a system save whose account service block would not read, or whose modules' blocks (friends,
    /// migration, line-up, install bonus) could not be written again: the service reads it only later in the boot,
    /// where a damaged block can no longer be taken from a copy of the save.
    /// </summary>
    /// <exception cref="IllegalFileException">The service block is damaged.</exception>
    private static void CheckServiceBlock(SecureProperty loaded)
    {
        try
        {
            Account.ZorviService.CheckSystemBlock(loaded.bins?[SYSSAVEB_ZORVI_SERVICE]);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or InvalidOperationException)
        {
            throw new IllegalFileException("damaged system save: its service block: " + e.Message, e);
        }
    }

    /// <summary>Checks that stored bytes read as a system or a game save, as every load checks them; nothing changes.</summary>
    /// <exception cref="NewerSaveException">The save comes from a newer program.</exception>
    /// <exception cref="IllegalFileException">The save is damaged.</exception>
    /// <exception cref="EOFException">The save is shorter than its counts.</exception>
    public static void CheckStoredSave(byte[] bytes, bool system) => _ = LoadChecked(bytes, system);

    private static void RefuseNewer(RecordStore rs, int record, bool system) => _ = ReadLoadable(rs, record, system);

    private void Block(int block, Action<OutputStream> write, int line)
    {
        using var os = new ByteArrayOutputStream();
        write(os);
        save_!.bins![block] = os.ToByteArray();
        saveLine_ = line;
    }

    private byte[] Bin(int block) => save_?.bins?[block] ?? [];

    private void ReadBlock(int block, Action<InputStream> read)
    {
        byte[] bytes = Bin(block);
        if (bytes.Length == 0)
        {
            return;
        }
        using var input = new ByteArrayInputStream(bytes);
        try
        {
            read(input);
        }
        catch (IllegalFileException e)
        {
            throw new IllegalFileException("game save block " + block + ": " + e.Message);
        }
        catch (EndOfStreamException e)
        {
            throw new EOFException("game save block " + block + " ends early: " + e.Message);
        }
    }

    private static void WriteList<T>(OutputStream os, IReadOnlyCollection<T> list, Action<T, OutputStream> write)
    {
        StreamUtil.WriteInt(os, list.Count);
        foreach (T item in list)
        {
            write(item, os);
        }
    }

    /// <summary>Reads a counted list; <paramref name="stopEarly"/> lists stop when the block has no bytes left.</summary>
    private static void ReadList<T>(InputStream input, int block, int minSize, Func<T> read, List<T> into, bool stopEarly)
    {
        int n = CheckCount(StreamUtil.ReadInt(input), input, stopEarly ? 1 : minSize, "list");
        for (int i = 0; i < n; i++)
        {
            if (stopEarly && input.Available() < 1)
            {
                return;
            }
            into.Add(read());
        }
    }

    private static void WriteIds(OutputStream os, IReadOnlyCollection<Human?> list)
    {
        StreamUtil.WriteInt(os, list.Count);
        foreach (Human? h in list)
        {
            StreamUtil.WriteInt(os, h?.id_ ?? -1);
        }
    }

    private void ReadIds(InputStream input, int block, List<Human> into)
    {
        int n = CheckCount(StreamUtil.ReadInt(input), input, 1, "id");
        for (int i = 0; i < n && input.Available() >= 4; i++)
        {
            int id = StreamUtil.ReadInt(input);
            if (GetHuman(id) is { } h)
            {
                into.Add(h);
            }
            else
            {
                Log.Info("block " + block + ": no combatant has id " + id + "; the entry is skipped");
            }
        }
    }

    private void ReadEditResidents(InputStream input)
    {
        int n = CheckCount(StreamUtil.ReadInt(input), input, 1, "line-up slot");
        for (int i = 0; i < n && input.Available() >= 4; i++)
        {
            int id = StreamUtil.ReadInt(input);
            if (i >= EDIT_RESIDENT_NUM || id == -1)
            {
                continue;
            }
            editResidents_[i] = GetHuman(id);
            if (editResidents_[i] is null)
            {
                Log.Info("block 6: no combatant has id " + id + "; slot " + i + " stays empty");
            }
        }
    }

    private void SerializeHumans(OutputStream os)
    {
        StreamUtil.WriteInt(os, humans_.Count);
        foreach (Human h in humans_)
        {
            h.Serialize(os, humans_);
        }
    }

    private void DeserializeHumans(InputStream input)
    {
        int n = StreamUtil.ReadInt(input);
        humans_ = [];
        if (n == -1)
        {
            return;
        }
        n = CheckCount(n, input, 100, "combatant");
        // The list is installed only once every record has read.
        var read = new List<Human>(n);
        for (int i = 0; i < n; i++)
        {
            var h = new Human();
            try
            {
                h.Deserialize(input);
            }
            catch (IllegalFileException e)
            {
                throw new IllegalFileException("fighter " + i + " of " + n + ": " + e.Message);
            }
            catch (EndOfStreamException e)
            {
                throw new EndOfStreamException("fighter " + i + " of " + n + ": " + e.Message);
            }
            read.Add(h);
        }
        humans_ = read;
    }

    private void SerializeBattleHumans(OutputStream os)
    {
        StreamUtil.WriteInt(os, battleHumans_.Count);
        foreach (Human h in battleHumans_)
        {
            StreamUtil.WriteInt(os, humans_.IndexOf(h));
        }
    }

    private void DeserializeBattleHumans(InputStream input)
    {
        int n = CheckCount(StreamUtil.ReadInt(input), input, 4, "battle combatant");
        for (int i = 0; i < n; i++)
        {
            int index = StreamUtil.ReadInt(input);
            if (index >= 0 && index < humans_.Count)
            {
                battleHumans_.Add(humans_[index]);
            }
            else if (index != -1)
            {
                Log.Info("block 18: no combatant at position " + index + "; the entry is skipped");
            }
        }
    }

    private void SerializeHeya(OutputStream os)
    {
        foreach (Data.HeyaData? room in heyaData_ ?? [])
        {
            room?.Serialize(os);
        }
    }

    private void DeserializeHeya(InputStream input)
    {
        foreach (Data.HeyaData? room in heyaData_ ?? [])
        {
            if (input.Available() < Data.HeyaData.STORED_SIZE)
            {
                return;
            }
            room?.Deserialize(input);
        }
    }

    private static string SizeText(int size) =>
        size + "byte (" + size / 1024 + "." + size % 1024 * 100 / 1024 + "kb)";

    private static string DateText(long time) =>
        GetYear(time) + "/" + GetMonth(time) + "/" + GetDate(time) + " " + GetHour(time) + ":" + GetMinute(time) + ":" + GetSecond(time);
}
