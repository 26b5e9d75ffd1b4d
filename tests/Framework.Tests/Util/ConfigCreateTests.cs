/*
 * Checks how Config.Create carries the static fields of a game configuration class into the static
 * fields of Config, matched by name. The small Config subclasses are the inputs: each hides a few
 * base fields with new, and what it leaves out keeps the Config default. The tests call Create and
 * then read Config itself, covering plain copying and the keys that Create treats specially for
 * the editor, debug builds and developer values. Since Config is static, the test class joins a
 * named collection, whose tests xUnit does not run in parallel with each other.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

#pragma warning disable CS0414, IDE0051, CA1823, IDE1006 // The game configurations are read by reflection, field by key name.

/// <summary>A game configuration in the manner of the game's own: static fields named after the keys.</summary>
internal sealed class QuietGameConfig : Config
{
    public static new bool PRINT = false;
    public static new bool ENGINE_EDITOR = false;
    /// <summary>
    /// Has no effect on Config, because this class also turns ENGINE_EDITOR off and the application
    /// type is copied only in the editor.
    /// </summary>
    public static new int APPLI_TYPE = APPLITYPE_IPHONE;
    public static new bool LANG_DE_ENABLE = false;
    /// <summary>
    /// Private on purpose: the tests expect 318 in Config.PID, so Create must look up non-public
    /// fields as well.
    /// </summary>
    private static new int PID = 318;
    /// <summary>
    /// Config has no field of this name, so Create has to pass over it without failing.
    /// </summary>
    public static string NOT_A_KEY = "ignored";
}

/// <summary>
/// Leaves ENGINE_EDITOR and DEBUG out, so both keep their default of true and the editor and debug
/// paths run.
/// </summary>
internal sealed class EditorGameConfig : Config
{
    public static new int APPLI_TYPE = APPLITYPE_IPHONE;
    public static new string BUILD_TIMESTAMP = "";
}

internal sealed class ReleaseGameConfig : Config
{
    public static new bool DEBUG = false;
    public static new bool LANG_DE_ENABLE = false;
}

internal sealed class ReleaseWithUnitConfig : Config
{
    public static new bool DEBUG = false;
    public static new string AD_UNIT_ID = "ca-app-pub-1/2";
    public static new string UID = "player-set";
}

internal sealed class DebugWithoutIdsConfig : Config
{
    public static new string UID = "";
    public static new string AD_UNIT_ID = "";
}

internal sealed class StampedConfig : Config
{
    public static new string BUILD_TIMESTAMP = "24/1/2 03:04";
}

internal sealed class MistypedConfig : Config
{
    /// <summary>
    /// Text where Config.PID is an int, so the value cannot be stored in the field of the same
    /// name.
    /// </summary>
    public static new string PID = "318";
}

#pragma warning restore CS0414, IDE0051, CA1823, IDE1006

[Collection(FrameworkGlobals.Name)]
public class ConfigCreateTests : FrameworkStateTest
{
    [Fact]
    public void TheGameConfigurationReplacesTheKeysByName()
    {
        Config.Create(typeof(QuietGameConfig));
        Assert.False(Config.PRINT);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.Equal(318, Config.PID);
        Assert.Null(typeof(Config).GetField("NOT_A_KEY"));
    }

    /// <summary>
    /// PRINT staying true and PID staying 25 show that null is accepted and leaves the defaults
    /// alone.
    /// </summary>
    [Fact]
    public void NoConfigurationChangesNothing()
    {
        Config.Create(null);
        Assert.True(Config.PRINT);
        Assert.Equal(25, Config.PID);
    }

    [Fact]
    public void AModuleBootedInPlaceKeepsTheBootingApplicationsDeveloperSwitches()
    {
        // Marks an application as already running from an assembly. PRINT and ENGINE_EDITOR then
        // keep the running application's true despite the false in QuietGameConfig, while an
        // ordinary key such as PID is still copied.
        ApplicationManager.currentAssembly_ = typeof(ConfigCreateTests).Assembly;
        Config.Create(typeof(QuietGameConfig));
        Assert.True(Config.PRINT);
        Assert.True(Config.ENGINE_EDITOR);
        Assert.Equal(318, Config.PID);
    }

    [Fact]
    public void OutsideTheEditorTheApplicationTypeStaysAndroid()
    {
        Config.Create(typeof(QuietGameConfig));
        Assert.Equal(Config.APPLITYPE_ANDROID, Config.APPLI_TYPE);
        Assert.Equal("", Config.BUILD_TIMESTAMP);
    }

    [Fact]
    public void InTheEditorTheApplicationTypeIsCopiedAndTheBuildTimeFilledIn()
    {
        Config.Create(typeof(EditorGameConfig));
        Assert.Equal(Config.APPLITYPE_IPHONE, Config.APPLI_TYPE);
        // The stamp has a two-digit year, month and day without forced padding, and a padded time,
        // as in 24/1/2 03:04.
        Assert.Matches(@"^\d\d/\d{1,2}/\d{1,2} \d\d:\d\d$", Config.BUILD_TIMESTAMP);
    }

    [Fact]
    public void AGivenBuildTimeIsKept()
    {
        Config.Create(typeof(StampedConfig));
        Assert.Equal("24/1/2 03:04", Config.BUILD_TIMESTAMP);
    }

    [Fact]
    public void ADebugBuildOffersEveryLanguage()
    {
        // Switched off first, so the true seen below can only come from Create. QuietGameConfig
        // also asks for false, but DEBUG is still true and overrides that choice.
        Config.LANG_DE_ENABLE = false;
        Config.Create(typeof(QuietGameConfig));
        Assert.True(Config.LANG_DE_ENABLE);
        Assert.True(Config.LANG_TR_ENABLE);
    }

    [Fact]
    public void AReleaseBuildKeepsItsLanguageChoice()
    {
        Config.Create(typeof(ReleaseGameConfig));
        Assert.False(Config.LANG_DE_ENABLE);
        Assert.True(Config.LANG_EN_ENABLE);
    }

    /// <summary>
    /// The ArgumentException reaches the caller, so a key declared with the wrong type stops
    /// creation and is not skipped.
    /// </summary>
    [Fact]
    public void AKeyOfAnotherTypeFailsWithAnArgumentError()
    {
        Assert.Throws<ArgumentException>(() => Config.Create(typeof(MistypedConfig)));
    }

    [Fact]
    public void DeveloperValuesAreActiveInADebugBuild()
    {
        // States the precondition: EditorGameConfig does not name DEBUG, so the developer values
        // below depend on its default being true.
        Assert.True(Config.DEBUG);
        Config.Create(typeof(EditorGameConfig));
        Assert.True(Config.DEBUG_UID);
        Assert.Equal(DeveloperSettings.DefaultDebugUserId, Config.UID);
        Assert.Equal(DeveloperSettings.DefaultAdUnitId, Config.AD_UNIT_ID);
    }

    [Fact]
    public void DeveloperValuesFillEmptyKeysFromTheSettings()
    {
        // Must be set before Create, which reads the settings while it fills the keys; the values
        // then replace the built-in developer defaults.
        DeveloperSettings.DebugUserId = "devUser01";
        DeveloperSettings.AdUnitId = "ca-app-pub-9/9";
        Config.Create(typeof(DebugWithoutIdsConfig));
        Assert.Equal("devUser01", Config.UID);
        Assert.Equal("ca-app-pub-9/9", Config.AD_UNIT_ID);
    }

    [Fact]
    public void AReleaseBuildCarriesNoDeveloperValues()
    {
        Config.Create(typeof(ReleaseGameConfig));
        Assert.False(Config.DEBUG_UID);
        Assert.Equal("", Config.UID);
        Assert.Equal("", Config.AD_UNIT_ID);
    }

    /// <summary>
    /// With DEBUG false, the id and the advertising unit named by the game come through unchanged
    /// and DEBUG_UID stays off.
    /// </summary>
    [Fact]
    public void AReleaseBuildKeepsItsOwnUnitAndId()
    {
        Config.Create(typeof(ReleaseWithUnitConfig));
        Assert.False(Config.DEBUG_UID);
        Assert.Equal("player-set", Config.UID);
        Assert.Equal("ca-app-pub-1/2", Config.AD_UNIT_ID);
    }

    [Fact]
    public void DeveloperSwitchesKeepTheirDefaults()
    {
        Assert.True(Config.DEBUG);
        Assert.True(Config.PRINT);
        Assert.True(Config.TRACE_URL);
        Assert.True(Config.HTTPS);
    }
}
