using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Data;

/// <summary>
/// Reads the table files of the data archive: one record per line (line n has line number n, counted from 0),
/// stored at the index of its id. Any fault raises <see cref="TableFormatException"/> naming the file and the line.
/// </summary>
public static class DataTables
{
    /// <summary>The lines of a file of the archive; a missing file is an error.</summary>
    public static string[] ReadLines(JarInflater archive, string file)
    {
        ArgumentNullException.ThrowIfNull(archive);
        return StringUtil.LoadStringArray(archive, file)
               ?? throw new TableFormatException($"{file}: missing from the data archive") { File = file, Reason = "missing from the data archive" };
    }

    /// <summary>
    /// Every line of <paramref name="file"/> made into a record by <paramref name="make"/> (line number, line),
    /// placed by id as <see cref="AdjustDataList{T}"/> places them.
    /// </summary>
    public static T?[] Load<T>(JarInflater archive, string file, Func<int, string, T> make) where T : BaseData =>
        Load(archive, file, make, out _);

    /// <summary>The same, with the number of lines read.</summary>
    public static T?[] Load<T>(JarInflater archive, string file, Func<int, string, T> make, out int lineCount) where T : BaseData
    {
        ArgumentNullException.ThrowIfNull(make);
        string[] lines = ReadLines(archive, file);
        lineCount = lines.Length;
        var list = new T[lines.Length];
        for (int n = 0; n < lines.Length; n++)
        {
            try
            {
                list[n] = make(n, lines[n]);
            }
            catch (TableFormatException e) when (e.File is null)
            {
                throw e.At(file, n + 1);
            }
        }
        return AdjustDataList(list);
    }

    /// <summary>
    /// A new array as long as the largest id plus one, with every record at the index of its id, in list order, so
    /// that of two records with the same id the later one stays; slots no id names stay empty.
    /// </summary>
    public static T?[] AdjustDataList<T>(IReadOnlyList<T> list) where T : BaseData
    {
        ArgumentNullException.ThrowIfNull(list);
        int max = -1;
        foreach (T record in list)
        {
            max = Math.Max(max, record.id_);
        }
        var result = new T?[max + 1];
        foreach (T record in list)
        {
            result[record.id_] = record;
        }
        return result;
    }

    /// <summary>
    /// The entries of a text file of the archive ("manual.txt", "talk.txt", "news.txt", "evtmsgs.txt"): its whole
    /// text split at "|"; a missing file is an error.
    /// </summary>
    public static string[] ReadEntries(JarInflater archive, string file)
    {
        ArgumentNullException.ThrowIfNull(archive);
        InputStream stream = archive.GetInputStream(file)
            ?? throw new TableFormatException($"{file}: missing from the data archive") { File = file, Reason = "missing from the data archive" };
        try
        {
            return JString.New(StreamUtil.Read(stream)).Split('|');
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>
    /// The event string table ("strtbl.txt"): line n is entry n, trimmed; empty lines stay, so numbering never
    /// shifts. A missing file is an error.
    /// </summary>
    public static string[] ReadStringTable(JarInflater archive, string file)
    {
        string[] lines = ReadLines(archive, file);
        return [.. lines.Select(line => line.Trim())];
    }

    /// <summary>Forgets what the tables remember between uses: the game state, the string table, the remembered items.</summary>
    internal static void ResetForTests()
    {
        Character.apdat_ = null;
        AttackMotionData.apdat_ = null;
        NouryokuData.apdat_ = null;
        KoseiData.apdat_ = null;
        MapGroupData.apdat_ = null;
        MapData.apdat_ = null;
        MapStageData.apdat_ = null;
        MapEnemyData.apdat_ = null;
        StageItemData.apdat_ = null;
        YuudouTextData.apdat_ = null;
        ZissekiData.apdat_ = null;
        EventData.ResetStringTable();
        StageItemData.ResetRemembered();
    }
}
