/*
 * Loads an archive into a game state made for checking, then tests the loaded tables in two
 * passes. Run drives it all: the load fills the file reports, the growth groups are read
 * separately, CheckIds follows the references between tables, and CheckConditions evaluates the
 * condition scripts. The passes append to one shared error list and carry on after a fault, while
 * a TableFormatException leaves the sequence at once. The id pass must come after the load,
 * because it looks ids up in the arrays the load has filled.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.IO;

namespace Game.Data;

/// <summary>
/// Checks a data archive as the boot screen reads it: every text file and table in boot order, what each gave, and
/// every id one table names in another. A file that does not read stops the check with its error; broken ids are
/// all listed.
/// </summary>
public sealed class DataCheck
{
    private readonly List<DataFileReport> files_ = [];
    private readonly List<string> errors_ = [];

    /// <summary>
    /// Private, so an instance comes only from Run, which hands it out once its lists are filled.
    /// </summary>
    private DataCheck()
    {
    }

    /// <summary>What each file gave, in reading order.</summary>
    public IReadOnlyList<DataFileReport> Files => files_;

    /// <summary>The faults found: a file that does not read, or an id naming no record.</summary>
    public IReadOnlyList<string> Errors => errors_;

    public bool Passed => errors_.Count == 0;

    /// <summary>The report of one file; none when it was not read.</summary>
    public DataFileReport? File(string name) => files_.Find(f => f.File == name);

    /// <summary>Checks the archive in a plain archive file.</summary>
    public static DataCheck RunFile(string path) => Run(new JarInflater(global::System.IO.File.ReadAllBytes(path)));

    /// <summary>Checks an opened data archive.</summary>
    public static DataCheck Run(JarInflater archive)
    {
        // A null archive is a caller's mistake and throws; it does not become an entry in Errors.
        ArgumentNullException.ThrowIfNull(archive);
        var check = new DataCheck();
        AppData data = AppData.CreateForCheck();
        try
        {
            // Each report goes into the list as it is delivered, so those delivered before a fault
            // remain in Files.
            data.LoadData(archive, check.files_.Add);
            int[] growthGroups = ReadGrowthGroups(archive);
            check.CheckIds(data, growthGroups);
            check.CheckConditions(data);
        }
        catch (TableFormatException e)
        {
            // Only table format faults become entries here; other exceptions from the load go on
            // to the caller. After a fault in the load or in the growth groups neither pass has
            // run, so it stands as the single error.
            check.errors_.Add(e.Message);
        }
        return check;
    }

    /// <summary>The growth groups of the level-up table (column 1).</summary>
    private static int[] ReadGrowthGroups(JarInflater archive)
    {
        const string file = "levelup_table.txt";
        string[] lines = DataTables.ReadLines(archive, file);
        var groups = new int[lines.Length];
        for (int n = 0; n < lines.Length; n++)
        {
            groups[n] = Cell(file, n, lines[n], line => line.Int(1));
        }
        return groups;
    }

    private static int Cell(string file, int n, string src, Func<TableLine, int> read)
    {
        try
        {
            return read(new TableLine(src));
        }
        catch (TableFormatException e) when (e.File is null)
        {
            throw e.At(file, n + 1);
        }
    }

    private void CheckIds(AppData d, int[] growthGroups)
    {
        // Tables are indexed by id, so a null slot is just an id no record uses, and each loop
        // passes over it.
        foreach (Character? c in d.characters_)
        {
            if (c is null)
            {
                continue;
            }
            string who = Who("charas.txt", c);
            Need(who, "motion", c.motion_, d.motionData_, "motion.txt");
            Need(who, "personality", c.kosei_, d.koseiData_, "kosei.txt");
            // Groups are values of a column, not indexes, so they are searched by value: with
            // groups 0, 0, 1 a character of group 1 passes and one of group 2 is an error.
            if (Array.IndexOf(growthGroups, c.lvTableIndex_) < 0)
            {
                errors_.Add($"{who}: growth group {Num(c.lvTableIndex_)} is not in levelup_table.txt");
            }
            foreach (int move in c.specialMotion_)
            {
                Need(who, "skill", move, d.attackMotionData_, "attack_motion.txt");
            }
            // REWARD_VALUE is column 2, so a row needs three values before it is indexed. One
            // short row leaves all the chest ids of this character unchecked.
            if (Rows(who, "drop row", c.dropReward_, 3))
            {
                foreach (int[] row in c.dropReward_)
                {
                    // The value is a character id only in a chest row, and there -1 is accepted as
                    // naming none.
                    if (row[Character.REWARD_TYPE] == Character.REWARD_TYPE_TAKARABAKO && row[Character.REWARD_VALUE] != -1)
                    {
                        Need(who, "chest character", row[Character.REWARD_VALUE], d.characters_, "charas.txt");
                    }
                }
            }
        }
        foreach (MotionData? m in d.motionData_)
        {
            if (m is null)
            {
                continue;
            }
            string who = Who("motion.txt", m);
            // A short near row ends the test, so short far rows of the same motion are listed only
            // once the near rows are long enough.
            if (Rows(who, "near attack row", m.attackMotion_, 2) && Rows(who, "far attack row", m.attackMotionFar_, 2))
            {
                foreach (int[] row in m.attackMotion_.Concat(m.attackMotionFar_))
                {
                    Need(who, "attack move", row[Character.MOTION_ID], d.attackMotionData_, "attack_motion.txt");
                }
            }
        }
        foreach (KoseiData? k in d.koseiData_)
        {
            if (k is not null && Rows(Who("kosei.txt", k), "ability row", k.nouryoku_, 2))
            {
                foreach (int[] row in k.nouryoku_)
                {
                    Need(Who("kosei.txt", k), "ability", row[KoseiData.NOURYOKU_DATA], d.nouryokuData_, "nouryoku.txt");
                }
            }
        }
        foreach (AttackMotionData? a in d.attackMotionData_)
        {
            // Only -1 means no item; another negative such as -2 reaches Need and is reported. The
            // optional ids in the loops below follow the same rule.
            if (a is not null && a.item_ != -1)
            {
                Need(Who("attack_motion.txt", a), "item", a.item_, d.stageItemData_, "stage_item.txt");
            }
        }
        foreach (NouryokuData? a in d.nouryokuData_)
        {
            if (a is not null && a.attackId_ != -1)
            {
                Need(Who("nouryoku.txt", a), "attack move", a.attackId_, d.attackMotionData_, "attack_motion.txt");
            }
        }
        foreach (StageItemData? i in d.stageItemData_)
        {
            if (i is not null && i.skill_ != -1)
            {
                Need(Who("stage_item.txt", i), "skill", i.skill_, d.attackMotionData_, "attack_motion.txt");
            }
        }
        foreach (MapData? m in d.mapData_)
        {
            if (m is null)
            {
                continue;
            }
            string who = Who("map.txt", m);
            Need(who, "map group", m.mapgroup_, d.mapgroupData_, "mapgroup.txt");
            Need(who, "tactic", m.sakusen_, d.sakusenData_, "sakusen.txt");
            foreach (int stage in m.stage_)
            {
                Need(who, "stage", stage, d.mapStageData_, "map_stage.txt");
            }
        }
        foreach (MapStageData? s in d.mapStageData_)
        {
            if (s is not null)
            {
                Need(Who("map_stage.txt", s), "map", s.map_, d.mapData_, "map.txt");
            }
        }
        foreach (MapEnemyData? e in d.mapEnemyData_)
        {
            if (e is not null)
            {
                Need(Who("map_enemy.txt", e), "stage", e.mapstage_, d.mapStageData_, "map_stage.txt");
                Need(Who("map_enemy.txt", e), "character", e.chara_, d.characters_, "charas.txt");
                if (e.hpItem_ != -1)
                {
                    Need(Who("map_enemy.txt", e), "emergency item", e.hpItem_, d.stageItemData_, "stage_item.txt");
                }
            }
        }
    }

    /// <summary>Evaluates every condition script of the tables against a new game; a line that does not evaluate is an error.</summary>
    private void CheckConditions(AppData d)
    {
        d.NewGameForCheck();
        foreach (EventData? e in d.eventData_)
        {
            // An empty slot gives a null script, which Conditions ignores, so these loops need no
            // null test of their own.
            Conditions(d, e, "events.txt", e?.termsScript_);
        }
        foreach (MapData? m in d.mapData_)
        {
            Conditions(d, m, "map.txt", m?.termsScript_);
        }
        foreach (YuudouTextData? y in d.yuudouTextData_)
        {
            Conditions(d, y, "yuudou.txt", y?.findTermScript_);
            Conditions(d, y, "yuudou.txt", y?.finishTermScript_);
        }
        foreach (ZissekiData? z in d.zissekiData_)
        {
            Conditions(d, z, "zisseki.txt", z?.termScript_);
        }
    }

    /// <summary>
    /// Evaluates line by line, so one failing line does not hide the next ones.
    /// </summary>
    private void Conditions(AppData d, BaseData? record, string file, int[][]? script)
    {
        if (record is null || script is null)
        {
            return;
        }
        for (int i = 0; i < script.Length; i++)
        {
            try
            {
                // The result is dropped: a condition that is false passes, and only an exception
                // counts as a fault.
                d.Evaluate(script[i]);
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                errors_.Add($"{Who(file, record)}: condition line {Num(i + 1)} ({string.Join(',', script[i])}) does not evaluate: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The range is tested before the slot is read. With records 0, 1 and 3 the array has length 4:
    /// id 2 hits an empty slot and id 4 lies past the end, and both are reported.
    /// </summary>
    private void Need<T>(string who, string what, int id, T?[] table, string file) where T : BaseData
    {
        if (id < 0 || id >= table.Length || table[id] is null)
        {
            errors_.Add($"{who}: {what} {Num(id)} is not in {file}");
        }
    }

    // Rows that code indexes by column must be at least that long; false when one is not.
    private bool Rows(string who, string what, int[][] rows, int length)
    {
        // Goes through all rows even after a short one, so each is listed; no rows at all counts
        // as fine.
        bool ok = true;
        foreach (int[] row in rows)
        {
            if (row.Length < length)
            {
                errors_.Add($"{who}: {what} ({string.Join(',', row)}) needs {Num(length)} values");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Names the record by its id, which need not match its line in the file.
    /// </summary>
    private static string Who(string file, BaseData record) => $"{file} id {Num(record.id_)}";

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The report: one line per file, then the faults.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (DataFileReport file in files_)
        {
            text.Append(file).Append('\n');
        }
        // Each fault gets its own "error: " line, so the report of a passed check ends with the
        // file lines.
        foreach (string error in errors_)
        {
            text.Append("error: ").Append(error).Append('\n');
        }
        return text.ToString();
    }
}
