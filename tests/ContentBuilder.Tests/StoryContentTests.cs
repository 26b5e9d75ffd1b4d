using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The pictures the story and system screens draw, read back from the built packages as the game reads them: each
/// has the frames its screen draws, at sizes that fit where it stands; the video button carries its film mark and
/// the language icon is a round globe.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class StoryContentTests : IDisposable
{
    private static readonly Lazy<SortedDictionary<string, byte[]>> Files = new(() =>
    {
        using var folder = new ContentFolder();
        return folder.Builder().Make();
    });

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    private static Seb Sprite(string package, int index, string imageList = "img.inf", string sebList = "seb.inf")
    {
        PackageCheck.Contents read = PackageCheck.Read(package + ".dat", Files.Value[package + ".dat"], imageList, sebList);
        Assert.True(read.Sebs.TryGetValue(index, out Seb? seb), $"{package} has no sprite {index}");
        return seb!;
    }

    [Theory]
    // package, sprite, the frames the screens draw: the menus' boxes and the dimming, the standard window's page
    // frames, the plates, the page arrows, the badge, the scene's figures and sparkles, the event background
    [InlineData("interface", 23, 4)]
    [InlineData("interface", 30, 1)]
    [InlineData("interface", 46, 3)]
    [InlineData("interface", 70, 2)]
    [InlineData("interface", 73, 1)]
    [InlineData("com", 42, 4)]
    [InlineData("com", 45, 2)]
    [InlineData("com", 65, 2)]
    [InlineData("com", 167, 4)]
    [InlineData("bg", 8, 1)]
    [InlineData("duvizuru", 0, 1)]
    public void The_story_and_system_screens_find_every_frame_they_draw(string package, int sprite, int frames)
    {
        Seb seb = Sprite(package, sprite);
        Assert.True(seb.GetMaxFrame() >= frames, $"{package} {sprite} has {seb.GetMaxFrame()} frames, not {frames}");
        for (int f = 0; f < frames; f++)
        {
            short[] r = seb.GetBoundingRect(f);
            Assert.True(r[2] > 0 && r[3] > 0, $"{package} {sprite} frame {f} is empty");
        }
    }

    [Fact]
    public void The_sparkle_has_four_frames_and_the_event_sets_hold_the_scene_s_pictures()
    {
        Assert.Equal(4, Sprite("com", 167).GetMaxFrame());
        foreach (int set in new[] { 0, 1 })
        {
            string id = set.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Sprite("event", 1, "img" + id + ".inf", "seb" + id + ".inf").GetMaxFrame() >= 1);
        }
        foreach (int sprite in new[] { 4, 5 })
        {
            Assert.True(Sprite("event", sprite, "img3.inf", "seb3.inf").GetMaxFrame() >= 2, $"set 3 sprite {sprite} has fewer than two frames");
        }
    }

    [Fact]
    public void The_menus_plates_fit_the_band_under_the_entries()
    {
        // The friend-ID plate: at most 46 high and 150 wide.
        short[] plate = Sprite("interface", 70).GetBoundingRect(1);
        Assert.InRange(plate[3], 1, 46);
        Assert.InRange(plate[2], 1, 150);
        // The video button: at most 46 high, at least 77 × 31, its top left on its point.
        short[] video = Sprite("interface", 73).GetBoundingRect(0);
        Assert.Equal((0, 0), (video[0], video[1]));
        Assert.InRange(video[3], 31, 46);
        Assert.True(video[2] >= 77, $"the video button is {video[2]} wide");
    }

    [Fact]
    public void The_page_arrows_are_small_arrows_that_leave_the_window_titles_between_them_clear()
    {
        Seb arrows = Sprite("interface", 23);
        foreach (int frame in new[] { 1, 3 })
        {
            short[] r = arrows.GetBoundingRect(frame);
            Assert.Equal((16, 16), (r[2], r[3]));
        }
        // Frame 1 points right: its tip column is inked in the middle row only; frame 3 mirrors it.
        Picture right = Looks.Draw("arrow", 1, 4, 16, 16, Looks.Hues[0], "");
        Picture left = Looks.Draw("arrow", 3, 4, 16, 16, Looks.Hues[0], "");
        Assert.NotEqual(0u, right[13, 8]);
        Assert.Equal(0u, right[13, 2]);
        Assert.NotEqual(0u, left[2, 8]);
        Assert.Equal(0u, left[2, 13]);
    }

    [Fact]
    public void The_video_button_carries_a_film_mark_left_of_its_caption()
    {
        Picture p = StoryLooks.VideoPicture(StoryLooks.VideoWidth, StoryLooks.VideoHeight);
        // The strip's dark edge, a white sprocket hole in its top row, the white play triangle in its frame.
        Assert.Equal(StoryLooks.Film, p[StoryLooks.FilmX, StoryLooks.FilmY + 4]);
        Assert.Equal(Looks.White, p[StoryLooks.FilmX + 2, StoryLooks.FilmY + 1]);
        Assert.Equal(Looks.White, p[StoryLooks.FilmX + (StoryLooks.FilmWidth / 2), StoryLooks.FilmY + (StoryLooks.FilmHeight / 2)]);
        // The caption's place, right of the mark, is the plain face.
        Assert.NotEqual(StoryLooks.Film, p[50, 18]);
        Assert.NotEqual(Looks.White, p[50, 18]);
    }

    [Fact]
    public void The_language_icon_is_a_round_globe_of_sea_and_land()
    {
        Seb icon = Sprite("duvizuru", 0);
        short[] r = icon.GetBoundingRect(0);
        Assert.Equal((0, 0, StoryLooks.GlobeSize, StoryLooks.GlobeSize), (r[0], r[1], r[2], r[3]));
        Picture p = StoryLooks.GlobePicture(StoryLooks.GlobeSize);
        // Round: the corners are clear; inside, both the sea and the land show.
        Assert.Equal(0u, p[0, 0]);
        Assert.Equal(0u, p[StoryLooks.GlobeSize - 1, StoryLooks.GlobeSize - 1]);
        var colours = new HashSet<uint>();
        for (int y = 0; y < StoryLooks.GlobeSize; y++)
        {
            for (int x = 0; x < StoryLooks.GlobeSize; x++)
            {
                colours.Add(p[x, y]);
            }
        }
        Assert.Contains(StoryLooks.Sea, colours);
        Assert.Contains(StoryLooks.Land, colours);
    }
}
