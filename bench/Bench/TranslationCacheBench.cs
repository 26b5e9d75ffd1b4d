using System.Globalization;
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Util;
using Language = DuvizUrurary.Language.Language;

namespace Bench;

/// <summary>
/// One frame's worth of drawn texts: 200 distinct texts translated again after their first frame, so every call is a
/// cache hit, against a plain dictionary lookup of the same texts. A hit should cost within three times the lookup
/// and allocate nothing (the allocation column reads "-"). Beside it, one text that no table knows, looked up through
/// the text table, the built-in table, the soft labels and the multi-language table with the cache emptied first.
/// </summary>
[MemoryDiagnoser]
public class TranslationCacheBench
{
    private const int Texts = 200;

    private string[] texts_ = [];
    private Dictionary<string, string> dictionary_ = [];

    [GlobalSetup]
    public void Setup()
    {
        Config.PRINT = false;
        Config.LANGUAGE = Language.ENGLISH;
        texts_ = [.. Enumerable.Range(0, Texts).Select(i => "画面の文章その" + i.ToString(CultureInfo.InvariantCulture))];
        string[][] rows = [.. texts_.Select((t, i) => new[] { t, "On-screen text " + i.ToString(CultureInfo.InvariantCulture) })];
        dictionary_ = rows.ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);
        Language.SetTextTable([.. rows.Select(r => (string[])r.Clone())]);
        Language.SetSoftLabelTable([["決定", "OK"], ["戻る", "Back"]]);
        Language.MakeBuiltInMultiLangTable();
        foreach (string text in texts_)
        {
            _ = Language.TranslateText(text, false);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Texts)]
    public int DictionaryLookup()
    {
        int length = 0;
        foreach (string text in texts_)
        {
            length += dictionary_[text].Length;
        }
        return length;
    }

    [Benchmark(OperationsPerInvoke = Texts)]
    public int CachedTranslation()
    {
        int length = 0;
        foreach (string text in texts_)
        {
            length += Language.TranslateText(text, false)!.Length;
        }
        return length;
    }

    [Benchmark]
    public string? MissThroughEveryTable()
    {
        Language.ClearCache();
        return Language.TranslateText("どの表にも載っていない文章", false);
    }
}
