/*
 * Cross-checks the script cells of the game tables against the rows and entries those scripts
 * refer to. Check first gathers the valid ids into one Ids record, then walks the tables that
 * carry scripts and hands each script to Terms (conditions) or Acts (commands). Both match a
 * script line by its shape and number and pass each id they recognise to Need, which throws a
 * ContentException on the first id that does not exist. A run therefore reports one fault at most,
 * and returning normally means that no recognised id was missing.
 */
using System.Globalization;
using DuvizUrurary.IO;
using Game.Data;

namespace ContentBuilder;

/// <summary>
/// Every id a script cell names must exist: the events a script starts or waits for, the talk, news, event-message
/// and string entries it shows, the items and characters it gives or waits for, and the maps it waits on. Each
/// fault names the table, the row and the script line.
/// </summary>
public static class ScriptRules
{
    // Command numbers of the scripts that act, and of the conditions.
    private const int ScrEvent = 1, ScrTalk = 2, ScrNews = 3, ScrEventMessage = 4, ScrTalkCharacter = 14, ScrTalkLeader = 15;
    private const int ScrChestItem = 17, ScrChestCharacter = 18, ScrItem = 19, ScrCharacter = 20;
    /// <summary>
    /// Conditions and commands are numbered separately, so one number can mean two things: 20 is
    /// TermFindCharacter in a condition and ScrCharacter in a command. A script must go to the
    /// method for its own kind, or its values are checked against the wrong table.
    /// </summary>
    private const int TermEvent = 2, TermFindCharacter = 20, TermMap = 26, TermMapClear = 28;

    public static void Check(JarInflater archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        // The ids are collected before any script is read, because a script may name a row further
        // down its own table or in a table loaded later.
        var ids = new Ids(
            Present(DataTables.Load(archive, "events.txt", (_, s) => new EventData(s))),
            Present(DataTables.Load(archive, "charas.txt", (n, s) => new Character(n, s))),
            Present(DataTables.Load(archive, "stage_item.txt", (n, s) => new StageItemData(n, s))),
            Present(DataTables.Load(archive, "map.txt", (n, s) => new MapData(n, s))),
            DataTables.ReadEntries(archive, "talk.txt").Length,
            DataTables.ReadEntries(archive, "news.txt").Length,
            DataTables.ReadEntries(archive, "evtmsgs.txt").Length,
            DataTables.ReadStringTable(archive, "strtbl.txt").Length);
        foreach (EventData? e in DataTables.Load(archive, "events.txt", (_, s) => new EventData(s)))
        {
            if (e != null)
            {
                Terms(ids, "events.txt", e.id_, e.termsScript_);
                Acts(ids, "events.txt", e.id_, e.execsScript_);
            }
        }
        foreach (MapData? m in DataTables.Load(archive, "map.txt", (n, s) => new MapData(n, s)))
        {
            if (m != null)
            {
                Terms(ids, "map.txt", m.id_, m.termsScript_);
                Acts(ids, "map.txt", m.id_, m.clearScript_);
            }
        }
        foreach (MapEnemyData? m in DataTables.Load(archive, "map_enemy.txt", (n, s) => new MapEnemyData(n, s)))
        {
            if (m != null)
            {
                Acts(ids, "map_enemy.txt", m.id_, m.dropScript_);
            }
        }
        foreach (StageItemData? i in DataTables.Load(archive, "stage_item.txt", (n, s) => new StageItemData(n, s)))
        {
            if (i != null)
            {
                Acts(ids, "stage_item.txt", i.id_, i.itemScript_);
            }
        }
        foreach (HeyaData? h in DataTables.Load(archive, "heya.txt", (n, s) => new HeyaData(n, s)))
        {
            if (h != null)
            {
                Acts(ids, "heya.txt", h.id_, h.execScript_);
            }
        }
        foreach (ZissekiData? z in DataTables.Load(archive, "zisseki.txt", (n, s) => new ZissekiData(n, s)))
        {
            if (z != null)
            {
                Terms(ids, "zisseki.txt", z.id_, z.termScript_);
                Acts(ids, "zisseki.txt", z.id_, z.execScript_);
            }
        }
        // These rows are reported by their position in the array, where the loops above use the
        // row's own id_.
        YuudouTextData?[] guides = DataTables.Load(archive, "yuudou.txt", (_, s) => new YuudouTextData(s));
        for (int id = 0; id < guides.Length; id++)
        {
            if (guides[id] is { } g)
            {
                Terms(ids, "yuudou.txt", id, g.findTermScript_);
                Terms(ids, "yuudou.txt", id, g.finishTermScript_);
            }
        }
    }

