/*
 * Checks two calculations of the surface manager by tables of inputs and results, without running
 * the game. Place turns the screen size, banner and pad settings into three boxes, and
 * BannerSwitch turns the service state and flags into on or off. The Input helper fills in the
 * values that the layout cases have in common.
 */
using DuvizUrurary.Util;
using Game.View;
using static Game.View.SurfaceManager;

namespace Game.Tests.View;

/// <summary>Where the surface set puts the view, the pad and the banner strip, and when the banner is switched on.</summary>
public class SurfaceLayoutTests
{
    /// <summary>
    /// The boxes of a placement are the view, the pad and the banner, as x, y, width and height. On
    /// the upright phone the banner leaves 1920 - 150 = 1770 units. With the fixed viewport the
    /// view is 280 * 4.5 = 1260 high and sits on the lower edge of that room, at 1770 - 1260 = 510.
    /// Sideways the view is a centred square: (1920 - 1080) / 2 = 420, or (1920 - 930) / 2 = 495
    /// once the banner takes its 150.
    /// </summary>
    public static TheoryData<string, LayoutInput, Placement> Layouts => new()
    {
        {
            "desktop area, no banner", Input(480, 560, side: true, wide: true, banner: false, adSize: 0, adHeight: 0, 200f, GamePad.MODE_NONE, layoutMode: false),
            new Placement(new Box(0, 0, 480, 560), new Box(0, 0, 480, 560), new Box(0, 560, 480, 0))
        },
        {
            // The scaled viewport height (560) is not below the available height: the view keeps the whole of it.
            "desktop area, fixed viewport", Input(480, 560, side: true, wide: true, banner: false, adSize: 0, adHeight: 0, 200f, GamePad.MODE_NONE, layoutMode: true),
            new Placement(new Box(0, 0, 480, 560), new Box(0, 0, 480, 560), new Box(0, 560, 480, 0))
        },
        {
            "upright phone with banner", Input(1080, 1920, side: false, wide: false, banner: true, adSize: 0, adHeight: 150, 450f, GamePad.MODE_FULL, layoutMode: false),
            new Placement(new Box(0, 0, 1080, 1770), new Box(0, 0, 1080, 1770), new Box(0, 1770, 1080, 150))
        },
        {
            "upright phone, fixed viewport", Input(1080, 1920, side: false, wide: false, banner: true, adSize: 0, adHeight: 150, 450f, GamePad.MODE_PLAIN, layoutMode: true),
            new Placement(new Box(0, 510, 1080, 1260), new Box(0, 0, 1080, 1770), new Box(0, 1770, 1080, 150))
        },
        {
            "upright phone, overlapping pad ignores the fixed viewport", Input(1080, 1920, side: false, wide: false, banner: true, adSize: 0, adHeight: 150, 450f, GamePad.MODE_OVERLAP, layoutMode: true),
            new Placement(new Box(0, 0, 1080, 1770), new Box(0, 0, 1080, 1770), new Box(0, 1770, 1080, 150))
        },
        {
            "sideways phone: no banner room", Input(1920, 1080, side: true, wide: false, banner: true, adSize: 0, adHeight: 150, 450f, GamePad.MODE_FULL, layoutMode: false),
            new Placement(new Box(420, 0, 1080, 1080), new Box(0, 0, 1920, 1080), new Box(0, 1080, 1920, 150))
        },
        {
            "sideways phone, banner size 4 takes room", Input(1920, 1080, side: true, wide: false, banner: true, adSize: 4, adHeight: 150, 387.5f, GamePad.MODE_FULL, layoutMode: false),
            new Placement(new Box(495, 0, 930, 930), new Box(0, 0, 1920, 930), new Box(0, 930, 1920, 150))
        },
        {
            "banner switched off reserves nothing", Input(1080, 1920, side: false, wide: false, banner: false, adSize: 0, adHeight: 150, 450f, GamePad.MODE_FULL, layoutMode: false),
            new Placement(new Box(0, 0, 1080, 1920), new Box(0, 0, 1080, 1920), new Box(0, 1920, 1080, 150))
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_surfaces_are_placed_by_size_banner_and_pad_mode(string name, LayoutInput input, Placement expected)
    {
        // The name labels the case in the test report and plays no part in the layout.
        Assert.False(string.IsNullOrEmpty(name));
        // The banner box keeps its height even where no room is reserved for it; it then starts at
        // the screen's bottom edge, as at y 1080 in the first sideways case.
        Assert.Equal(expected, Place(input));
    }

    /// <summary>
    /// After initialisation the current value no longer counts: the row that starts with false
    /// still gives true. The five rows after it each change one condition, in turn the editor, the
    /// two stored flags, capturing and the capture switch, so a failing row names its cause. The
    /// desktop rows repeat two inputs that give true on the phone.
    /// </summary>
    [Theory]
    // Before the service has initialised the switch keeps its value, but the capture switch still forces it off.
    [InlineData(true, false, false, 0, 0, false, false, Config.APPLITYPE_ANDROID, true)]
    [InlineData(false, false, false, 0, 0, false, false, Config.APPLITYPE_ANDROID, false)]
    [InlineData(true, false, false, 0, 0, false, true, Config.APPLITYPE_ANDROID, false)]
    // Afterwards it is on exactly outside the editor, without the stored flags and while not capturing.
    [InlineData(false, true, false, 0, 0, false, false, Config.APPLITYPE_ANDROID, true)]
    [InlineData(true, true, true, 0, 0, false, false, Config.APPLITYPE_ANDROID, false)]
    [InlineData(true, true, false, 1, 0, false, false, Config.APPLITYPE_ANDROID, false)]
    [InlineData(true, true, false, 0, 1, false, false, Config.APPLITYPE_ANDROID, false)]
    [InlineData(true, true, false, 0, 0, true, false, Config.APPLITYPE_ANDROID, false)]
    [InlineData(true, true, false, 0, 0, false, true, Config.APPLITYPE_ANDROID, false)]
    // The desktop edition shows no banner in any case.
    [InlineData(true, false, false, 0, 0, false, false, Config.APPLITYPE_STEAM, false)]
    [InlineData(false, true, false, 0, 0, false, false, Config.APPLITYPE_STEAM, false)]
    public void The_banner_switch_follows_the_service_the_flags_and_capture(bool current, bool serviceInit, bool editor,
        int adOff, int subscription, bool capturing, bool captureSwitch, int appliType, bool expected) =>
        Assert.Equal(expected, BannerSwitch(current, serviceInit, editor, adOff, subscription, capturing, captureSwitch, appliType));

    /// <summary>
    /// The width and height are passed twice, so both sizes in the input are equal in these cases.
    /// The scale is a percentage: 200 makes the fixed viewport height of 280 into 560. A case that
    /// needs two different sizes must build its LayoutInput itself.
    /// </summary>
    private static LayoutInput Input(int w, int h, bool side, bool wide, bool banner, int adSize, int adHeight,
        float scale, int padMode, bool layoutMode) =>
        new(w, h, side, wide, banner, adSize, adHeight, w, h, scale, 280, padMode, layoutMode);
}
