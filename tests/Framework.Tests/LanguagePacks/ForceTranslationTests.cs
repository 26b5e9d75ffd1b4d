/*
 * Checks the mode that StartForceTranslation switches on: text pairs are learned by laying the
 * Japanese and English copies of a data file side by side, and pattern rules rewrite further
 * texts. The tests write the archive or the rule file first and then call StartMode, which leaves
 * its result in static fields of Language.
 */
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>The developer mode that learns cell pairs from the data files and rewrites texts by rules.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ForceTranslationTests : PackTestBase
{
    /// <summary>
    /// The method is not public, so it is found by name, and a rename shows only when the tests
    /// run. Invoke wraps what it throws, which is why the failure test accepts any exception type.
    /// </summary>
    private static readonly System.Reflection.MethodInfo Start =
        typeof(Language).GetMethod("StartForceTranslation", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    public ForceTranslationTests() => StandardFixtures();

    private static void StartMode() => Start.Invoke(null, null);

    [Fact]
    public void Pairs_are_learned_from_both_languages_of_the_data_files()
    {
        Packaged(Language.FORCE_TRANSLATION_ARCHIVE, Archive(
            ("japanese.lproj/items.txt", "剣\t" + new string('長', 128) + "\t改\n行\tlatin\t盾\t同じ"),
            ("english.lproj/items.txt", "Sword\tLong\tA\nB\tlatin2\tShield\t同じ"),
            ("japanese.lproj/only.txt", "只\tx")));
        // Only the first rule survives: the comment and the blank line are passed over, "[broken"
        // is no valid regular expression and is logged, and the last line has no pattern. The
        // doubled tab between pattern and replacement does no harm.
        Packaged(Language.FORCE_TRANSLATION_RULES, "// rules\n\n^(\\w+) of (\\w+)$\t\t$2 $1\n[broken\tx\n\tempty pattern\n");
        Language.SetTextTable([["剣", "Blade"]]);

        StartMode();

        Assert.True(Language.forceTranslateEnable_);
        Assert.Equal("Blade", Language.TranslateText("剣", false)); // the game's row keeps precedence
        Assert.Equal("Shield", Language.TranslateText("盾", false));
        Assert.Equal("改\n行", Language.TranslateText("改\n行", false)); // a cell with a line feed is not learned
        // only.txt has no English copy, so there is nothing to pair this cell with.
        Assert.Equal("只", Language.TranslateText("只", false));
        Assert.Equal([["^(\\w+) of (\\w+)$", "$2 $1"]], Language.forceTranslateTable_!);
        Assert.Contains(LogLines, l => l.Contains("[broken", StringComparison.Ordinal));
        Assert.Equal("Dragon Knight", Language.TranslateText("Knight of Dragon", false));
        Assert.Equal("Shield", Language.TranslateText("\b盾\b", false)); // marked texts are translated too
    }

    [Fact]
    public void With_a_Japanese_base_no_pairs_are_learned_and_only_Latin_1_rules_are_taken()
    {
        DuvizUrurary.Util.Config.LANGUAGE = Language.JAPANESE;
        Language.ResetState();
        // No archive is packaged here, and the mode still starts. The first rule is dropped
        // because its pattern lies outside Latin-1.
        Packaged(Language.FORCE_TRANSLATION_RULES, "剣\tBlade\nab\tcd");
        StartMode();
        Assert.Equal([["ab", "cd"]], Language.forceTranslateTable_!);
    }

    [Fact]
    public void The_packs_records_are_put_back_when_learning_fails()
    {
        Load("@language,fr\n#1,Salut");
        var records = Language.langPackRecords_;
        // Three bytes are no readable archive, so learning fails after a pack is already in place.
        Packaged(Language.FORCE_TRANSLATION_ARCHIVE, new byte[] { 1, 2, 3 });
        Assert.ThrowsAny<Exception>(StartMode);
        Assert.Same(records, Language.langPackRecords_);
        File.Delete(Path.Combine(PackagedData(), Language.FORCE_TRANSLATION_ARCHIVE));
        Assert.ThrowsAny<Exception>(StartMode);
    }
}
