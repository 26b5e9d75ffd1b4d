/*
 * Times the conversion of a generated tab-separated file whose pack is put together in memory.
 * Setup writes the file and a matching template, has Language parse the template, gives the
 * records their translations, and sets the result into Language's private static fields by
 * reflection. ConvertLanguagePack depends on that static state, so Setup must run first.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Util;
using Language = DuvizUrurary.Language.Language;

namespace Bench;

/// <summary>
/// A 2 MB data file of 20,000 lines, one in a hundred carrying a pack record, put through the pack's data-file
/// conversion, against a baseline that decodes the same bytes, splits them at the line separator, joins and encodes
/// them. The conversion should stay within twice the baseline.
/// </summary>
[MemoryDiagnoser]
public class LanguagePackConvertBench
{
    private const int Lines = 20_000;

    private byte[] data_ = [];

    [GlobalSetup]
    public void Setup()
    {
        Config.PRINT = false;
        var file = new StringBuilder();
        var template = new StringBuilder();
        var filler = new string('x', 60);
        for (int i = 0; i < Lines; i++)
        {
            string source = "名前" + i.ToString(CultureInfo.InvariantCulture);
            file.Append(i.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(source).Append('\t').Append(filler).Append("\t説明文の欄");
            // The last line gets no separator, so splitting yields exactly 20,000 lines with no
            // empty one at the end.
            if (i + 1 < Lines)
            {
                file.Append('\n');
            }
            if (i % 100 == 0)
            {
                int id = i / 100 + 1;
                // Row 200, for example, gives "3,items,200-1,名前200"; the closing text must equal
                // the row's second column.
                template.Append(id.ToString(CultureInfo.InvariantCulture)).Append(",items,").Append(i.ToString(CultureInfo.InvariantCulture))
                    .Append("-1,").Append(source).Append('\n');
            }
        }
        data_ = Encoding.UTF8.GetBytes(file.ToString());
        var map = Language.ReadTemplate(template.ToString(), out Language.LangPackRecord?[] records);
        foreach (Language.LangPackRecord? r in records)
        {
            r?.To.Add("Name " + r.Id.ToString(CultureInfo.InvariantCulture));
        }
        const BindingFlags Static = BindingFlags.NonPublic | BindingFlags.Static;
        Type type = typeof(Language);
        // The member names are plain strings, so renaming one in Language still compiles but makes
        // Setup fail here with a null reference.
        type.GetField("langPackRecords_", Static)!.SetValue(null, records);
        type.GetField("langPackLines_", Static)!.SetValue(null, type.GetMethod("BuildRecordIndex", Static)!.Invoke(null, [map]));
        // The key matches the template's "items" and the name in "items.txt"; the two characters
        // are the separators used to build the file.
        type.GetField("langPackFormats_", Static)!.SetValue(null, new Dictionary<string, Language.LangPackFormat>
        {
            ["items"] = new("items", '\n', '\t'),
        });
    }

    [Benchmark(Baseline = true)]
    public int DecodeSplitJoinEncode()
    {
        string text = Encoding.UTF8.GetString(data_);
        string[] lines = text.Split('\n');
        return Encoding.UTF8.GetBytes(string.Join('\n', lines)).Length;
    }

    [Benchmark]
    public int ConvertLanguagePack() => Language.ConvertLanguagePack("items.txt", data_)!.Length;
}
