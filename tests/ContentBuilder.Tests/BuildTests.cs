/*
 * Runs the content builder over a working copy of the content sources and checks what it writes
 * and what it refuses. The output tests compare files on disk between builds, or with the plain
 * bytes that Make returns in memory. The failure tests change a source first, then expect a
 * ContentException whose message gives the file, the place and the rule. The last tests read the
 * made archives and the catalogue back through the framework's own readers, so the formats are
 * checked from the consumer's side.
 */
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace ContentBuilder.Tests;

/// <summary>The builder's output as files: determinism, scrambling, the file list and the whole-folder replacement.</summary>
[Collection(ContentGlobals.Name)]
public sealed class BuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// folder and its source edits do not carry over to the next one.
    /// </summary>
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    [Fact]
    public void Two_builds_with_one_seed_are_byte_identical_and_list_exactly_their_files()
    {
        // The first result is read into memory before the second build, because that build
        // replaces the same output folder. Both use seed 7, so whatever the builder draws from the
        // seed repeats.
        folder_.Build(7);
        SortedDictionary<string, byte[]> first = folder_.OutputFiles();
        folder_.Build(7);
        SortedDictionary<string, byte[]> second = folder_.OutputFiles();

        // Comparing the names first catches a file that only one build made, and makes the lookup
        // by name in the loop below certain to succeed.
        Assert.Equal(first.Keys, second.Keys);
        foreach (string name in first.Keys)
        {
            Assert.True(first[name].AsSpan().SequenceEqual(second[name]), name + " differs between two builds");
        }
        // The list holds one name per line, relative to the Data folder, and leaves itself out.
        // The final line feed is trimmed because splitting would otherwise give an empty last
        // name. The comparison that follows is ordered, so the list must also keep the sorted
        // order of the dictionary's keys.
        string[] listed = Encoding.UTF8.GetString(first["Data/filelist"]).TrimEnd('\n').Split('\n');
        Assert.Equal(first.Keys.Where(k => k != "Data/filelist").Select(k => k["Data/".Length..]), listed);
        Assert.Contains("xls.dat", listed);
        Assert.Contains("language.dat", listed);
        Assert.Contains("DuvizUrurary.resource.langpack.bytes", listed);
        Assert.Contains("applist.txt", listed);
        Assert.Contains("language_pack_format.txt", listed);
    }

    [Fact]
    public void Top_level_archives_are_scrambled_with_the_key_and_the_plain_files_are_kept_as_made()
    {
        // Make returns the files as plain bytes by name, while Build writes them to disk. Two
        // separate runs are compared here, so this test also relies on the builder giving equal
        // bytes each time.
        SortedDictionary<string, byte[]> made = folder_.Builder().Make();
        folder_.Build();
        foreach ((string name, byte[] bytes) in made)
        {
            byte[] stored = File.ReadAllBytes(Path.Combine(folder_.Data, name));
            bool scrambled = name.EndsWith(".dat", StringComparison.Ordinal) || name.EndsWith(".bytes", StringComparison.Ordinal);
            if (scrambled)
            {
                // The stored bytes must first differ from the plain ones, then Decode changes the
                // array in place, so the equality check below serves both kinds of file. For
                // example language.dat is decoded before it is compared, and applist.txt is
                // compared as read.
                Assert.False(stored.AsSpan().SequenceEqual(bytes), name + " is stored plain");
                Encrypter.Decode(stored, RecordKey.GetBytes());
            }
            Assert.True(stored.AsSpan().SequenceEqual(bytes), name + " does not read back as made");
        }
        Assert.False(File.ReadAllBytes(Path.Combine(folder_.Data, "language_pack_format.txt")).AsSpan().EndsWith("\n"u8));
    }

    [Fact]
    public void A_rebuild_replaces_the_whole_output_and_leaves_no_work_folder()
    {
        folder_.Build();
        File.WriteAllText(Path.Combine(folder_.Data, "stale.txt"), "left from an older build");
        folder_.Build();

        Assert.False(File.Exists(Path.Combine(folder_.Data, "stale.txt")));
        string parent = Path.GetDirectoryName(folder_.Output)!;
        // The output folder's parent may hold nothing but the output itself. A temporary folder
        // left beside it by the build would appear here as a second entry.
        Assert.Equal(["Resources"], Directory.EnumerateFileSystemEntries(parent).Select(Path.GetFileName));
    }

    /// <summary>
    /// Rows are counted from 1 with the header included: the row appended to sakusen.tsv is row 6,
    /// and the id 0 it repeats stands in row 2. Talk entries are counted apart from rows, so the
    /// same appended place is entry 69 in one message and row 72 in another. The place need not be
    /// the appended text: an entry leading to 0 is reported at entry 0, and an unknown character
    /// passes the row checks and is caught by the later data check, under the archive's .txt name.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSources => new()
    {
        // source, text appended (or "!" + text replacing the file), expected place, expected rule
        { "tables/map.tsv", "9\t山\t0\n", "tables/map.tsv row 11", "has 3 cells where the header names 19" },
        { "tables/sakusen.tsv", "0\t二重\t0\t1\t1\n", "tables/sakusen.tsv row 6", "id 0 is already the id of row 2" },
        { "tables/sakusen.tsv", "!id\tname\tneraikata\ttatakaikata\tflag\n0\ta\t0\t1\t1\n1\tb\t1\t0\t1\n2\tc\t0\t0\t1\n3\td\t0\t2\t1\n",
            "tables/sakusen.tsv id 3", "its aim must be -1" },
        { "tables/map_enemy.tsv", "24\t0\t999\t0\t0\t0\t0\t0\t0\t0\t\t0\t1\n", "tables: the data check fails", "map_enemy.txt id 24: character 999 is not in charas.txt" },
        { "tables/zisseki.tsv", "!id\tname\n", "tables/zisseki.tsv", "has no rows" },
        { "texts/talk.txt", "0\t-1\tまた会いましたね、<name>さん\n", "texts/talk.txt entry 69", "\"<name>\" may stand only in the first entry" },
        { "texts/talk.txt", "また会いましたね\n", "texts/talk.txt row 72", "has 1 cells where at least 2 are needed" },
        { "texts/talk.txt", "999\t-1\t誰?\n", "texts/talk.txt entry 69", "its speaker \"999\" is neither -1 nor a character of charas.tsv" },
        { "texts/talk.txt", "0\t70\t先へ\n", "texts/talk.txt entry 69", "its next entry \"70\" is neither -1 nor an entry of talk.txt" },
        { "texts/talk.txt", "0\t0\t最初へ\n", "texts/talk.txt entry 0", "another entry leads on to it, so \"<name>\" may not stand in it" },
        { "texts/evtmsgs.txt", "場面だけ\n", "texts/evtmsgs.txt message 13", "has no \"&\" between its picture set and its caption" },
        { "texts/evtmsgs.txt", "x&場面\n", "texts/evtmsgs.txt message 13", "the picture set \"x\" is not a number" },
        { "texts/evtmsgs.txt", "0&一\t7&二\n", "texts/evtmsgs.txt message 13", "picture set 7 has no img7.inf and seb7.inf in the event archive" },
        { "texts/news.tsv", "0\t見出しだけ\n", "texts/news.tsv row 6", "has 2 cells where 3 are needed" },
        { "tables/heya.tsv", "\n", "tables/heya.tsv row 24", "is empty" },
        { "tables/heya.tsv", "20\t部屋\t11\t45\t1\t1\t5\t100\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t3\n", "tables/heya.tsv id 20", "the type 11 is no room kind" },
        { "tables/heya.tsv", "20\t部屋\t10\t45\t3\t1\t5\t100\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t3\n", "tables/heya.tsv id 20", "the size 3 is neither 1 nor 2 cells" },
        { "tables/heya.tsv", "20\t部屋\t2\t45\t1\t1\t-1\t100\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t0\n", "tables/heya.tsv id 20", "a plot of kind 2 is 2 cell(s), not 1" },
        { "tables/heya.tsv", "20\t部屋\t9\t45\t1\t1\t-1\t100\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t3\n", "tables/heya.tsv id 20", "a room of kind 9 is a fixed part of the building and cannot be re-placed" },
        { "tables/heya.tsv", "20\t部屋\t10\t45\t1\t1\t1\t100\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t2\t0\t\t3\n", "tables/heya.tsv bonusDantaisenCost", "every free slot holding the re-placeable room of the largest bonus, shorten the team battle's cost interval of 40 by" },
        { "texts/strtbl.txt", "末尾", "texts/strtbl.txt", "the last line has no line feed" },
        { "language/language_pack_format.txt", "\n", "language/language_pack_format.txt", "ends with a line feed" },
        { "language/config.inf", "![global settings]\nflag = create\n", "language/config.inf", "flag = switch" },
        { "tables/events.tsv", "300\t0\t0,0\t2,0\n", "tables/events.tsv id 300", "the game has no stage events" },
        { "packages/attack_looks.tsv", "3\tdance\n", "packages/attack_looks.tsv row 17", "\"dance\" is not a look" },
        { "texts/manual.txt", "!" + string.Concat(Enumerable.Range(1, 10).Select(p => $"頁{p}:本文\n")), "texts/manual.txt", "has 10 pages where at least 11 are needed" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_fails_the_build_naming_the_file_the_place_and_the_rule_and_keeps_the_old_output(
        string source, string change, string where, string rule)
    {
        // A good build comes first so that there is an old output to keep. Without it the
        // comparison at the end would have nothing to show.
        folder_.Build();
        SortedDictionary<string, byte[]> before = folder_.OutputFiles();
        string path = folder_.Source(source);
        // A leading "!" replaces the whole source, as with "!id\tname\n", which leaves a table
        // with a header and no rows. Any other text is appended, and it forms a row of its own
        // only because the source already ends with a line feed.
        if (change.StartsWith('!'))
        {
            File.WriteAllText(path, change[1..]);
        }
        else
        {
            File.AppendAllText(path, change);
        }

        ContentException e = Assert.Throws<ContentException>(() => folder_.Build());

        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
        SortedDictionary<string, byte[]> after = folder_.OutputFiles();
        // After the failure the output must hold the same names and bytes as before, so the
        // builder may not touch the old folder until the sources have passed.
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before, f => Assert.True(f.Value.AsSpan().SequenceEqual(after[f.Key]), f.Key));
    }

    [Fact]
    public void A_map_group_of_more_maps_than_its_list_shows_fails_the_build()
    {
        string maps = folder_.Source("tables/map.tsv");
        // The tab in the prefix matters: "0\t" matches only the row whose id is exactly 0.
        string first = File.ReadAllLines(maps).First(l => l.StartsWith("0\t", StringComparison.Ordinal));
        // Makes copies of map 0 with the ids 90 to 93. Cutting the first character drops the old
        // id "0" and keeps the tab and all other cells, so the copies stay in map 0's group. The
        // message's 9 maps are these 4 and the 5 the group already has.
        File.AppendAllLines(maps, Enumerable.Range(90, 4).Select(id => id + first[1..]));
        Assert.Equal("tables/mapgroup.tsv id 0: the group holds 9 maps; its map list shows 6 at most",
            Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message);
    }

    [Theory]
    [InlineData("4\t", "玄関\t10\t", "tables/heya.tsv id 4: this room is reached by its id as a room of kind 4, but its type is 10")]
    [InlineData("9\t", "上り階段\t8\t", "tables/heya.tsv id 9: this room is reached by its id as a room of kind 9, but its type is 8")]
    public void A_room_reached_by_its_id_of_another_kind_fails_the_build(string id, string kind, string message)
    {
        string rooms = folder_.Source("tables/heya.tsv");
        // Rewrites one room's row: its id, then the given name and kind, then the old cells from
        // the fourth on. Only the second and third cells change, so the row keeps its number of
        // cells and fails for its kind alone.
        File.WriteAllLines(rooms, File.ReadAllLines(rooms).Select(l =>
            l.StartsWith(id, StringComparison.Ordinal) ? id + kind + string.Join('\t', l.Split('\t').Skip(3)) : l));
        Assert.Equal(message, Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message);
    }

    [Fact]
    public void A_required_record_or_a_misplaced_condition_fails_with_its_table_and_id()
    {
        string charas = folder_.Source("tables/charas.tsv");
        // Removes the whole row of character 303, so the failure is about an id that is absent and
        // not about a bad cell.
        File.WriteAllLines(charas, File.ReadAllLines(charas).Where(l => !l.StartsWith("303\t", StringComparison.Ordinal)));
        Assert.Equal("tables/charas.tsv id 303: this id is required and missing",
            Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message);

        // Puts the repository's table back before the next change. Otherwise character 303 would
        // still be missing, and the next build could stop at that rule instead of the one under
        // test. The events table is restored below for the same reason.
        File.Copy(Path.Combine(ContentFolder.RepositoryContent, "tables/charas.tsv"), charas, true);
        string events = folder_.Source("tables/events.tsv");
        File.WriteAllLines(events, File.ReadAllLines(events).Select(l => l.StartsWith("11\t", StringComparison.Ordinal) ? "11\t0\t0,1,100\t2,0" : l));
        Assert.Equal("tables/events.tsv id 11: an event that code starts must carry the condition \"0,0\"",
            Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message);

        File.Copy(Path.Combine(ContentFolder.RepositoryContent, "tables/events.tsv"), events, true);
        // The cell changed below is the fifth, as the index counts from 0. The other cells are
        // written back as they were, so the rows stay valid in every other respect.
        string items = folder_.Source("tables/stage_item.tsv");
        // Items 1 and 2 held at a new game as well as item 0: three would enter the line-up twice each.
        File.WriteAllLines(items, File.ReadAllLines(items).Select(l => l.StartsWith("1\t", StringComparison.Ordinal) || l.StartsWith("2\t", StringComparison.Ordinal)
            ? string.Join('\t', l.Split('\t').Select((c, i) => i == 4 ? "1" : c)) : l));
        Assert.Equal("tables/stage_item.tsv: at most two items may be held at a new game (they enter the line-up twice)",
            Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message);
    }

    /// <summary>
    /// The whole message is compared, so each new cell must break its rule before any other check
    /// stops the build. The message may name another record than the changed one: clearing the near
    /// attack of motion 5 is reported at character 20, who uses it. Some cells are wrong only
    /// beside their neighbours, such as rank 2 after a row of rank 3, and the limited goal fails
    /// because an end of 6,30 no longer covers the year to 12,31.
    /// </summary>
    public static TheoryData<string, int, string, string, string> BadCells => new()
    {
        // table, id, column, new cell, the whole message
        // move 7 is the slimes' only move (their motion's near list); with an item it would draw seb + 2 x type
        { "attack_motion", 7, "item", "5", "tables/charas.tsv id 20: move 7 draws a body pose only type-0 characters have" },
        { "motion", 5, "attackMotion", "", "tables/charas.tsv id 20: motion 5 has no near attack to reach for" },
        { "map_stage", 0, "bgm", "5", "tables/map_stage.tsv id 0: the stage's music 5 is not a music clip of sounds.tsv" },
        { "honbu_rank", 3, "rank", "2", "tables/honbu_rank.tsv id 3: rank 2 does not rise above the row before's 3 (the last row is the top rank)" },
        // the school and the first team map open with the first clear, which a new player's first sortie reaches
        { "events", 45, "termsScript", "0,13,3", "tables/events.tsv id 45: this event opens a home button with the first map's clear: its condition must be \"0,28,0\"" },
        { "events", 21, "termsScript", "0,0", "tables/events.tsv id 21: this event opens a home button with the first map's clear: its condition must be \"0,28,0\"" },
        // an enemy's chest holds a fighter to win, never the secretary the club starts with
        { "charas", 20, "dropReward", "20,1,10&5,2,0", "tables/charas.tsv id 20: its drop table's chest names character 0, which is not a fighter to win (it has no face, or the club starts with it)" },
        // the recycle shops open rank by rank
        { "events", 58, "termsScript", "0,13,2", "tables/events.tsv id 58: a recycle shop opens at a club rank above the shop before's 2: its condition must be \"0,13,<rank>\"" },
        { "events", 57, "termsScript", "0,13,1", "tables/events.tsv id 57: a recycle shop opens at a club rank above the shop before's 1: its condition must be \"0,13,<rank>\"" },
        // every tab of the achievements has a goal a new player meets
        { "zisseki", 0, "valueInit", "5", "tables/zisseki.tsv id 0: the days goal is a normal goal reached on the first day: its type must be 0 and its first target 1 at most" },
        { "zisseki", 6, "type", "0", "tables/zisseki.tsv: no daily goal (type 1) among the fixed counters 0 to 9" },
        { "zisseki", 21, "termScript", "0,34,1,1&0,35,6,30", "tables/zisseki.tsv: no limited goal that runs the whole year (\"0,34,1,1&0,35,12,31\") with a script reward giving an item (19) or a fighter (20)" },
        { "zisseki", 21, "execScript", "8,5", "tables/zisseki.tsv: no limited goal that runs the whole year (\"0,34,1,1&0,35,12,31\") with a script reward giving an item (19) or a fighter (20)" },
        // the ability learning opens with a later clear; the screens' own events say what the screen is for
        { "events", 30, "termsScript", "0,28,0", "tables/events.tsv id 30: the ability learning opens with the clear of a normal map after the first: its condition must be \"0,28,<map>\" naming a normal map other than 0" },
        { "events", 30, "termsScript", "0,28,5", "tables/events.tsv id 30: the ability learning opens with the clear of a normal map after the first: its condition must be \"0,28,<map>\" naming a normal map other than 0" },
        { "events", 42, "execsScript", "4,12", "tables/events.tsv id 42: a screen starts this event on its first visit: its script must open with a talk (\"2,<talk>\")" },
        // a training of one hour, which a clock an hour on finishes
        { "mapgroup", 0, "syugyouHour", "2", "tables/mapgroup.tsv: no type-0 training group (flag 2) whose training takes one hour" },
        { "map", 5, "termsScript", "0,28,2", "tables/map.tsv id 5: the first team map opens with the school: its condition must be \"0,2,45\" or \"0,28,0\"" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_cell_that_breaks_a_rule_of_the_screens_fails_with_its_table_and_id(string table, int id, string column, string cell, string message)
    {
        // The cell is found by the table's id and column name, not by position, so a case survives
        // rows being added or moved. Making the data archive alone is enough here, as these rules
        // are checked on the way to it.
        folder_.SetCell(table, id, column, cell);

        Assert.Equal(message, Assert.Throws<ContentException>(() => folder_.Builder().MakeDataArchive()).Message);
    }

    [Fact]
    public void The_command_builds_into_its_out_folder_and_refuses_a_bad_command_line()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Exit code 0 means the files were built. Code 2 means the command line was refused, once
        // for a seed that is not a number and once for a missing --out.
        Assert.Equal(0, Program.Run(["--out", folder_.Output, "--seed", "3", "--content", folder_.Content], output, error));
        Assert.True(File.Exists(Path.Combine(folder_.Data, "filelist")));
        Assert.Matches(@": \d+ files", output.ToString());

        Assert.Equal(2, Program.Run(["--seed", "x", "--out", folder_.Output], output, error));
        Assert.Equal(2, Program.Run(["--content", folder_.Content], output, error));
        Assert.Contains(Program.Usage, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_catalogue_holds_stamp_1_and_this_game_and_loads_through_the_framework_s_reader()
    {
        byte[] bytes = folder_.Builder().Make()[Builder.AppList];
        var input = new ByteArrayInputStream(bytes);
        // The stream is read in order: the int stamp comes first and the text after it. Reading
        // the text first would take the stamp's bytes as part of the string.
        Assert.Equal(Builder.AppListStamp, StreamUtil.ReadInt(input));
        string[] lines = StreamUtil.ReadString(input)!.Split('\n');
        Assert.Equal(2, lines.Length);
        // The column is found by looking up the heading "0" in the first line, and the game's
        // value is taken from the same position in the second. The test therefore holds even if
        // the columns change order.
        Assert.Equal("318", lines[1].Split(',')[Array.IndexOf(lines[0].Split(','), "0")]);

        // Loads the same bytes again through the framework's own loader, which must give the same
        // stamp and exactly one game.
        DuvizUrurary.Account.GameAppli[] list = DuvizUrurary.Account.ZorviBase.LoadAppList(bytes, out int date);
        Assert.Equal(Builder.AppListStamp, date);
        Assert.Equal(Builder.ProductNumber, Assert.Single(list).Pid);
    }

    [Fact]
    public void The_framework_packs_hold_the_same_ids_in_Japanese_and_English()
    {
        using var jar = new JarInflater(folder_.Builder().Make()[LanguageFiles.FrameworkPackArchive]);
        string ja = Encoding.UTF8.GetString(jar.GetData("ja.csv")!);
        string en = Encoding.UTF8.GetString(jar.GetData("en.csv")!);
        Assert.Contains("\"3\",\"了解\"", ja, StringComparison.Ordinal);
        Assert.Contains("\"3\",\"OK\"", en, StringComparison.Ordinal);

        // Adds id 99 to the Japanese pack only. The English pack then lacks it, and the build must
        // stop instead of shipping packs with different ids.
        File.AppendAllText(folder_.Source("framework-pack/ja.csv"), "\"99\",\"余り\"\n");
        Assert.Contains("its ids differ", Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message, StringComparison.Ordinal);
    }

    // The archive is read back through the framework's archive reader.
    [Fact]
    public void The_data_archive_holds_every_table_and_text_under_its_archive_name()
    {
        using var jar = new JarInflater(folder_.Builder().MakeDataArchive());
        string[] names = jar.GetFiles()!;
        // The count is exact, so adding or removing a table or text in the archive needs a change
        // here too.
        Assert.Equal(24, names.Length);
        Assert.Contains("softkey.txt", names);
        Assert.Contains("levelup_table.txt", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".tsv", StringComparison.Ordinal));
        // The last line carries no line feed, since a reader that splits the text at line feeds
        // would otherwise see an empty row at the end.
        Assert.All(names, n => Assert.False(jar.GetData(n)!.AsSpan().EndsWith("\n"u8), n + " ends with a line feed"));
    }
}
