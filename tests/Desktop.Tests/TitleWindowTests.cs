using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Form;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The title scene of the executable's content in a real window, its animation over: the sky above the ground, the
/// logo centred on the view, the Start button and the migration plate drawn; and the same frame given to the
/// renderer call for call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class TitleWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public TitleWindowTests() => Reset();

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        // The boot stays as it started, so that both runs draw the same frame: the title loads what it shows itself.
        BootForm.holdLoader_ = true;
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_title_scene_shows_its_sky_logo_and_buttons_and_submits_the_same_calls_as_the_headless_backend()
    {
        var title = new StillTitle();
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(title, title, "title", Width, Height, programFolder: ExecutableFolder.Path);
        (int R, int G, int B) At(int x, int y) => Rgb(frame, title.ToPixelX(x), title.ToPixelY(y));

        // The sky: blue over the upper half's left edge, where neither the logo nor a cloud lies.
        (int R, int G, int B) sky = At(4, 60);
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"the sky is {sky}");
        // The logo, centred on the view: its middle is not the sky, nor are its two ends 50 units either side.
        foreach (int x in (int[])[120, 72, 168])
        {
            Assert.NotEqual(At(4, 40), At(x, 40));
        }
        // The ground under the sky, and the migration plate at the bottom, whose ink differs from the ground's.
        (int R, int G, int B) ground = At(4, 200);
        Assert.True(ground.R > ground.B, $"the ground is {ground}");
        Assert.NotEqual(ground, At(120, 280 - 23));
        Assert.NotNull(title.StartArea);
        // The version text in its dark green-grey at (2, 16), and nothing of that colour below its line.
        bool Version(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    (int r, int g, int b) = At(x, y);
                    if (Math.Abs(r - 61) <= 6 && Math.Abs(g - 68) <= 6 && Math.Abs(b - 60) <= 6)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        Assert.True(Version(2, 16, 40, 28), "no version text at (2, 16)");
        Assert.False(Version(2, 30, 40, 42), "the version text's colour below its line");

        Reset();
        var again = new StillTitle();
        RenderCommand[] headless = FormOverBootRun.Headless(again, again, "title", Width, Height, resources: ExecutableFolder.Resources);
        AssertSameSubmissions(window, headless);
    }
}
