/*
 * Runs Config.Create inside a TestHost, because here the result depends on the engine's
 * preferences and the loaded game module and not only on the configuration class.
 */
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Util;

/// <summary>The editor's build emulation preference is read from the engine's store during creation.</summary>
[Collection(FrameworkGlobals.Name)]
public class ConfigEmulationTests : FrameworkStateTest
{
    [Theory]
    [InlineData("mu", -1)]
    [InlineData("ja", 0)]
    [InlineData("en", 1)]
    [InlineData("xx", 5)]
    [InlineData(null, 5)]
    public void BuildEmulationSetsTheLanguage(string? emulation, int expected)
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        if (emulation != null)
        {
            host.Engine.Preferences.SetString("BUILD_EMULATION", emulation);
        }
        // A marker outside the mapped results -1, 0 and 1: an unknown code such as xx, or no
        // stored preference, must leave it at 5.
        Config.LANGUAGE = 5;
        host.Invoke(() => Config.Create(typeof(EditorGameConfig)));
        Assert.Equal(expected, Config.LANGUAGE);
    }

    [Fact]
    public void AFormEditorInTheGameModuleIsNoticed()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.Invoke(() => Config.Create(typeof(EditorGameConfig)));
        // EditorGameConfig does not name this key, so Create has to set it itself.
        Assert.True(Config.USE_FORMEDITOR);
    }
}
