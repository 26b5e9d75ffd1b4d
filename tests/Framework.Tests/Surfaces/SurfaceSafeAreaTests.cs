using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Surfaces;

/// <summary>The safe area of a surface on the editor's emulated notched screen (1125 by 2436, either way round).</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceSafeAreaTests : FrameworkStateTest
{
    private TestHost? host_;

    public override void Dispose()
    {
        host_?.Dispose();
        base.Dispose();
    }

    private (bool Bezelless, Alignment Housing, Padding Safe) On(int width, int height, Action<PlainSurface> place)
    {
        Config.ENGINE_EDITOR = true;
        host_ = new TestHost(new TestApplication { ModuleTypes = [] }, new HeadlessOptions { Width = width, Height = height });
        var surface = new PlainSurface();
        place(surface);
        return host_.Invoke(() => (surface.IsBezelless(), surface.GetSensorHousing(), surface.GetBezellessSafeArea()));
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(2436, true)]
    public void OnAPortraitNotchOnlyASurfaceReachingTheBottomCountsAndItsInsetsStayZero(int height, bool bezelless)
    {
        (bool b, Alignment housing, Padding safe) = On(1125, 2436, s => s.SetSize(1125, height));
        Assert.Equal(bezelless, b);
        Assert.Equal(bezelless ? Alignment.Top : Alignment.None, housing);
        Assert.Equal((0, 0, 0, 0), (safe.Left, safe.Top, safe.Right, safe.Bottom));
    }

    [Fact]
    public void OnALandscapeNotchTheHousingSideAndTheBottomAreInsetInLocalUnits()
    {
        (bool b, Alignment housing, Padding safe) = On(2436, 1125, s =>
        {
            s.SetSize(2436, 500);
            s.SetScaleRatio(300);
        });
        Assert.True(b);
        // The platform's 44 units beside the housing less the 14 tolerated, and its 21 at the bottom, in units of
        // three pixels at three pixels a local unit.
        int side = housing == Alignment.Left ? safe.Left : safe.Right;
        Assert.Equal((30, 0, 21), (side, safe.Top, safe.Bottom));
        Assert.Equal(0, housing == Alignment.Left ? safe.Right : safe.Left);
    }

    private sealed class PlainSurface : SurfaceBase
    {
    }
}
