using System.Globalization;
using DuvizUrurary.IO;
using Game.Data;
using Packer;

namespace Game.Tests.Data;

/// <summary>
/// A small, consistent data archive: one or two records of every table whose ids all resolve, and the text files.
/// A test replaces whole files or builds its own lines with the row makers, whose columns default to values that
/// read.
/// </summary>
internal static class SampleData
{
    /// <summary>A line of a table: the default cells with some columns replaced.</summary>
    public static string Row(string[] defaults, int id, params (int Column, object Value)[] cells)
    {
        string[] row = [.. defaults];
        row[0] = id.ToString(CultureInfo.InvariantCulture);
        foreach ((int column, object value) in cells)
        {
            row[column] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        return string.Join('\t', row);
    }

    public static string Chara(int id, params (int, object)[] cells) => Row(CharaCells, id, cells);

    public static string Move(int id, params (int, object)[] cells) => Row(MoveCells, id, cells);

    public static string Motion(int id, params (int, object)[] cells) => Row(MotionCells, id, cells);

    public static string Ability(int id, params (int, object)[] cells) => Row(AbilityCells, id, cells);

    public static string Kosei(int id, params (int, object)[] cells) => Row(KoseiCells, id, cells);

    public static string Group(int id, params (int, object)[] cells) => Row(GroupCells, id, cells);

    public static string Map(int id, params (int, object)[] cells) => Row(MapCells, id, cells);

    public static string Stage(int id, params (int, object)[] cells) => Row(StageCells, id, cells);

    public static string Enemy(int id, params (int, object)[] cells) => Row(EnemyCells, id, cells);

    public static string Item(int id, params (int, object)[] cells) => Row(ItemCells, id, cells);

    public static string Guide(int id, params (int, object)[] cells) => Row(GuideCells, id, cells);

    public static string Lines(params string[] lines) => string.Join('\n', lines);

    private static readonly string[] CharaCells =
    [
        "0", "剣士", "0", "0", "0", "0", "1", "50", "1", "0", "10", "100", "100",
        "10", "509", "5", "100", "8", "200", "6", "150", "4", "90", "3", "80", "2", "40",
        "5", "10", "0", "50,1,10&10,2,1", "-1", "0", "10", "0", "100", "1", "2", "-1", "30", "0", "0", "1",
    ];

    private static readonly string[] MoveCells =
    [
        "0", "パンチ", "0", "0", "0", "0", "1", "0", "0", "10", "0", "0", "0", "1", "0", "5", "3", "1.5", "0",
        "0", "0", "0", "-1", "0", "0", "殴る", "127", "1",
    ];

    private static readonly string[] MotionCells = ["0", "2", "100", "100,0", "", "1"];

    private static readonly string[] AbilityCells =
        ["0", "体力", "0", "1", "1", "15", "0", "0", "-1", "0", "HP+<0>", "100", "1"];

    private static readonly string[] KoseiCells = ["0", "熱血", "1", "燃える", "5,0", "1"];

    private static readonly string[] GroupCells = ["0", "草原", "0", "1", "1", "2", "10", "1", "10", "3"];

    private static readonly string[] MapCells =
        ["0", "はじまり", "0", "0", "4", "1", "7", "10", "3", "0", "1", "", "", "60", "", "0", "0", "", "1"];

    private static readonly string[] StageCells = ["0", "0", "1", "0", "46", "0", "0", "1"];

    private static readonly string[] EnemyCells = ["0", "0", "0", "0", "0", "0", "0", "0", "0", "0", "", "0", "1"];

    private static readonly string[] ItemCells =
    [
        "0", "やくそう", "5", "0", "0", "1", "0", "10", "14", "10", "0", "0", "-1", "回復", "回復した", "", "-1", "-1",
        "", "1",
    ];

    private static readonly string[] GuideCells = ["0", "ヒント", "", "", "1"];

    /// <summary>The files of the sample archive by name, in the boot order.</summary>
    public static Dictionary<string, string> Files() => new(StringComparer.Ordinal)
    {
        ["manual.txt"] = "遊び方1|遊び方2",
        ["talk.txt"] = "こんにちは|さようなら",
        ["news.txt"] = "0\tお知らせ\t本文",
        ["events.txt"] = Lines("0\t0\t\t2,0", "1\t0\t0,1,100\t0,100"),
        ["evtmsgs.txt"] = "0&メッセージ",
        ["strtbl.txt"] = "一\n二",
        ["charas.txt"] = Lines(Chara(0), Chara(1, (1, "スライム"), (2, 2)), Chara(300), Chara(310)),
        ["mapgroup.txt"] = Group(0),
        ["stage_item.txt"] = Lines(Item(0), Item(1, (2, 0), (16, 0))),
        ["attack_motion.txt"] = Lines(Move(0), Move(1, (3, 3))),
        ["map.txt"] = Map(0),
        ["map_stage.txt"] = Stage(0),
        ["map_enemy.txt"] = Enemy(0, (2, 1)),
        ["sakusen.txt"] = "0\t目の前\t0\t1\t1",
        ["nouryoku.txt"] = Ability(0),
        ["kosei.txt"] = Kosei(0),
        ["motion.txt"] = Motion(0, (3, "70,0&30,1")),
        ["honbu_rank.txt"] = Lines("0\t1\t100\t10\t20", "1\t2\t200\t12\t22"),
        ["levelup_table.txt"] = Lines("0\t0\t1\t10\t0", "1\t0\t2\t20\t0"),
        ["zisseki.txt"] = "0\tログイン\t0\t0\t\t10\t10\t-1\t0\t10\t\t1",
        ["heya.txt"] = "0\t空き\t0\t0\t1\t1\t1\t0\t0\t説明\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t1",
        ["yuudou.txt"] = Guide(0),
    };

    /// <summary>
    /// The rows of the characters a new game's first fighters and the save tests' further residents are made of
    /// (300 to 330), as the character table a game state without an archive holds.
    /// </summary>
    public static Character?[] FirstCharacters() =>
        DataTables.AdjustDataList([.. new[] { 300, 310, 320, 330 }.Select((id, i) => new Character(i, Chara(id)))]);

    /// <summary>The archive bytes of the sample files with some replaced (a null text leaves the file out).</summary>
    public static byte[] Archive(params (string File, string? Text)[] changes)
    {
        Dictionary<string, string> files = Files();
        foreach ((string file, string? text) in changes)
        {
            if (text is null)
            {
                files.Remove(file);
            }
            else
            {
                files[file] = text;
            }
        }
        var archive = new ArchiveBuilder();
        foreach ((string name, string text) in files)
        {
            archive.AddText(name, text);
        }
        return archive.ToArray();
    }

    /// <summary>A registered game state holding the sample tables with some files replaced.</summary>
    public static AppData Load(params (string File, string? Text)[] changes)
    {
        AppData app = AppData.CreateForTests();
        app.LoadData(new JarInflater(Archive(changes)));
        return app;
    }
}