    /// <summary>
    /// Events, characters, items and maps are sets because their tables can have empty rows, so an
    /// id below the row count may still be missing. The last four are plain counts, where an id is
    /// valid from 0 to count - 1.
    /// </summary>
    private sealed record Ids(HashSet<int> Events, HashSet<int> Characters, HashSet<int> Items, HashSet<int> Maps, int Talks, int News, int Messages, int Strings);

    /// <summary>
    /// The ids are the positions of the non-null rows, not their id_ fields: rows [a, null, b] give
    /// {0, 2}.
    /// </summary>
    private static HashSet<int> Present<T>(T?[] rows) where T : BaseData =>
        [.. rows.Select((r, i) => (r, i)).Where(p => p.r != null).Select(p => p.i)];

    /// <summary>
    /// The first cell, the negation flag, is ignored, so a negated condition must name an existing
    /// id too. A line with another number, or too short for its pattern, matches no case and passes
    /// unchecked.
    /// </summary>
    private static void Terms(Ids ids, string table, int row, int[][] script)
    {
        for (int line = 0; line < script.Length; line++)
        {
            int[] c = script[line];
            // a condition line is the negation flag, the condition number, then its values
            switch (c)
            {
                case [_, TermEvent, int ev, ..]:
                    Need(ids.Events.Contains(ev), table, row, line, $"waits for event {Num(ev)}, which events.txt lacks");
                    break;
                case [_, TermFindCharacter, int ch, ..]:
                    Need(ids.Characters.Contains(ch), table, row, line, $"waits for character {Num(ch)}, which charas.txt lacks");
                    break;
                case [_, TermMap or TermMapClear, int map, ..]:
                    Need(ids.Maps.Contains(map), table, row, line, $"waits on map {Num(map)}, which map.txt lacks");
                    break;
            }
        }
    }

    /// <summary>
    /// Here the command number is the first cell, with no flag before it, so the values start one
    /// place earlier than in Terms.
    /// </summary>
    private static void Acts(Ids ids, string table, int row, int[][] script)
    {
        for (int line = 0; line < script.Length; line++)
        {
            int[] c = script[line];
            switch (c)
            {
                case [ScrEvent, int ev, ..]:
                    Need(ids.Events.Contains(ev), table, row, line, $"starts event {Num(ev)}, which events.txt lacks");
                    break;
                case [ScrTalk, int talk, ..]:
                    Need(talk >= 0 && talk < ids.Talks, table, row, line, $"shows talk {Num(talk)}, which talk.txt lacks");
                    // String ids start at the fourth cell: [2, 7, 0, 5, 6] checks talk 7, then
                    // strings 5 and 6. The pattern guarantees only two cells, so Math.Min keeps
                    // the slice in range; [2, 7] gives an empty one.
                    Strings(ids, table, row, line, c[Math.Min(3, c.Length)..]);
                    break;
                case [ScrNews, int news, ..]:
                    Need(news >= 0 && news < ids.News, table, row, line, $"shows news {Num(news)}, which news.txt lacks");
                    break;
                case [ScrEventMessage, int message, ..]:
                    Need(message >= 0 && message < ids.Messages, table, row, line, $"shows event message {Num(message)}, which evtmsgs.txt lacks");
                    // String ids follow the message directly here, and the pattern has already
                    // ensured two cells, so this slice is at worst empty.
                    Strings(ids, table, row, line, c[2..]);
                    break;
                case [ScrTalkCharacter, int talk, int ch, ..]:
                    Need(talk >= 0 && talk < ids.Talks, table, row, line, $"shows talk {Num(talk)}, which talk.txt lacks");
                    Need(ids.Characters.Contains(ch), table, row, line, $"names character {Num(ch)}, which charas.txt lacks");
                    break;
                case [ScrTalkLeader, int talk, ..]:
                    Need(talk >= 0 && talk < ids.Talks, table, row, line, $"shows talk {Num(talk)}, which talk.txt lacks");
                    break;
                case [ScrChestItem or ScrItem, int item, ..]:
                    Need(ids.Items.Contains(item), table, row, line, $"gives item {Num(item)}, which stage_item.txt lacks");
                    break;
                case [ScrChestCharacter or ScrCharacter, int ch, ..]:
                    Need(ids.Characters.Contains(ch), table, row, line, $"gives character {Num(ch)}, which charas.txt lacks");
                    break;
            }
        }
    }

    private static void Strings(Ids ids, string table, int row, int line, int[] strings)
    {
        foreach (int s in strings)
        {
            Need(s >= 0 && s < ids.Strings, table, row, line, $"puts in string {Num(s)}, which strtbl.txt lacks");
        }
    }

    private static void Need(bool holds, string table, int row, int line, string rule)
    {
        if (!holds)
        {
            throw new ContentException("tables/" + table.Replace(".txt", ".tsv", StringComparison.Ordinal), "id " + Num(row), $"script line {Num(line + 1)} {rule}");
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
