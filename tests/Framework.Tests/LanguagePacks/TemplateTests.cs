/*
 * Feeds a small packaged record table to Language.MakeLangPackTemplate and checks the pack text it
 * returns, the file name and the optional second text. The constructor registers the table under
 * both template names and sets static Config and Language state, so the tests belong to the
 * shared-globals collection. Make calls the generator directly, and one test loads its output back
 * to prove the formulas. The separate-mode test runs inside a hosted application instead, where
 * the language comes from the emulation preference.
 */
using System.Text;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>The pack a translator starts from: header, records, name formulas and the packaged packs' wording.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TemplateTests : PackTestBase
{
    /// <summary>
    /// A line starting with commas continues the record above it. Records 2, 3 and 7 differ from an
    /// earlier wording just by their ending, which turns them into formulas. Record 5 has tags with
    /// nothing between them, so it is left out together with its continuation line, and the
    /// numbering keeps the gap.
    /// </summary>
    private const string Template =
        "1,items,0-0,Sword+1\n2,items,1-0,Sword+2\n3,items,2-0,Sword+3\n" +
        "4,items,3-0,<po=1><po=1>Shield</po>\n,,,said \"hi\"\n" +
        "5,items,4-0,<po=2></po>\n,,,dropped with its record\n" +
        "6,items,5-0,Axe\n7,items,6-0,Axe+1\n";

    public TemplateTests()
    {
        Config.DEBUG = false;
        // The hyphen is deliberate input: the expected file names start with "output", so it must
        // be dropped on the way.
        Config.OUTPUT_CSV_NAME = "out-put";
        Packaged(Language.TEMPLATE_EN, Template);
        Packaged(Language.TEMPLATE_JA, Template);
        Language.EmulatedCodeSource = () => null;
    }

    private static string Make(bool japanese, int version, out string file, out string? copy, bool separate = false)
    {
        Language.MakeLangPackTemplate(japanese, version, out file, out string data, out copy, separate);
        return data;
    }

    [Fact]
    public void An_English_template_has_its_header_records_and_name_formulas()
    {
        string pack = Make(false, 5, out string file, out string? copy);
        // MID(#00001,1,-2) takes the wording from its first character and leaves off the last two,
        // so "Sword+1" gives "Sword" and '+2' completes record 2. Record 7 appends to the whole of
        // record 6 and needs no end argument. The version counts hundredths, so 5 becomes 0.05,
        // and quotes inside a text are doubled.
        Assert.Equal(
            "\"@title\",\"English\"\n\"@language\",\"en-US\"\n\"@scale\",\"auto\"\n\"@appli\",\"" + Config.PID + " - Do not change\"\n" +
            "\"@version\",\"0.05 - Do not change\"\n\"@author\",\"pelmarine\"\n" +
            "\"#00001\",\"Sword+1\"\n\"#00002\",\"=MID(#00001,1,-2)&'+2'\"\n\"#00003\",\"=MID(#00001,1,-2)&'+3'\"\n" +
            "\"#00004\",\"Shield\"\n,\"said \"\"hi\"\"\"\n\"#00006\",\"Axe\"\n\"#00007\",\"=MID(#00006,1)&'+1'\"",
            pack);
        Assert.Null(copy);
        Assert.Equal("output.csv", file);
    }

    [Fact]
    public void The_written_formulas_load_into_the_wording_they_stand_for()
    {
        StandardFixtures(Template);
        // Just the two base wordings are translated. Record 3 must then follow through its
        // formula: "Épée+1" without its last two characters, plus "+3". A replacement that matched
        // nothing would leave the English text and fail the checks below.
        string pack = Make(false, 123, out _, out _).Replace("\"#00001\",\"Sword+1\"", "\"#00001\",\"Épée+1\"", StringComparison.Ordinal)
            .Replace("\"#00006\",\"Axe\"", "\"#00006\",\"Hache\"", StringComparison.Ordinal);
        Language.LoadLanguagePack(Encoding.UTF8.GetBytes(pack), null);
        Assert.Equal(["Épée+3"], Lines(3));
        Assert.Equal(["Hache+1"], Lines(7));
        Assert.Equal("1.23", Language.VersionText(123));
    }

    [Fact]
    public void An_emulated_code_names_the_pack_and_its_file()
    {
        // The emulated code wins over the japanese flag passed as true. Once MakeFile clears the
        // code, the same flag gives the _ja name.
        Language.EmulatedCodeSource = () => "zh-TW";
        string pack = Make(true, 2412, out string file, out _);
        Assert.StartsWith("\"@title\",\"繁體字\"\n\"@language\",\"zh-TW\"", pack, StringComparison.Ordinal);
        Assert.Equal("output_tc.csv", file);
        Assert.Equal("output_ja.csv", Assert.IsType<string>(MakeFile(true)));
    }

    private string MakeFile(bool japanese)
    {
        Language.EmulatedCodeSource = () => null;
        Make(japanese, 1, out string file, out _);
        return file;
    }

    [Fact]
    public void In_separate_mode_records_a_packaged_pack_translates_go_to_the_second_text()
    {
        // The archive pairs a template of records 4 and 6 with their French texts. Record 4 has
        // wording of its own and moves to the second text; record 6 is the reference "=#4", so it
        // stays in the main text in its source wording.
        PackagedArchive(Language.LANGUAGE_ARCHIVE,
            ("fr/" + Language.TEMPLATE_JA, "4,items,3-0,<po=1><po=1>Shield</po>\n,,,said \"hi\"\n6,items,5-0,Axe\n"),
            ("fr/pack_fr.csv", "\"@title\",\"Français\"\n\"@language\",\"fr\"\n\"@author\",\"someone\"\n\"#4\",\"Bouclier\"\n,\"a dit\"\n\"#6\",\"=#4\""));
        var prefs = new Engine.Storage.MemoryPreferences();
        using var host = new TestSupport.TestHost(new TestApplication(), new Engine.Headless.HeadlessOptions { Preferences = prefs });
        prefs.SetString(DuvizUrurary.Lang.JLocale.LanguageEmulationKey, "fr-FR");
        // Start-up has already asked for the locale, and the answer is kept. Without this reset
        // after the preference is written, fr-FR would not be seen.
        DuvizUrurary.Lang.JLocale.ResetForTests();
        string? copy = null;
        string file = "";
        string pack = host.Invoke(() =>
        {
            Language.MakeLangPackTemplate(true, 1, out file, out string data, out copy, true);
            return data;
        });
        Assert.Equal("output_fr.csv", file);
        Assert.DoesNotContain("#00004", pack, StringComparison.Ordinal);
        Assert.Contains("\"#00006\",\"Axe\"", pack, StringComparison.Ordinal); // its packaged wording is a reference
        Assert.NotNull(copy);
        Assert.Contains("\"@title\",\"Français\"", copy, StringComparison.Ordinal);
        Assert.EndsWith("\"#00004\",\"Bouclier\"\n,\"a dit\"", copy, StringComparison.Ordinal);
    }
}
