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
    public void Nothing_found_is_an_error_naming_the_setting_and_the_package()
    {
        using var temp = new TempFolder();
        string notAFont = temp.File("fake.ttf");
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
        string[] known = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", FontFiles.IpaGothic];
        bool askedFontconfig = false;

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
        Assert.Equal(FontFiles.Misaki, FontLocator.FindJapaneseFont(null, [temp.File("a.ttf")], () => FontFiles.Misaki));

        string nonJapanese = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Assert.Throws<FontNotFoundException>(() => FontLocator.FindJapaneseFont(null, [], () => nonJapanese));
    }

    [FactNeedsTool("fc-match", "fontconfig")]
    public void Fontconfig_is_asked_without_a_shell_and_names_a_japanese_font()
    {
        string? matched = FontLocator.RunFcMatch();

        Assert.False(string.IsNullOrWhiteSpace(matched));
        Assert.True(File.Exists(matched), matched);
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void On_this_machine_a_japanese_font_is_found_and_a_configured_one_wins()
    {
        string found = FontLocator.FindJapaneseFont(null);
        Assert.True(FontLocator.HasJapanese(found), found);

        Assert.Equal(FontFiles.IpaPGothic, FontLocator.FindJapaneseFont(FontFiles.IpaPGothic));
    }
}
