/*
 * Checks how DisplayCheck decides whether a window can be opened, mostly without touching a real
 * display. Problem takes a lookup for environment variables and a probe that tries a display; it
 * returns null when all is well and otherwise a message for the user. The tests pass fakes for
 * both, and the last one calls the real X11 probe.
 */
namespace Engine.Desktop.Tests.Platform;

public class DisplayCheckTests
{
    /// <summary>
    /// Builds the lookup from two fixed values, so the result does not depend on the machine's own
    /// variables; other names give null.
    /// </summary>
    private static Func<string, string?> Environment(string? display, string? wayland) => name => name switch
    {
        "DISPLAY" => display,
        "WAYLAND_DISPLAY" => wayland,
        _ => null,
    };

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", "WAYLAND_DISPLAY is set (wayland-0) but DISPLAY is not")]
    public void Without_DISPLAY_the_probe_is_not_even_tried(string? display, string? wayland, string detail)
    {
        string? problem = DisplayCheck.Problem(Environment(display, wayland),
            _ => throw new InvalidOperationException("the X server must not be probed"));

        Assert.NotNull(problem);
        Assert.StartsWith("No display was found", problem);
        Assert.Contains(detail, problem);
        Assert.Contains("xvfb-run", problem);
        Assert.Contains("desktop session", problem);
    }

    [Theory]
    [InlineData(":0", null)]
    [InlineData(":0", "wayland-0")]
    public void A_display_that_opens_is_no_problem(string display, string? wayland)
    {
        string? probed = null;
        Assert.Null(DisplayCheck.Problem(Environment(display, wayland), d =>
        {
            probed = d;
            return null;
        }));
        // Shows that the probe was called, and with the value of DISPLAY even when WAYLAND_DISPLAY
        // is set too.
        Assert.Equal(display, probed);
    }

    [Fact]
    public void A_display_that_does_not_open_is_named_with_the_reason()
    {
        // The probe's returned text is its reason for failing, and it must reach the user's
        // message along with the quoted display name.
        string? problem = DisplayCheck.Problem(Environment(":42", null), _ => "XOpenDisplay failed");

        Assert.NotNull(problem);
        Assert.Contains("\":42\"", problem);
        Assert.Contains("XOpenDisplay failed", problem);
        Assert.Contains("xvfb-run", problem);
    }

    [Fact]
    public void The_real_probe_fails_cleanly_for_a_display_nobody_serves()
    {
        string? failure = DisplayCheck.TryOpenX11Display(":8731");
        Assert.NotNull(failure);
    }
}
