/*
 * Checks that start-up creates one set of three surfaces (view, pad and banner) and that repaints
 * give them the expected sizes and places. Boot runs two frames, so a layout has taken place
 * before anything is asserted. Whatever start-up itself must meet, such as the contents of
 * system.dat or the Sleep hook, is put in place before Boot. Layout settings changed afterwards
 * show only once more frames have run.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Game.Tests.Support;
using Game.View;
using TestSupport;

namespace Game.Tests.Main;

/// <summary>The game's surface set as start-up makes it and each repaint lays it out.</summary>
[Collection(GameGlobals.Name)]
public sealed class SurfaceSetupTests : GameStateTest
{
    private TestHost Boot()
    {
        TestHost host = StartGame();
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Start_up_registers_the_view_the_pad_and_the_banner_and_a_repaint_centres_the_240_unit_view()
    {
        // Has to be written before Boot, because start-up is what loads the package file.
        Package().WriteFile("system.dat", [1, 2, 3]);
        using TestHost host = Boot();

        host.Invoke(() =>
        {
            SurfaceManager set = SurfaceManager.GetInstance()!;
            Assert.Same(set, Canvas.GetInstance().GetSurfaceManager());
            Assert.Equal<object>([SurfaceManager.view_!, SurfaceManager.gpad_!, SurfaceManager.gban_!], set.GetSurfaceList());
            // A repeated Setup must keep the existing set and must not register the three surfaces
            // a second time.
            SurfaceManager.Setup();
            Assert.Same(set, SurfaceManager.GetInstance());
            Assert.Equal(3, set.GetSurfaceList().Count);

            Canvas canvas = Canvas.GetInstance();
            int cw = canvas.GetWidth2(), ch = canvas.GetHeight2();
            GameView view = SurfaceManager.view_!;
            // The ratio is a percentage: at 200 the width is 200 * 240 / 100 = 480. The added 0.01
            // keeps a float result just under a whole number from being cut to one unit less.
            int width = (int)((view.GetScaleRatio() * 240f / 100f) + 0.01f);
            // Integer division rounds the left margin down for a positive remainder: a canvas of
            // 641 and a view of 480 leave 161, so x is 80 and the right margin is 81.
            Assert.Equal((width, ch, (cw - width) / 2, 0), (view.GetWidth(), view.GetHeight(), view.GetX(), view.GetY()));
            GamePad pad = SurfaceManager.gpad_!;
            Assert.Equal((cw, ch, 0, 0), (pad.GetWidth(), pad.GetHeight(), pad.GetX(), pad.GetY()));
            GameBanner banner = SurfaceManager.gban_!;
            // With no height and its top at the canvas height, the banner takes no room from the
            // view or the pad.
            Assert.Equal((0, ch, 0), (banner.GetX(), banner.GetY(), banner.GetHeight()));
            Assert.False(Config.ADMOB_ENABLE);
        });
    }

    [Fact]
    public void The_fixed_viewport_layout_gives_the_view_the_viewports_height_on_the_lower_edge()
    {
        using TestHost host = Boot();
        host.Invoke(() =>
        {
            // Neither setting is checked in this block; the frames run after it let a repaint
            // apply them.
            SurfaceManager.GetInstance()!.SetLayoutMode(true);
            IApplication.GetCurrentApp()!.SetScaleRatio(50);
        });
        host.RunFrames(2);
        host.Invoke(() =>
        {
            int ch = Canvas.GetInstance().GetHeight2();
            GameView view = SurfaceManager.view_!;
            float s = view.GetScaleRatio();
            // The same percentage rule on 280 units: a ratio of 50 gives a height of 140.
            int height = (int)((s * 280f / 100f) + 0.01f);
            // Guards the premise. With a height equal to the canvas, y would be 0 and the
            // lower-edge placement could not be told from a full-height view.
            Assert.True(height < ch, "the test needs a canvas taller than the viewport at this scale");
            Assert.Equal((height, ch - height), (view.GetHeight(), view.GetY()));

            // The fixed layout stays switched on here, so the next assertions show that the
            // overlap mode wins over it and gives the view the whole canvas.
            GamePad.mode_ = GamePad.MODE_OVERLAP;
        });
        host.RunFrames(2);
        host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            GameView view = SurfaceManager.view_!;
            Assert.Equal((canvas.GetWidth2(), canvas.GetHeight2(), 0, 0), (view.GetWidth(), view.GetHeight(), view.GetX(), view.GetY()));
        });
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("pictures")]
    public void Start_up_makes_the_set_whatever_system_dat_holds_and_loads_the_pictures_it_has(string file)
    {
        // The "missing" case enters neither branch, so no file is written for it.
        if (file == "damaged")
        {
            Package().WriteFile("system.dat", [0x50, 0x4B, 3, 4, 9, 9, 9]);
        }
        else if (file == "pictures")
        {
            Package().WriteFile("system.dat", new Packer.ArchiveBuilder()
                .Add("notes.png", PngFixture.Png(8, 8)).Add("keypad01.png", PngFixture.Png(512, 16)).Add("battery.png", PngFixture.Png(128, 64)).ToArray());
        }
        using TestHost host = Boot();
        host.Invoke(() =>
        {
            SurfaceManager set = SurfaceManager.GetInstance()!;
            Assert.Equal<object>([SurfaceManager.view_!, SurfaceManager.gpad_!, SurfaceManager.gban_!], set.GetSurfaceList());
            bool loaded = file == "pictures";
            // Three pictures are packed and three slots are expected to be filled. The other two
            // stay null even then, so an absent picture does not keep the rest from loading.
            Assert.Equal([false, loaded], GameView.images_.Select(i => i != null));
            Assert.Equal([loaded, false, loaded], GamePad.images_.Select(i => i != null));
        });
    }

    [Fact]
    public void Only_the_first_layout_waits_for_the_full_screen_switch()
    {
        var waits = new List<long>();
        // Replaces the real wait with a recorder. It is set before Boot because the first layout
        // already happens there.
        SurfaceManager.Sleep = ms =>
        {
            lock (waits)
            {
                waits.Add(ms);
            }
        };
        using TestHost host = Boot();
        // Further frames beyond those of Boot give a later layout the chance to add a second wait,
        // which the exact list below would reveal.
        host.RunFrames(3);
        lock (waits)
        {
            Assert.Equal([100L], waits);
        }
    }
}
