/*
 * Drives the banner strip frame by frame without real time, files or a browser. The constructor
 * swaps in a settable clock and hooks for reading "banner.dat" and opening a page; a test then
 * fills file_, makes a strip with Layout and calls Frame, which moves the clock and paints.
 * Loading and choosing happen during that painting, so current_ and the static image_ are checked
 * after a frame, not after Layout. Taps go straight to the strip's touch handler and need no
 * frame.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Rendering;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// The banner strip on a fixture layout with a strip 240 by 40 near the bottom of a 280-unit-high application, on
/// a manual clock: which banner it chooses, when it changes, what a tap does and what it draws.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameBannerTests : DrawingTest
{
    private sealed class Strip : GameBanner
    {
        /// <summary>
        /// The component's value carries the banner number, as a click on that banner would.
        /// </summary>
        public void Tap(int value) => OnTouchEvent(new TouchEvent(TouchEvent.TYPE_CLICK, new TouchComponent { value = value }));
    }

    /// <summary>
    /// Goes through Interlocked on both sides, so a drawing thread reading the clock gets a whole
    /// value.
    /// </summary>
    private long now_ = 1_000_000;
    /// <summary>
    /// Null stands for a missing file. The hook reads the field at each call, so a test can make
    /// the file appear between two frames.
    /// </summary>
    private byte[]? file_;
    private readonly List<string?> opened_ = [];

    public GameBannerTests()
    {
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        // The reset comes before the hooks are set, so that it cannot undo them.
        GameBanner.ResetForTests();
        GameBanner.ReadFile = () => file_;
        GameBanner.OpenBrowser = url =>
        {
            opened_.Add(url);
            return true;
        };
        Config.URL_SITE = "https://portal.invalid/";
    }

    public override void Dispose()
    {
        // The image goes first, while the static field still refers to it.
        Host.Invoke(() => GameBanner.image_?.Dispose());
        GameBanner.ResetForTests();
        Config.URL_SITE = null;
        base.Dispose();
    }

    // "banner.dat" holding the invitation text and the images of those banners, each 120 by 20.
    private static byte[] Banners(params int[] indexes)
    {
        var archive = new ArchiveBuilder().AddText(GameBanner.FRIEND_BANNER_TEXT, "一緒に遊ぼう");
        // An index is both the banner number and the place of its name in FILENAMES; leaving one
        // out makes an archive without that banner's image.
        foreach (int i in indexes)
        {
            archive.Add(GameBanner.FILENAMES[i], PngFixture.Png(120, 20));
        }
        return archive.ToArray();
    }

    /// <summary>
    /// The defaults end at 240 + 40 = 280, the application's lower edge. The desktop case passes
    /// 280 and 0, a strip with no height below the area.
    /// </summary>
    private Strip Layout(int y = 240, int height = 40)
    {
        Strip strip = Host.Invoke(() => new Strip());
        Host.Invoke(() =>
        {
            strip.SetLocation(0, y);
            strip.SetSize(240, height);
        });
        return strip;
    }

    private RenderCommand[] Frame(Strip strip, long advance = 0)
    {
        // The clock moves before the painting, so this very frame sees the new time.
        Interlocked.Add(ref now_, advance);
        return Paint(strip.OnDraw, texturedOnly: false);
    }

    [Fact]
    public void The_first_banner_is_the_friend_banner_and_twenty_seconds_later_another_one_shows()
    {
        file_ = Banners(0, 1, 2, 3);
        Strip strip = Layout();
        Frame(strip);
        Assert.Equal(GameBanner.BANNER_FRIEND, strip.current_);
        Assert.Equal("一緒に遊ぼう", strip.friendBanner_);

        // Exactly CHANGE_MS after the first frame the banner still stands; the change needs at
        // least a millisecond more, hence the + 1 in the loop.
        Frame(strip, GameBanner.CHANGE_MS);
        Assert.Equal(GameBanner.BANNER_FRIEND, strip.current_);
        int previous = strip.current_;
        for (int i = 0; i < 8; i++)
        {
            Frame(strip, GameBanner.CHANGE_MS + 1);
            Assert.NotEqual(previous, strip.current_);
            Assert.InRange(strip.current_, 0, 3);
            previous = strip.current_;
        }
    }

    [Fact]
    public void The_ad_off_banner_is_never_chosen_while_the_title_is_stacked()
    {
        // Image 1 is in the archive, so its absence from the list comes from the stacked title and
        // not from a missing image. With two banners left and the shown one passed over, 0 and 2
        // must alternate.
        file_ = Banners(0, 1, 2);
        Host.Invoke(() => FormManagerBase.GetInstance()!.Push(new TitleForm()));
        Strip strip = Layout();
        var shown = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            Frame(strip, GameBanner.CHANGE_MS + 1);
            shown.Add(strip.current_);
        }
        Assert.DoesNotContain(GameBanner.BANNER_AD_OFF, shown);
        Assert.Equal([0, 2, 0, 2, 0, 2, 0, 2, 0, 2], shown);
    }

    [Fact]
    public void With_only_the_shown_banner_a_candidate_the_load_leaves_none_and_the_next_takes_the_friend_banner()
    {
        file_ = Banners(0);
        Strip strip = Layout();
        Frame(strip);
        Assert.Equal(0, strip.current_);
        // The shown banner is not chosen again, and the archive has no image for another, so this
        // frame ends with -1 and no image. With nothing shown, the next frame may take banner 0
        // again, without any wait.
        Frame(strip, GameBanner.CHANGE_MS + 1);
        Assert.Equal((-1, true), (strip.current_, GameBanner.image_ is null));
        Frame(strip);
        Assert.Equal(0, strip.current_);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void A_tap_on_a_portal_banner_opens_the_site_and_on_the_others_nothing(int banner, bool opens)
    {
        // No file is set and no frame drawn: the tap is judged by the value it carries, not by
        // current_.
        Strip strip = Layout();
        Host.Invoke(() => strip.Tap(banner));
        Assert.Equal(opens ? ["https://portal.invalid/"] : [], opened_);
    }

    // A draw's bounds to the nearest unit (the backend widens fills by a tenth).
    private (int, int, int, int) Whole(RenderCommand c)
    {
        (float l, float t, float r, float b) = Bounds(c);
        return ((int)MathF.Round(l), (int)MathF.Round(t), (int)MathF.Round(r), (int)MathF.Round(b));
    }

    [Fact]
    public void Without_the_file_the_strip_is_black_and_a_later_frame_loads_it()
    {
        Strip strip = Layout();
        RenderCommand[] drawn = Frame(strip);
        Assert.Equal(-1, strip.current_);
        // The frame's clear and clip passes come first; the strip's fill is the last draw.
        RenderCommand fill = drawn[^1];
        Assert.Equal((0, 240, 240, 280), Whole(fill));
        Assert.Equal(new Color32(0, 0, 0, 255), fill.Vertices![0].Color);

        // The clock stands still between the two frames, so a failed read is tried again at the
        // next frame and not after a waiting time.
        file_ = Banners(0);
        drawn = Frame(strip);
        Assert.Equal(0, strip.current_);
        // The image is scaled to the strip's height (120 by 20 to 240 by 40) and centred.
        RenderCommand picture = Assert.Single(drawn, c => c.TextureIndex > 0);
        Assert.Equal((0, 240, 240, 280), Whole(picture));
    }

    [Fact]
    public void A_broken_image_leaves_no_banner_quietly()
    {
        // The entry exists but is no picture; the frame must end as with a missing image, without
        // an exception.
        file_ = new ArchiveBuilder().Add(GameBanner.FILENAMES[0], [1, 2, 3]).ToArray();
        Strip strip = Layout();
        Frame(strip);
        Assert.Equal((-1, true), (strip.current_, GameBanner.image_ is null));
    }

    [Fact]
    public void In_the_desktop_layout_the_strip_under_the_area_draws_nothing()
    {
        file_ = Banners(0);
        Strip strip = Layout(280, 0);
        Assert.False(Host.Invoke(strip.Visible));
        Assert.Empty(Frame(strip));
        // The file was there to load, so -1 shows that a hidden strip does not even choose a
        // banner.
        Assert.Equal(-1, strip.current_);
    }
}
