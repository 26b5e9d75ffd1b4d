/*
 * Checks how a font arrives at its point size, its width and the engine font behind it. The first
 * class mostly sets the static fields of Font, Language and Config by hand and replaces the font
 * loader with a delegate, bringing in a headless engine where a width is measured. The second runs
 * the real search over a packaged folder. Because that state is static, both classes belong to one
 * xUnit collection and do not run in parallel, and a test sets the language or scale before the
 * font call that depends on it.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Text;
using Framework.Tests.Support;

namespace Framework.Tests.Fonts;

using Language = DuvizUrurary.Language.Language;

/// <summary>Sizes, the localized size, the engine font by language and copies of fonts, without an application.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FontTests : FrameworkStateTest
{
    /// <summary>
    /// The loader delegates match its name against the path asked for. Records with equal names are
    /// equal, so the tests compare by reference with Assert.Same.
    /// </summary>
    private sealed record FakeFont(string Name) : IFont
    {
        public bool HasGlyph(int codepoint) => true;
    }

    /// <summary>
    /// Sets the base language and the language pack code together; a null code means that no pack
    /// is chosen.
    /// </summary>
    private static void English(string? code = null)
    {
        Language.priorityLanguage_ = Language.ENGLISH;
        Language.langPackCode_ = code;
    }

    /// <summary>
    /// With presets on, a SIZE_ constant is replaced by its points, while a number that is no
    /// preset, such as 16, is taken as points itself. The font scale is a percentage applied
    /// afterwards: 20 * 150 / 100 = 30. With presets off, 2 really means two points.
    /// </summary>
    [Theory]
    [InlineData(Font.SIZE_MEDIUM, true, 100, 24)]
    [InlineData(2, false, 100, 2)]
    [InlineData(16, true, 100, 16)]
    [InlineData(Font.SIZE_LARGE, true, 100, 30)]
    [InlineData(Font.SIZE_SMALL, true, 150, 18)]
    [InlineData(20, true, 150, 30)]
    public void TheSizeTakesPresetsAndTheFontScale(int size, bool preset, int fontScale, int used)
    {
        Font.requestFontScale_ = fontScale;
        var font = new Font();
        font.SetSize(size, preset);
        Assert.Equal(used, font.GetHeight());
        Assert.Equal(used, font.guiStyle_!.FontSize);
        // GetSize returns what was asked for and GetHeight the points in use: 20 and 30 at a scale
        // of 150.
        Assert.Equal(size, font.GetSize());
        Assert.Equal(used * 0.5f, font.GetWidth());
    }

    [Fact]
    public void ANewFontIsSmallPlainAndProportionalAndTakesANewScaleWhenAdjusted()
    {
        var font = new Font();
        Assert.Equal((12, Font.STYLE_PLAIN, Font.FACE_PROPORTIONAL), (font.GetHeight(), font.GetStyle(), font.GetFace()));
        font.SetStyle(Font.STYLE_BOLD);
        Assert.Equal(FontStyle.Bold, font.guiStyle_!.FontStyle);

        // A new scale reaches an existing font when it is adjusted: 12 * 150 / 100 = 18. The 200
        // passed to AdjustFontSize ends up in scale_ as 2 and does not enlarge the point size.
        Font.SetScale(150);
        font.AdjustFontSize(200);
        Assert.Equal((18, 2f), (font.GetHeight(), font.scale_));
        Assert.Equal(18, font.guiStyle_.FontSize);
    }

    /// <summary>
    /// Five sixths are cut to a whole number: 10 gives 8.33 and so 8. Below ten the loss is limited
    /// to one point: 9 would give 7 but becomes 8, and 8 would give 6 but becomes 7.
    /// </summary>
    [Theory]
    [InlineData(30, 25)]
    [InlineData(24, 20)]
    [InlineData(12, 10)]
    [InlineData(10, 8)]
    [InlineData(9, 8)]
    [InlineData(8, 7)]
    [InlineData(6, 5)]
    public void TheLocalizedSizeIsFiveSixthsAndBelowTenAtMostAPointLess(int used, int reduced)
    {
        var font = new Font();
        font.SetSize(used, false);
        Assert.Equal(reduced, font.GetLocalizeScale());
    }

    /// <summary>
    /// With the Asian scale on, Korean and Chinese lose one point at these sizes, while French
    /// still gets 24 * 5 / 6 = 20.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", 24, 23)]
    [InlineData("ko-KR", 12, 11)]
    [InlineData("zh-TW", 24, 23)]
    [InlineData("fr-FR", 24, 20)]
    public void KoreanAndChineseKeepMoreOfTheSizeWithTheAsianScale(string code, int used, int reduced)
    {
        Config.ASIA_FONT_SCALE = true;
        English(code);
        var font = new Font();
        font.SetSize(used, false);
        Assert.Equal(reduced, font.GetLocalizeScale());
    }

    [Fact]
    public void TheLocalizedSizeAppliesOnlyOutsideJapaneseAboveFivePointsUnlockedAndAllowed()
    {
        Config.LOCALIZE_FONT_SCALE = true;
        var font = new Font();
        font.SetSize(24, false);
        Language.priorityLanguage_ = Language.JAPANESE;
        Assert.False(font.IsNeedLocalizeScale());

        English();
        Assert.True(font.IsNeedLocalizeScale());
        font.SetSize(5, false);
        Assert.False(font.IsNeedLocalizeScale());
        // Five points is the last size refused. The font goes on at six, so that a refusal further
        // down comes from the lock, the stack or the switch and not from the size.
        font.SetSize(6, false);

        Font.LockLocalizeSetting();
        Assert.False(font.IsNeedLocalizeScale());
        Font.UnlockLocalizeSetting();

        Font.PushLocalizeSetting(false);
        Assert.False(font.IsNeedLocalizeScale());
        // The newest pushed value decides, so true overrides the false below it.
        Font.PushLocalizeSetting(true);
        Assert.True(font.IsNeedLocalizeScale());
        Font.PopLocalizeSetting();
        Font.PopLocalizeSetting();
        // This third pop meets an empty stack and must do no harm. With nothing pushed, the Config
        // switch alone then turns the reduction off.
        Font.PopLocalizeSetting();
        Config.LOCALIZE_FONT_SCALE = false;
        Assert.False(font.IsNeedLocalizeScale());
    }

    /// <summary>
    /// The code is trimmed and put in lower case, then shortened from "zh-tw" to "zh". The Japanese
    /// font is a candidate under a Japanese base language and is skipped under English.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Fonts/default-zh-tw", "Fonts/default-zh", "Fonts/default-ja", "Fonts/default" })]
    [InlineData(false, new[] { "Fonts/default-zh-tw", "Fonts/default-zh", "Fonts/default" })]
    public void TheCandidatesRunFromTheFullCodeToTheBareDefault(bool japanese, string[] paths)
    {
        Language.priorityLanguage_ = japanese ? Language.JAPANESE : Language.ENGLISH;
        Language.langPackCode_ = " zh-TW ";
        var asked = new List<string>();
        // Finding nothing makes the search go through the whole list of candidates.
        Font.FontLoader = path =>
        {
            asked.Add(path);
            return null;
        };

        Assert.Null(Font.GetDefaultGUIFont());
        Assert.Equal(paths, asked);
        // A search that found nothing is remembered too: the second call asks the loader for no
        // further path.
        Assert.Null(Font.GetDefaultGUIFont());
        Assert.Equal(paths.Length, asked.Count);
    }

    [Fact]
    public void AfterALanguageChangeFontsOnTheOldDefaultMoveAndOthersKeepTheirFont()
    {
        var english = new FakeFont("Fonts/default-en");
        var french = new FakeFont("Fonts/default-fr");
        var own = new FakeFont("own");
        Font.FontLoader = path => path == english.Name ? english : path == french.Name ? french : null;

        English("de-DE");
        // No font exists for German, so this one starts with null. That still counts as being on
        // the default, and it must pick up a font once a language has one.
        var none = new Font();
        Assert.Null(none.GetFont());

        English("en-US");
        var usual = new Font();
        var given = new Font();
        // A font assigned by hand differs from the default, which is what keeps it from being
        // replaced later.
        given.guiStyle_!.Font = own;
        Assert.Same(english, none.GetFont());
        Assert.Same(english, usual.GetFont());

        // Nothing tells the fonts about the change; GetFont has to notice the new code itself when
        // it is next called.
        Language.langPackCode_ = "fr-FR";
        Assert.Same(french, usual.GetFont());
        Assert.Same(french, none.GetFont());
        Assert.Same(own, given.GetFont());
        // A name that loaded must not be on the list of names that failed.
        Assert.DoesNotContain("Fonts/default-fr", Font.invalidFontNames_);

        Font.FONT_CANCEL = true;
        Assert.Null(usual.GetFont());
    }

    [Fact]
    public void ACopyByConstructionHasTheSystemFaceAndAFullCopyEqualsItsSource()
    {
        var source = new Font();
        source.SetSize(Font.SIZE_LARGE, true);
        source.SetStyle(Font.STYLE_ITALIC);
        source.useFontTexture_ = true;

        // The copy constructor takes the size, style and texture flag but sets the system face,
        // while the source is proportional. The two therefore differ until Copy brings the face
        // over as well.
        var made = new Font(source);
        Assert.False(made.Equals(source));
        Assert.Equal((Font.FACE_SYSTEM, 30, Font.STYLE_ITALIC, true),
            (made.GetFace(), made.GetHeight(), made.GetStyle(), made.useFontTexture_));

        made.Copy(source);
        Assert.True(made.Equals(source));
        Assert.Equal(FontStyle.Italic, made.guiStyle_!.FontStyle);
    }

    [Fact]
    public void WidthsCountSpacesAsDotsAndMatchTheEngineMeasureWithoutThem()
    {
        using var platform = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        Font.UseEngine(platform.Engine);
        var font = new Font();
        font.SetSize(24, false);

        Assert.True(font.StringWidth("   ") > 0);
        Assert.True(font.StringWidthF("a  ") > font.StringWidthF("a"));
        // Trailing spaces would otherwise be lost from a measured width, so each space is measured
        // as a dot.
        Assert.Equal(font.StringWidthF("a.."), font.StringWidthF("a  "));
        Assert.Equal(platform.Engine.Text.Measure("ABCあいう漢字", 24).Width, font.StringWidthF("ABCあいう漢字"));
        Assert.Equal(0, font.StringWidthF(null));
        Assert.Equal(0, font.StringWidth(null));

        // A disposed font measures 0 instead of throwing.
        font.Dispose();
        Assert.Equal(0, font.StringWidthF("ABC"));
    }

    [Fact]
    public void ATextFormatSizeAndTheLocalizedSizeAreUsedForTheMeasureAndUndoneAfterIt()
    {
        using var platform = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        Font.UseEngine(platform.Engine);
        var font = new Font();
        font.SetSize(24, true);
        English();

        float localized = font.StringWidthF("ABC");
        // In English 24 points are measured as 24 * 5 / 6 = 20. The size 16 from a text format is
        // used as it is, without that reduction.
        Assert.Equal(platform.Engine.Text.Measure("ABC", 20).Width, localized);
        Assert.Equal(platform.Engine.Text.Measure("ABC", 16).Width,
            font.StringWidthF(new DuvizUrurary.Resource.TextFormat("16"), "ABC"));
        Assert.Equal((24, 24), (font.GetSize(), font.GetHeight()));
    }
}

/// <summary>Engine fonts found among the packaged resources of a headless engine.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PackagedFontTests : FrameworkStateTest
{
    [Fact]
    public void AFileThatIsNoFontIsLoggedWithItsPathAndTheNextCandidateIsTaken()
    {
        string root = Directory.CreateTempSubdirectory("fightingclub-fonts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Fonts"));
            string broken = Path.Combine(root, "Fonts", "default-en.ttf");
            // The file has the name of the first candidate but holds plain text, so it is found
            // and then fails to load. The real font below carries the last candidate's name.
            File.WriteAllText(broken, "no font here");
            File.Copy(Engine.Media.FontLocator.FindJapaneseFont(null), Path.Combine(root, "Fonts", "default.otf"));
            // The failure is looked for in the log lines, so printing is switched on before the
            // search.
            Config.PRINT = true;
            Language.priorityLanguage_ = Language.ENGLISH;
            // Declared inside the try block, the platform is disposed before the finally block
            // deletes the folder it reads from.
            using var platform = new HeadlessPlatform(new HeadlessOptions { PackagedResourcesPath = root });
            Font.UseEngine(platform.Engine);

            IFont? font = Font.GetDefaultGUIFont();

            Assert.Equal("Fonts/default", font?.Name);
            Assert.Contains(LogLines, l => l.Contains(broken, StringComparison.Ordinal));
            Assert.Same(font, new Font().GetFont());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void WithoutPackagedFontsEveryLanguageHasNoFontAndTextUsesTheEnginesDefault()
    {
        using var platform = new HeadlessPlatform(new HeadlessOptions());
        Font.UseEngine(platform.Engine);
        Assert.Null(Font.GetDefaultGUIFont());
        // The language is recorded although no font was found for it.
        Assert.Equal("ja-JP", Font.defaultGUIFontLanguage_);
        Assert.Null(new Font().GetFont());
    }
}
