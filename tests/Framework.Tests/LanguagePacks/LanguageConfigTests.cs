/*
 * Checks how LanguageConfig reads its sectioned settings text and how GetLanguageSettings combines
 * an entry, the global flag and the defaults of the build. Loaded sets the build number before it
 * parses, because sections tagged for another build are dropped while loading. S flattens the
 * settings found for a code into a tuple, so one assertion covers code, priority and flags.
 */
using System.Text;
using Framework.Tests.Support;
using LanguageConfig = DuvizUrurary.Language.LanguageConfig;
using Flag = DuvizUrurary.Language.LanguageConfig.Flag;

namespace Framework.Tests.LanguagePacks;

/// <summary>The language archive's settings file and the defaults of each build.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LanguageConfigTests : FrameworkStateTest
{
    /// <summary>
    /// The section tagged ja applies because Loaded uses build 0, the Japanese one, unless told
    /// otherwise. The exclamation mark behind de switches that code off.
    /// </summary>
    private const string Example =
        "; settings of the packs\n[config]\nversion = 3\n[global settings]\nflag = switch\n[language settings:ja]\ncode = fr\npriority = 5\ncode = de!\n";

    private static LanguageConfig Loaded(string text, int build = 0, bool enable = true)
    {
        DuvizUrurary.Util.Config.LANGUAGE = build;
        var config = new LanguageConfig { enable_ = enable };
        config.Load(Encoding.UTF8.GetBytes(text));
        return config;
    }

    private static (string, int, Flag) S(LanguageConfig c, string code)
    {
        LanguageConfig.Settings s = c.GetLanguageSettings(code);
        return (s.code_, s.priority_, s.flag_);
    }

    [Fact]
    public void The_example_file_in_a_Japanese_build()
    {
        LanguageConfig c = Loaded(Example);
        Assert.Equal(3, c.version_);
        Assert.Equal(Flag.Switch, c.flag_);
        // The priority 5 of the file is reported as 502, so reported priorities are not the
        // written numbers.
        Assert.Equal(("fr", 502, Flag.Switch), S(c, "fr"));
        // Spaces and the region are dropped to find the entry fr, and the entry's own code comes
        // back. A code without an entry comes back as asked for, in lower case, as ja-jp shows
        // below.
        Assert.Equal(("fr", 502, Flag.Switch), S(c, " fr-FR "));
        Assert.Equal(("de", 0, Flag.Disable), S(c, "de"));
        Assert.Equal(("it", 0, Flag.Switch), S(c, "it"));
        Assert.Equal(("ja-jp", 200, Flag.Switch), S(c, "ja-JP")); // the global flag fills what the entry leaves open
    }

    [Fact]
    public void Without_a_file_a_Japanese_build_offers_only_Japanese()
    {
        var c = new LanguageConfig { enable_ = true };
        DuvizUrurary.Util.Config.LANGUAGE = 0;
        // Nothing was loaded, so these are pure defaults: the build's own language gets 200, and
        // in a Japanese build another code is disabled.
        Assert.Equal(("ja", 200, (Flag)0), S(c, "ja"));
        Assert.Equal(("en-us", 0, Flag.Disable), S(c, "en-US"));
        DuvizUrurary.Util.Config.LANGUAGE = 1;
        Assert.Equal(("en", 200, Flag.Switch | Flag.Create), S(c, "en"));
        c.enable_ = false;
        Assert.Equal(("en", 0, (Flag)0), S(c, "en"));
    }

    [Fact]
    public void A_section_for_another_build_is_skipped_and_an_untagged_one_after_it_applies()
    {
        // The two flag lines add up instead of the second replacing the first. Both Chinese
        // regions below fall back to the entry zh.
        LanguageConfig c = Loaded("[language settings:en]\ncode = ko\n[language settings]\ncode = zh\nflag = create\nflag = switch\n");
        Assert.Equal(["zh"], c.settings_.Select(s => s.code_));
        Assert.Equal(("zh", 0, Flag.Create | Flag.Switch), S(c, "zh-TW"));
        Assert.Equal(("zh", 0, Flag.Create | Flag.Switch), S(c, "zh-HK"));
    }

    [Fact]
    public void An_empty_flag_line_empties_the_flags_again()
    {
        // A flag line with a value adds to the flags, while one without a value clears what was
        // gathered.
        LanguageConfig c = Loaded("[language settings]\ncode = fr\nflag = switch\nflag =\n");
        Assert.Equal(Flag.Empty, c.settings_[0].flag_);
    }

    /// <summary>
    /// Blank lines are not counted: the flag line in the first case is the fourth of the text but
    /// is reported as 3. The reported text is trimmed. A priority needs a code line before it.
    /// </summary>
    [Theory]
    [InlineData("[language settings]\ncode = fr\n\n\tflag = switch|sparkle\n", "3:flag = switch|sparkle")]
    [InlineData("[config]\nversion = three\n", "2:version = three")]
    [InlineData("[language settings]\npriority = 1\n", "2:priority = 1")]
    [InlineData("[global settings]\nnot a value line\n", "2:not a value line")]
    public void A_malformed_line_raises_its_number_and_text(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => Loaded(text));
        Assert.Equal(LanguageConfig.ErrorText + where, e.Message);
    }

    [Fact]
    public void Flags_not_given_share_no_bit()
    {
        // Empty is a value of its own that matches only itself, so it is not found in Switch.
        var s = new LanguageConfig.Settings("fr", -1, Flag.Empty);
        Assert.False(s.Check(Flag.Switch));
        Assert.True(s.Check(Flag.Empty));
        Assert.True(new LanguageConfig.Settings("fr", -1, Flag.Switch | Flag.Disable).Check(Flag.Disable));
        Assert.False(new LanguageConfig.Settings("fr", -1, Flag.Switch).Check(Flag.Empty));
    }

    /// <summary>
    /// An empty value is accepted and gives -1, the same number a failure leaves, so only the
    /// return value tells them apart.
    /// </summary>
    [Theory]
    [InlineData("", true, -1)]
    [InlineData(" +12 ", true, 12)]
    [InlineData("1.5", false, -1)]
    public void Integer_values(string value, bool ok, int expected)
    {
        Assert.Equal(ok, LanguageConfig.TryReadInt(value, out int v));
        Assert.Equal(expected, v);
    }
}
