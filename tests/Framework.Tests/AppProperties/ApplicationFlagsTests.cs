/*
 * Tests static switches and settings of IApplication against the engine's preference store and the
 * surface manager. Prefer writes the store and Switches reads the three flags back, both on the
 * main thread through Host.Invoke. Config.ENGINE_EDITOR decides whether the stored values count at
 * all.
 */
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.AppProperties;

/// <summary>
/// The developer switches of a developer build and of the others, the stored mouse cursor, and the screen limit that
/// lays the surfaces out again.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ApplicationFlagsTests : HostedApplicationTest
{
    private (bool Paint, bool Meta, bool Skip) Switches() => Host.Invoke(() =>
        (IApplication.IsPaintModeEnable(), IApplication.IsMetaKeyEnable(), IApplication.IsTimeSkipEnable()));

    /// <summary>
    /// Null removes the key, so a test can tell a missing value from a stored one.
    /// </summary>
    private void Prefer(string key, string? value) => Host.Invoke(() =>
    {
        if (value == null)
        {
            Host.Engine.Preferences.DeleteKey(key);
        }
        else
        {
            Host.Engine.Preferences.SetString(key, value);
        }
    });

    /// <summary>
    /// A missing value leaves paint mode off but the meta key and time skip on. Only the exact text
    /// "on" enables a stored switch, so "ON" turns all three off.
    /// </summary>
    [Theory]
    [InlineData(null, false, true, true)]
    [InlineData("on", true, true, true)]
    [InlineData("off", false, false, false)]
    [InlineData("ON", false, false, false)]
    public void ADeveloperBuildReadsItsSwitchesFromTheEnginesStore(string? value, bool paint, bool meta, bool skip)
    {
        Config.ENGINE_EDITOR = true;
        foreach (string key in new[] { IApplication.PaintModeKey, IApplication.MetaKeyKey, IApplication.TimeSkipKey })
        {
            Prefer(key, value);
        }

        Assert.Equal((paint, meta, skip), Switches());
    }

    /// <summary>
    /// The result is the same for both stored values: only the meta key is enabled.
    /// </summary>
    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public void OtherBuildsIgnoreTheStore(string value)
    {
        Config.ENGINE_EDITOR = false;
        foreach (string key in new[] { IApplication.PaintModeKey, IApplication.MetaKeyKey, IApplication.TimeSkipKey })
        {
            Prefer(key, value);
        }

        Assert.Equal((false, true, false), Switches());
    }

    [Fact]
    public void TheMouseCursorIsNotAnsweredBeforeTheMouseWasUsed()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // Setting a position does not count as using the mouse, so the stored point is held back
        // and an empty one is answered.
        App.SetMouseCursor(new Point(12, 34));

        Assert.True(App.GetMouseCursor().IsEmpty);
    }

    [Fact]
    public void TheScreenLimitLaysTheSurfacesOutAgain()
    {
        var surfaces = new CountingSurfaces();
        // The counting manager must be in place before the limit changes, since the layout call
        // goes to the canvas's current manager.
        Canvas.GetInstance().SetSurfaceManager(surfaces);

        Host.Invoke(() => IApplication.SetScreenLimit(true));

        Assert.True(IApplication.GetScreenLimit());
        Assert.Equal(1, surfaces.Layouts);
    }

    private sealed class CountingSurfaces : SurfaceManagerBase
    {
        public int Layouts { get; private set; }

        public override void DoAdjustSurfaceLayout() => Layouts++;
    }
}
