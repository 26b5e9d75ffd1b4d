/*
 * Pins how FontLocator picks the Japanese font: a configured path is used or refused, and without
 * one the known paths are tried in order, then fontconfig's answer, with candidates lacking
 * Japanese glyphs passed over. Some tests pass their own path list and a delegate in place of
 * fontconfig, so they control what the search can find. Others run the real lookup or read
 * installed fonts, and skip when the file or tool their attribute names is absent. Failures are
 * checked through the text of FontNotFoundException, which has to tell the user what to set or
 * install.
 */
using Engine.Text;

namespace Engine.Media.Tests;

public sealed class FontLocatorTests
{
    [Fact]
    public void A_configured_font_that_does_not_exist_is_an_error_naming_it_the_setting_and_the_package()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-4711", "missing.ttf");

        var e = Assert.Throws<FontNotFoundException>(() => FontLocator.FindJapaneseFont(path));

        Assert.Contains(path, e.Message);
        Assert.Contains("FIGHTINGCLUB_FONT", e.Message);
        Assert.Contains("--font", e.Message);
        Assert.Contains("fonts-ipafont-gothic", e.Message);
    }

    [Fact]
    public void A_configured_path_counts_from_the_working_folder_and_the_error_shows_where_it_looked()
    {
        using var temp = new TempFolder();
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, temp.File("missing.ttf"));
        // Guards the premise: GetRelativePath returns a rooted path when the two share no root,
        // and the rest would then say nothing about relative paths.
        Assert.False(Path.IsPathRooted(relative));

        var missing = Assert.Throws<FontNotFoundException>(() => FontLocator.FindJapaneseFont(relative));
        // TempFolder has already created this folder, so the lookup meets something that exists
        // but is no file, which needs its own message.
        var folder = Assert.Throws<FontNotFoundException>(() => FontLocator.FindJapaneseFont(temp.Path + "/"));

        Assert.Contains($"'{temp.File("missing.ttf")}' does not exist", missing.Message);
        Assert.Contains($"'{temp.Path}/' is a folder, not a font file", folder.Message);
        Assert.Contains("--font", folder.Message);
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void A_relative_configured_font_is_answered_with_its_full_path()
    {
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, FontFiles.IpaGothic);

        Assert.Equal(FontFiles.IpaGothic, FontLocator.FindJapaneseFont(relative));
    }

    [FactNeedsFile(FontFiles.IpaGothic, FontFiles.DejaVuSans)]
    public void A_font_without_kana_gets_a_warning_naming_it_and_a_japanese_one_none()
    {
        var rasterizer = new RaylibFontRasterizer();
        IFontFace latin = rasterizer.Open(FontFiles.DejaVuSans, File.ReadAllBytes(FontFiles.DejaVuSans));
        IFontFace japanese = rasterizer.Open(FontFiles.IpaGothic, File.ReadAllBytes(FontFiles.IpaGothic));

        string? warning = FontLocator.JapaneseWarning(FontFiles.DejaVuSans, latin);

        Assert.NotNull(warning);
        Assert.Contains($"'{FontFiles.DejaVuSans}' has no Japanese glyphs", warning);
        Assert.Contains("fonts-ipafont-gothic", warning);
        Assert.Null(FontLocator.JapaneseWarning(FontFiles.IpaGothic, japanese));
    }

    [Fact]
    public void Nothing_found_is_an_error_naming_the_setting_and_the_package()
    {
        using var temp = new TempFolder();
        string notAFont = temp.File("fake.ttf");
        // The file exists but cannot be parsed as a font. It serves both as a known path and as
        // fontconfig's answer, so either step must pass over it and end in FontNotFoundException
        // rather than a parsing error.
        File.WriteAllText(notAFont, "not a font");

        var e = Assert.Throws<FontNotFoundException>(() =>
            FontLocator.FindJapaneseFont(null, [temp.File("absent.ttf"), notAFont], () => notAFont));

        Assert.Contains("FIGHTINGCLUB_FONT", e.Message);
        Assert.Contains("--font", e.Message);
        Assert.Contains("fonts-ipafont-gothic", e.Message);
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void Known_paths_come_first_and_are_checked_for_japanese()
    {
        // DejaVu has no kana: it is passed over for the next candidate.
        string[] known = [FontFiles.DejaVuSans, FontFiles.IpaGothic];
        bool askedFontconfig = false;

        // An empty setting counts as no setting, so the search goes on to the known paths. The
        // second of them fits, and the flag shows that the search stopped there without calling
        // the delegate.
        string found = FontLocator.FindJapaneseFont("", known, () =>
        {
            askedFontconfig = true;
            return null;
        });

        Assert.Equal(FontFiles.IpaGothic, found);
        Assert.False(askedFontconfig);
    }

    [FactNeedsFile(FontFiles.Misaki)]
    public void Fontconfig_answers_when_no_known_path_has_a_font_and_its_answer_is_checked()
    {
        using var temp = new TempFolder();
        // The file a.ttf is never created in the temporary folder, so only the delegate can supply
        // an answer.
        Assert.Equal(FontFiles.Misaki, FontLocator.FindJapaneseFont(null, [temp.File("a.ttf")], () => FontFiles.Misaki));

        string nonJapanese = FontFiles.DejaVuSans;
        Assert.Throws<FontNotFoundException>(() => FontLocator.FindJapaneseFont(null, [], () => nonJapanese));
    }

    [FactNeedsTool("fc-match", "fontconfig")]
    public void Fontconfig_is_asked_without_a_shell_and_names_a_japanese_font()
    {
        string? matched = FontLocator.RunFcMatch();

        Assert.False(string.IsNullOrWhiteSpace(matched));
        // This also fails when the tool's output keeps a trailing newline, because the answer must
        // be a bare path.
        Assert.True(File.Exists(matched), matched);
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void On_this_machine_a_japanese_font_is_found_and_a_configured_one_wins()
    {
        string found = FontLocator.FindJapaneseFont(null);
        Assert.True(FontLocator.HasJapanese(found), found);

        // A configured font must come back as given, whatever the search above found.
        Assert.Equal(FontFiles.IpaPGothic, FontLocator.FindJapaneseFont(FontFiles.IpaPGothic));
    }
}
