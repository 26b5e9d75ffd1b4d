/*
 * Checks how the base language is decided, how a pack code overrides it, and what the queries
 * built on both answer. The base comes from a priority language if one is set, otherwise from a
 * decision made once out of Config.LANGUAGE, the two switches and the device locale. A pack code
 * then determines the language code, the language and the text styles. These inputs are static
 * fields, so each test sets them before its first query. Tests that need preferences or the
 * Android bridge run their calls through a TestHost.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Support;
using TestSupport;
using Language = DuvizUrurary.Language.Language;
using LanguageConfig = DuvizUrurary.Language.LanguageConfig;
using Languages = DuvizUrurary.Language.Languages;

namespace Framework.Tests.Translation;

/// <summary>The base language from configuration and locale, the pack code and the queries on it.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LanguageStateTests : FrameworkStateTest
{
    // The editor's locale emulation stands in for the device; the state is restarted so that the base language is
    // decided from that locale and not from the one start-up saw.
    private static int BaseLanguageUnder(string locale, bool english, bool translate)
    {
        // The emulated locale lives in the engine's preferences, so a host must be running first.
        // The locale is written before both resets, and the query runs inside the host while those
        // preferences are still there.
        using var host = new TestHost(new TestApplication());
        host.Invoke(() => host.Engine.Preferences.SetString(JLocale.LanguageEmulationKey, locale));
        JLocale.ResetForTests();
        Language.ResetState();
        // Minus one leaves the language open so that switches and locale are consulted; a concrete
        // language here would be taken as the base itself.
        Config.LANGUAGE = -1;
        Config.LANG_EN_ENABLE = english;
        Config.TRANSLATE = translate;
        return host.Invoke(Language.Get);
    }

    /// <summary>
    /// The language part alone is not enough: "ja" and "ja-JP" give Japanese, but "ja-KR" gives
    /// English.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", Language.JAPANESE)]
    [InlineData("ja", Language.JAPANESE)]
    [InlineData("ja-KR", Language.ENGLISH)]
    [InlineData("en-US", Language.ENGLISH)]
    public void With_both_switches_on_the_device_locale_decides(string locale, int expected) =>
        Assert.Equal(expected, BaseLanguageUnder(locale, true, true));

    /// <summary>
    /// The locale is en-US, which gives English when both switches are on, so a Japanese result can
    /// only be due to the switch that is off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_either_switch_off_the_base_is_Japanese_whatever_the_locale(bool english, bool translate) =>
        Assert.Equal(Language.JAPANESE, BaseLanguageUnder("en-US", english, translate));

    [Fact]
    public void The_decision_is_kept_and_a_priority_language_wins_until_the_next_choice()
    {
        Config.LANGUAGE = Language.ENGLISH;
        // This first query makes the decision, which is why the next change of Config.LANGUAGE is
        // not noticed.
        Assert.True(Language.English());
        Config.LANGUAGE = Language.JAPANESE;
        Assert.True(Language.English()); // decided once per process

        // A priority language goes before the kept decision and even before a locale passed as
        // argument, so Get(JLocale.US) answers Japanese.
        Language.priorityLanguage_ = Language.JAPANESE;
        Assert.True(Language.Japanese());
        Assert.Equal(Language.JAPANESE, Language.Get(JLocale.US));
        Assert.Equal("ja-JP", Language.GetLanguageCode());

        // Minus one withdraws the priority. The kept decision, English, shows again although
        // Config.LANGUAGE now says Japanese.
        Language.priorityLanguage_ = -1;
        Assert.Equal(Language.ENGLISH, Language.Get());
        // With a locale as argument the answer follows that locale and not the kept decision, by
        // the same rule as for the device: ja with KR is English.
        Assert.Equal(Language.JAPANESE, Language.Get(JLocale.JAPAN));
        Assert.Equal(Language.ENGLISH, Language.Get(new JLocale("ja", "KR")));
    }

    [Fact]
    public void Without_a_pack_an_English_base_is_American_English()
    {
        Config.LANGUAGE = Language.ENGLISH;
        Assert.Equal("en-US", Language.GetLanguageCode());
        Assert.Equal(Languages.English, Language.GetLanguage());
        Assert.True(Language.IsUSA());
        Assert.Equal("English.lproj", Language.GetFolder());

        // IsUSA needs translation to be enabled as well as an American English base.
        Language.TranslateEnable = false;
        Assert.False(Language.IsUSA());
    }

    /// <summary>
    /// Codes are matched without regard to case, a bare "zh" counts as Traditional Chinese, and an
    /// unlisted code such as "sv" becomes Other. GetLanguageCode still returns the code exactly as
    /// it was set.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", Languages.TraditionalChinese, true, true, false)]
    [InlineData("ZH-cn", Languages.Chinese, true, true, false)]
    [InlineData("zh", Languages.TraditionalChinese, true, true, false)]
    [InlineData("ko-KR", Languages.Korean, true, false, true)]
    [InlineData("th", Languages.Thai, false, true, false)]
    [InlineData("ar", Languages.Arabic, false, true, true)]
    [InlineData("pt-BR", Languages.Portuguese, false, false, true)]
    [InlineData("TR", Languages.Turkish, false, false, true)]
    [InlineData("sv", Languages.Other, false, false, true)]
    public void A_pack_code_gives_its_language_and_styles(string code, Languages language, bool calendar, bool layout, bool spaced)
    {
        // With a Japanese base, the expected languages can only come from the pack code.
        Config.LANGUAGE = Language.JAPANESE;
        Language.langPackCode_ = code;
        Assert.Equal(code, Language.GetLanguageCode());
        Assert.Equal(language, Language.GetLanguage());
        Assert.Equal(calendar, Language.IsJapaneseStyleCalendar());
        Assert.Equal(layout, Language.IsJapaneseStyleTextLayout());
        Assert.Equal(spaced, Language.IsWakachiStyle());
    }

    /// <summary>
    /// Chinese titles depend on the region: CN and SG are simplified, a bare "zh" and TW
    /// traditional. English has a title for US but not for GB.
    /// </summary>
    [Theory]
    [InlineData("ZH-SG", "中文(简体)")]
    [InlineData("zh-cn", "中文(简体)")]
    [InlineData("zh", "中文(繁體)")]
    [InlineData("zh-TW", "中文(繁體)")]
    [InlineData("ja-JP", "日本語")]
    [InlineData("EN-us", "English")]
    [InlineData("en-GB", null)]
    [InlineData("ko", "한국어")]
    [InlineData("fr", null)]
    public void A_code_has_a_title_only_for_the_offered_languages(string code, string? title) =>
        Assert.Equal(title, Language.GetTitle(code));

    /// <summary>
    /// A null code is an error by the caller and throws, unlike an unknown code, which just returns
    /// null.
    /// </summary>
    [Fact]
    public void A_missing_code_has_no_title_and_says_so() =>
        Assert.Equal("code", Assert.Throws<ArgumentNullException>(() => Language.GetTitle(null!)).ParamName);

    [Fact]
    public async Task Resource_language_is_switched_per_thread()
    {
        Language.UseResourceLanguage = false;
        // LongRunning asks the default scheduler for a thread of its own, so the value read there
        // is one that this thread's assignment cannot have touched.
        Task<bool> elsewhere = Task.Factory.StartNew(() => Language.UseResourceLanguage, CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Read and restored before the await, because the code after an await may continue on
        // another thread, where this thread's value is out of reach.
        bool here = Language.UseResourceLanguage;
        Language.UseResourceLanguage = true;

        Assert.False(here);
        Assert.True(await elsewhere);
    }

    // Settings that let the player switch only the languages listed.
    private sealed class SwitchableConfig(params string[] codes) : LanguageConfig
    {
        /// <summary>
        /// The comparison ignores case because the current code arrives in lower case, as "en-us"
        /// in the test below.
        /// </summary>
        public override Settings GetLanguageSettings(string code) =>
            new(code, -1, codes.Contains(code, StringComparer.OrdinalIgnoreCase) ? Flag.Switch : Flag.Disable);
    }

    [Fact]
    public void The_settings_queries_ask_the_settings_of_the_current_code()
    {
        Config.LANGUAGE = Language.ENGLISH;
        // Without a language configuration there are no settings, and the switch query answers
        // false instead of failing.
        Assert.Null(Language.GetSettings());
        Assert.False(Language.IsLanguageSwitch());

        Language.langConfig_ = new SwitchableConfig("fr");
        // The configuration is asked with "en-us", the lower-case form of the current code. It is
        // not in the list, so switching stays off until the pack code becomes "fr".
        Assert.Equal("en-us", Language.GetSettings()!.code_);
        Assert.False(Language.IsLanguageSwitch());
        Language.langPackCode_ = "fr";
        Assert.True(Language.IsLanguageSwitch());

        Config.DEBUG = false;
        Assert.False(Language.IsLanguageCreate());
        Config.DEBUG = true;
        Assert.True(Language.IsLanguageCreate());
    }

    [Fact]
    public void The_custom_pack_location_is_read_from_the_preferences()
    {
        using var host = new TestHost(new TestApplication());
        // A location that was never stored reads as null.
        Assert.Null(host.Invoke(Language.GetCustomLanguagePackLocation));
        host.Invoke(() => PlayerPrefs.SetString(Language.PREF_CUSTOM_LANG_LOCATION, "https://example.test/pack.csv"));
        Assert.Equal("https://example.test/pack.csv", host.Invoke(Language.GetCustomLanguagePackLocation));
        Assert.Equal("_language_pack_location", Language.PREF_CUSTOM_LANG_LOCATION);
    }

    /// <summary>
    /// The end of the package name decides, ignoring case and an optional final L: "en" is not
    /// Japanese, "ja" is, whatever the base. A name with neither ending falls back to the base
    /// language.
    /// </summary>
    [Theory]
    [InlineData("com.zorvi.club.enL", Language.JAPANESE, false)]
    [InlineData("com.zorvi.club.EN", Language.JAPANESE, false)]
    [InlineData("com.zorvi.club.ja", Language.ENGLISH, true)]
    [InlineData("com.zorvi.club.JaL", Language.ENGLISH, true)]
    [InlineData("com.zorvi.club", Language.ENGLISH, false)]
    [InlineData("com.zorvi.club", Language.JAPANESE, true)]
    public void The_package_name_tells_the_Japanese_edition(string package, int baseLanguage, bool japanese)
    {
        var bridge = new FakeAndroidBridge();
        using var host = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge });
        // The plugin's answers are scripted before Init runs; the package name is what
        // JapanesePackage later judges.
        bridge.Class("zorvi.android.plugin.Config").Answer("init", null).Answer("finish", null);
        bridge.Class("zorvi.android.plugin.Utility").Answer("setParam", null).Answer("getPackageName", package);
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host.Invoke(() => ZorviPlugin.Init(0, false));
        // Sets the base directly, so neither the locale nor an earlier decision can influence the
        // result.
        Language.priorityLanguage_ = baseLanguage;

        Assert.Equal(japanese, host.Invoke(Language.JapanesePackage));
    }
}
