/*
 * Checks JLocale as a value, with equality, hashing and text form, and then how GetDefault picks
 * its answer. That answer comes from the platform, or in the editor from the emulation preference,
 * and is kept after the first request. Tests that change the preference therefore have to mind the
 * order of writing, resetting and asking. The hosted tests read the locale through the host's main
 * thread.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Locale;

[Collection(FrameworkGlobals.Name)]
public class JLocaleTests : FrameworkStateTest
{
    [Fact]
    public void ConstantsAreDistinctObjectsWithValueEquality()
    {
        Assert.True(JLocale.PRC == JLocale.CHINA);
        Assert.True(JLocale.CHINA == JLocale.SIMPLIFIED_CHINESE);
        // Equal constants must remain separate objects, so reference comparison and == give
        // different answers for them.
        Assert.NotSame(JLocale.PRC, JLocale.CHINA);
        Assert.NotSame(JLocale.CHINA, JLocale.SIMPLIFIED_CHINESE);
        Assert.Equal(new JLocale("ja", "JP"), JLocale.JAPAN);
        Assert.Equal(new JLocale("ja", "JP").GetHashCode(), JLocale.JAPAN.GetHashCode());
        Assert.True(JLocale.JAPAN != JLocale.JAPANESE);
        Assert.True(JLocale.TAIWAN == JLocale.TRADITIONAL_CHINESE);
        Assert.Equal("", JLocale.ROOT.GetLanguage());
        Assert.Equal("", JLocale.ROOT.GetCountry());
    }

    [Fact]
    public void OperatorsAcceptAbsentOperands()
    {
        // Typed variables make the compiler pick JLocale's own operator; comparing two null
        // literals would not call it.
        JLocale? none = null;
        JLocale? alsoNone = null;
        Assert.True(none == alsoNone);
        Assert.False(none == JLocale.US);
        Assert.True(JLocale.US != none);
        Assert.False(JLocale.US.Equals(null));
        // A string is not equal to a locale even when it matches the locale's text form.
        Assert.False(JLocale.US.Equals("en-US"));
    }

    /// <summary>
    /// The hyphen appears just when there is a country, so "ja" has no trailing separator and the
    /// root locale gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("ja", "", "ja")]
    [InlineData("en", "US", "en-US")]
    [InlineData("zh", "TW", "zh-TW")]
    [InlineData("", "", "")]
    public void ToStringJoinsLanguageAndCountry(string language, string country, string text)
    {
        Assert.Equal(text, new JLocale(language, country).ToString());
    }

    [Fact]
    public void LanguageAloneHasAnEmptyCountry()
    {
        var locale = new JLocale("ko");
        Assert.Equal("ko", locale.GetLanguage());
        Assert.Equal("", locale.GetCountry());
        Assert.Equal(JLocale.KOREAN, locale);
    }

    [Fact]
    public void TheDefaultIsThePlatformsLocaleAndIsKept()
    {
        JLocale first = JLocale.GetDefault();
        Assert.Equal(JLocale.JAPAN, first);
        Assert.Same(first, JLocale.GetDefault());
    }

    /// <summary>
    /// The second part is taken as the country whatever it is, so "zh-Hant-TW" gives "Hant" and the
    /// third part is dropped. An empty preference counts as not set and leaves the platform's
    /// ja-JP.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", "US")]
    [InlineData("zh-Hant-TW", "zh", "Hant")]
    [InlineData("fr", "fr", "")]
    [InlineData("", "ja", "JP")]
    public async Task InTheEditorTheEmulationPreferenceStandsInForTheDevice(string emulation, string language, string country)
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.Invoke(() => host.Engine.Preferences.SetString(JLocale.LanguageEmulationKey, emulation));
        JLocale.ResetForTests(); // start-up already asked for the locale to decide the base language
        Task<JLocale> fromWorker = Task.Run(JLocale.GetDefault);
        // The worker's request needs the main thread, so frames must run before the task is
        // awaited.
        host.RunFramesUntil(() => fromWorker.IsCompleted);
        JLocale locale = await fromWorker;
        Assert.Equal(language, locale.GetLanguage());
        Assert.Equal(country, locale.GetCountry());
        // The text does not survive in general: "zh-Hant-TW" loses its last part and an empty
        // preference comes back as ja-JP.
        if (emulation == "en-US")
        {
            Assert.Equal(emulation, locale.ToString());
        }
    }

    [Fact]
    public void OutsideTheEditorTheEmulationPreferenceIsIgnored()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        host.Invoke(() => host.Engine.Preferences.SetString(JLocale.LanguageEmulationKey, "en-US"));
        Assert.Equal(JLocale.JAPAN, host.Invoke(JLocale.GetDefault));
    }
}
