/*
 * Tests the preference store mostly by writing through one FilePreferences and reading through
 * another over the same folder, so a value that comes back must have passed through
 * preferences.json. Constructing a store stands for a program start, as that is when the file is
 * read; changes reach the disk only through Save. Tests that write files work in a TempFolder of
 * their own. Others feed in prepared bytes, either through the store, which sets a damaged file
 * aside and starts empty, or straight into PreferenceFileFormat.Read, whose exception they
 * inspect.
 */
using System.Text;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class PreferencesTests
{
    /// <summary>
    /// Pairs that a careless text round trip would change: an empty key, characters JSON must
    /// escape, NUL, and lone surrogates. UTF-8 cannot encode a lone surrogate, and .NET's default
    /// encoder replaces it with U+FFFD, so such a string needs its own handling to return equal.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "plain", "value" },
        { "", "an empty key" },
        { "日本語のキー", "かな漢字カナ" },
        { "emoji 😀", "🎮👾" },
        { "quote \" and back\\slash", "line\nbreak\ttab\r\u0000nul" },
        { "\u2028\u2029", "<script>&amp;</script>" },
        { "lone high \uD800 surrogate", "lone low \uDC00 end \uDBFF" },
        { "combining e\u0301", "\uFEFFbom\uFFFF" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Keys_and_texts_of_any_unicode_survive_a_restart(string key, string value)
    {
        using var folder = new TempFolder();
        var first = new FilePreferences(folder.Path);
        first.SetString(key, value);
        // The int goes under a key derived from the same text, so the odd characters are tested
        // beside both value types; the empty key becomes "#int" here.
        first.SetInt(key + "#int", -7);
        first.Save();

        var second = new FilePreferences(folder.Path);

        Assert.Equal(value, second.GetString(key));
        Assert.Equal(-7, second.GetInt(key + "#int"));
    }

    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity,
        float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        using var folder = new TempFolder();
        var first = new FilePreferences(folder.Path);
        first.SetFloat("f", value);
        first.Save();

        // The default, 123f, is none of the tested values, so an entry that got lost cannot pass
        // for one that was read. With the usual default of zero, the 0f case would succeed without
        // any stored value.
        float read = new FilePreferences(folder.Path).GetFloat("f", 123f);

        // Compared as bits because Equals takes -0f (0x80000000) for 0f (0x00000000) and one NaN
        // for any other.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Every_kind_of_change_survives_a_restart()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.Path);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("name", "プレイヤー");
        prefs.SetString("gone", "soon");
        prefs.SetInt("retyped", 5);
        prefs.Save();

        // This second session loads the file and touches only two keys, so its save must also
        // carry over the entries it merely read.
        prefs = new FilePreferences(folder.Path);
        prefs.DeleteKey("gone");
        prefs.SetString("retyped", "now a text");
        prefs.Save();

        var restarted = new FilePreferences(folder.Path);
        Assert.Equal(int.MinValue, restarted.GetInt("min"));
        Assert.Equal(int.MaxValue, restarted.GetInt("max"));
        Assert.Equal(0.75f, restarted.GetFloat("volume"));
        Assert.Equal("プレイヤー", restarted.GetString("name"));
        Assert.False(restarted.HasKey("gone"));
        Assert.Equal("now a text", restarted.GetString("retyped"));
        // A key holds one typed value: the string replaced the int 5, so asking for an int now
        // gives the default, 0.
        Assert.Equal(0, restarted.GetInt("retyped"));

        restarted.DeleteAll();
        restarted.Save();
        var cleared = new FilePreferences(folder.Path);
        Assert.False(cleared.HasKey("min"));
        Assert.False(cleared.HasKey("name"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_an_unchanged_store_writes_nothing()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.Path);
        prefs.SetInt("a", 1);
        // A second store over the folder sees only what was saved, and Save has not run yet.
        Assert.False(new FilePreferences(folder.Path).HasKey("a"));

        prefs.Save();
        // Removing the file behind the store's back makes a later write visible: if the next Save
        // wrote anything, the file would exist again.
        File.Delete(prefs.FilePath);
        prefs.SetInt("a", 1);
        prefs.Save();

        // Setting the value it already had is no change, so nothing was written again.
        Assert.False(File.Exists(prefs.FilePath));
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void The_file_is_readable_json_with_a_format_name_and_version()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.Path);
        prefs.SetString("名前", "太郎");
        prefs.SetInt("count", 3);
        prefs.Save();

        string text = File.ReadAllText(prefs.FilePath, Encoding.UTF8);

        Assert.Contains("\"format\": \"engine-preferences\"", text);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"key\": \"名前\"", text);
        Assert.Contains("\"string\": \"太郎\"", text);
        Assert.Contains("\"int\": 3", text);
        // The folder holds nothing but the file, so a save that succeeds leaves no temporary file
        // behind.
        Assert.Equal(["preferences.json"], folder.Names());
    }

    [Fact]
    public void A_hand_edited_file_is_read()
    {
        using var folder = new TempFolder();
        // Valid content laid out unlike the store's own output: no spaces after colons, and é and
        // 😀 written as escapes, the second as a surrogate pair that must join into one character.
        // Infinity is a string because JSON has no number for it.
        File.WriteAllText(folder.File("preferences.json"), """
            {"format":"engine-preferences","version":1,"entries":[
              {"key":"speed","float":"Infinity"},
              {"key":"level","int":12},
              {"key":"\u00e9","string":"\ud83d\ude00"}
            ]}
            """);

        var prefs = new FilePreferences(folder.Path);

        Assert.Equal(float.PositiveInfinity, prefs.GetFloat("speed"));
        Assert.Equal(12, prefs.GetInt("level"));
        Assert.Equal("😀", prefs.GetString("é"));
    }

    /// <summary>
    /// The faults sit at different depths: bytes that are no JSON, JSON cut short, a wrong header,
    /// and entries that break a rule. 4294967296 is 2 to the power 32, so cutting it down to 32
    /// bits would silently give 0 instead of an error.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37] },
        { "torn", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[{\"key\":\"a\",\"in") },
        { "another format", Encoding.UTF8.GetBytes("{\"format\":\"something else\",\"version\":1,\"entries\":[]}") },
        { "a newer version", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":2,\"entries\":[]}") },
        { "two types", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[{\"key\":\"a\",\"int\":1,\"string\":\"x\"}]}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[{\"key\":\"a\",\"int\":4294967296}]}") },
        { "a key twice", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[{\"key\":\"a\",\"int\":1},{\"key\":\"a\",\"int\":2}]}") },
        { "no key", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[{\"int\":1}]}") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1,2,3]") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] file)
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        File.WriteAllBytes(path, file);
        var log = new RecordingEngineLog();

        var prefs = new FilePreferences(folder.Path, log);

        // Some cases do contain a readable "a", such as the first of the two duplicates, so this
        // shows that a damaged file is refused whole and not read up to its fault. The label only
        // names the case when the check fails.
        Assert.False(prefs.HasKey("a"), what);
        Assert.Equal(path + ".damaged-1", prefs.DamagedFileKeptAs);
        Assert.Equal(file, File.ReadAllBytes(path + ".damaged-1"));
        string warning = Assert.Single(log.Messages(EngineLogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains(".damaged-1", warning);

        // The store works on: the next save writes a good file beside the kept one.
        prefs.SetInt("a", 9);
        prefs.Save();
        Assert.Equal(9, new FilePreferences(folder.Path).GetInt("a"));
        // Names sorts ordinally, so the plain name comes before the longer one that starts with
        // it.
        Assert.Equal(["preferences.json", "preferences.json.damaged-1"], folder.Names());
    }

    /// <summary>
    /// Puts raw bytes between two encoded texts. Malformed UTF-8 cannot be held in a C# string, so
    /// the head stops inside an open JSON string, the bytes land there, and the tail closes it.
    /// </summary>
    private static byte[] Bytes(string head, byte[] middle, string tail) => [.. Encoding.UTF8.GetBytes(head), .. middle, .. Encoding.UTF8.GetBytes(tail)];

    /// <summary>
    /// A valid header up to the opened entries array; a case adds its entry and closes the document
    /// with "]}".
    /// </summary>
    private const string Head = "{\"format\":\"engine-preferences\",\"version\":1,\"entries\":[";

    // The parser checks a string's UTF-8 and a value's type only when asked; every such fault is still a damaged file.
    public static TheoryData<string, byte[], string> MisreadFiles => new()
    {
        { "a format name that is not UTF-8", Bytes("{\"format\":\"", [0xFF], "\"}"), "not a preference file" },
        { "a key that is not UTF-8", Bytes(Head + "{\"key\":\"", [0xC3], "\",\"int\":1}]}"), "entry 0: \"key\" is not well-formed Unicode" },
        { "a text that is not UTF-8", Bytes(Head + "{\"key\":\"a\",\"string\":\"", [0xED, 0xA0, 0x80], "\"}]}"), "entry 0: \"string\" is not well-formed Unicode" },
        { "a float name that is not UTF-8", Bytes(Head + "{\"key\":\"a\",\"float\":\"", [0xFE], "\"}]}"), "entry 0: \"float\" is not well-formed Unicode" },
        { "an escaped lone surrogate", Encoding.UTF8.GetBytes(Head + "{\"key\":\"\\uD800\",\"int\":1}]}"), "entry 0: \"key\" is not well-formed Unicode" },
        { "an int that is a string", Encoding.UTF8.GetBytes(Head + "{\"key\":\"\",\"int\":\"\"}]}"), "entry 0: \"int\" is not a 32-bit integer" },
        { "a version that is a string", Encoding.UTF8.GetBytes("{\"format\":\"engine-preferences\",\"version\":\"1\",\"entries\":[]}"), "the format version is missing" },
    };

    [Theory]
    [MemberData(nameof(MisreadFiles))]
    public void Text_that_is_not_utf8_and_values_of_the_wrong_type_are_damaged_files(string what, byte[] file, string message)
    {
        // Calls the reader directly because the store would turn the failure into a warning. The
        // exact type matters: Assert.Throws accepts no other exception, so one leaking from the
        // JSON parser fails the test.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => PreferenceFileFormat.Read(file));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Each_damaged_file_gets_its_own_number()
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        File.WriteAllText(path, "first");
        // Constructing the store is what moves the bad file aside, which frees the path for the
        // second one.
        _ = new FilePreferences(folder.Path);
        File.WriteAllText(path, "second");

        var prefs = new FilePreferences(folder.Path);

        // Number 1 is taken by the first copy, so the second file gets 2 and the earlier copy
        // keeps its content.
        Assert.Equal(path + ".damaged-2", prefs.DamagedFileKeptAs);
        Assert.Equal("first", File.ReadAllText(path + ".damaged-1"));
        Assert.Equal("second", File.ReadAllText(path + ".damaged-2"));
    }

    [Fact]
    public void A_failed_save_names_the_file_and_keeps_the_changes_for_the_next_try()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.Path);

        // A folder where the file should be: the rename over it cannot succeed.
        Directory.CreateDirectory(prefs.FilePath);
        prefs.SetInt("a", 1);
        var error = Assert.Throws<IOException>(prefs.Save);
        Assert.Contains(prefs.FilePath, error.Message);
        // The changes must stay pending after the failure; otherwise the retry below would take
        // the store for unchanged and write nothing.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.False(File.Exists(prefs.FilePath + AtomicFile.TemporarySuffix));

        // This overload deletes only an empty folder, so it also shows that the failed save put
        // nothing inside.
        Directory.Delete(prefs.FilePath);
        prefs.Save();
        Assert.Equal(1, new FilePreferences(folder.Path).GetInt("a"));
    }

    [Fact]
    public void A_value_asked_for_as_another_type_or_missing_gives_the_default()
    {
        // Runs the same checks on both implementations through their interface. The file store
        // gets a name that cannot exist yet and is not saved, so it starts empty and leaves
        // nothing in the shared temp folder.
        foreach (IPreferences prefs in new IPreferences[] { new MemoryPreferences(), new FilePreferences(Path.GetTempPath(), fileName: "unused-" + Guid.NewGuid().ToString("N")) })
        {
            prefs.SetInt("i", 4);
            prefs.SetFloat("f", 2.5f);
            prefs.SetString("s", "text");

            Assert.Equal(4, prefs.GetInt("i"));
            // Numbers are not converted between types: the stored int 4 read as a float gives the
            // default -1f, not 4f.
            Assert.Equal(-1f, prefs.GetFloat("i", -1f));
            Assert.Equal("d", prefs.GetString("i", "d"));
            Assert.Equal(-1, prefs.GetInt("f", -1));
            Assert.Equal(-1, prefs.GetInt("s", -1));
            Assert.Equal(8, prefs.GetInt("missing", 8));
            Assert.True(prefs.HasKey("s"));
            Assert.Throws<ArgumentNullException>(() => prefs.SetString("n", null!));
            Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        }
    }

    [Fact]
    public void The_file_name_must_be_a_plain_name()
    {
        // Combined with the folder, either name would lead out of it: the first to a file in the
        // parent, the second to the parent itself.
        Assert.Throws<ArgumentException>(() => new FilePreferences(Path.GetTempPath(), fileName: "../escape.json"));
        Assert.Throws<ArgumentException>(() => new FilePreferences(Path.GetTempPath(), fileName: ".."));
    }
}
