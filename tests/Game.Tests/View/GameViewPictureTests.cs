/*
 * Checks picture cuts, touch effects placed by them and the marker pulse by building small
 * archives in memory and comparing what gets drawn. A test packs generated PNGs, Load passes them
 * through GameView.Load on the host, and the results are read from the static GameView.images_,
 * where slot 0 holds buttoneffect.png and slot 1 notes.png. SameDraws then takes the plain drawing
 * calls first and the game view's call second. Because the slots are static, a load has to come
 * before the draws that depend on it.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Media;
using Engine.Rendering;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.View;

/// <summary>
/// The game view's pictures from the system archive and the cuts drawn from them, and the selection marker's
/// pulse, checked on what reaches the drawing context against the plain calls they stand for.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewPictureTests : DrawingTest
{
    private static readonly RaylibImageCodec Codec = new();

    private readonly AppData app_;

    public GameViewPictureTests()
    {
        app_ = AppData.CreateForTests();
        // The expected marker in the pulse test is drawn through app_.DrawMarker, whose pieces
        // come from the interface picture, so the package is set before a test body runs.
        app_.resInterface_ = Host.Invoke(() => InterfacePackage.Make());
    }

    /// <summary>
    /// Red carries the column and green the row, so pixels differ by position up to 256 by 256, the
    /// widest picture used here; beyond that the byte casts would wrap.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var data = new ImageData(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                data.SetPixel(x, y, new Color32((byte)x, (byte)y, 90, 255));
            }
        }
        return Codec.EncodePng(data);
    }

    /// <summary>
    /// The jar is disposed as soon as the load returns, so the slots must hold pictures that no
    /// longer need it.
    /// </summary>
    private void Load(ArchiveBuilder archive) => Host.Invoke(() =>
    {
        using var jar = new JarInflater(archive.ToArray());
        GameView.GetInstance().Load(jar);
    });

    [Theory]
    // Supplied at its authored width, and at twice it: every source rectangle doubles.
    [InlineData(128, 1)]
    [InlineData(256, 2)]
    public void A_cut_is_drawn_at_three_quarters_of_its_size_from_its_source_rectangle_scaled_with_the_picture(int width, int q)
    {
        Load(new ArchiveBuilder().Add("buttoneffect.png", Png(width, 113 * q)).Add("notes.png", Png(63, 22)));
        // Three quarters of the offset (-9, -12) is (-6.75, -9), and of the size 20 by 26 is 15 by
        // 19.5. Only the source rectangle is multiplied by q, so a sharper picture covers the same
        // screen area.
        Image picture = GameView.images_[0]!;
        Assert.Equal(width, picture.GetWidth());
        // Cut 2: offset (-9, -12), source (31, 57, 20, 26).
        SameDraws(g => g.DrawScaledImage(picture, 50 - 6.75f, 60 - 9, 15, 19.5f, 31 * q, 57 * q, 20 * q, 26 * q),
            g => GameView.DrawImage(g, 50, 60, 2));
        // An explicit size of 40 by 30 replaces 15 by 19.5, while the offset stays (-6.75, -9) and
        // does not stretch with it.
        SameDraws(g => g.DrawScaledImage(picture, 50 - 6.75f, 60 - 9, 40, 30, 31 * q, 57 * q, 20 * q, 26 * q),
            g => GameView.DrawScaledImage(g, 50, 60, 40, 30, 2));
        SameDraws(g => g.DrawScaledImage(GameView.images_[1], 5, 6, 47.25f, 16.5f, 0, 0, 63, 22),
            g => GameView.DrawImage(g, 5, 6, 12));
    }

    /// <summary>
    /// The second call overwrites what the first returned, so the first values are asserted before
    /// it; a caller must use or copy a rectangle before asking for another.
    /// </summary>
    [Fact]
    public void The_cut_rectangle_comes_back_in_the_same_array_each_call()
    {
        float[] first = GameView.GetImageRect(0);
        Assert.Equal([-3.75f, -6f, 11.25f, 15f], first);
        float[] second = GameView.GetImageRect(7);
        Assert.Same(first, second);
        Assert.Equal([-10.5f, -10.5f, 21f, 21f], second);
    }

    [Fact]
    public void A_name_missing_from_the_archive_leaves_its_slot_empty_and_its_cuts_draw_nothing_logged_once()
    {
        Config.PRINT = true;
        Load(new ArchiveBuilder().Add("notes.png", Png(63, 22)));
        Assert.Null(GameView.images_[0]);
        Assert.NotNull(GameView.images_[1]);
        Assert.Empty(Paint(g =>
        {
            GameView.DrawImage(g, 10, 10, 0);
            GameView.DrawImage(g, 10, 10, 3);
        }));
        // Two cuts of the absent picture were drawn above, yet a single line may name it.
        Assert.Single(LogLines, l => l.Contains("buttoneffect.png is not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_picture_ends_the_loading_quietly_and_the_pictures_loaded_before_it_stay()
    {
        // Four bytes cannot be decoded as a PNG; the load must still return without throwing, with
        // slot 0 filled.
        Load(new ArchiveBuilder().Add("buttoneffect.png", Png(128, 113)).Add("notes.png", [1, 2, 3, 4]));
        Assert.NotNull(GameView.images_[0]);
        Assert.Null(GameView.images_[1]);
    }

    [Fact]
    public void An_effect_placed_by_a_cut_starts_at_the_cuts_offset_with_its_picture_and_sizes_or_without_the_picture()
    {
        TouchEffect without = Host.Invoke(() => GameView.GetInstance().AddEffect(TouchEffect.ID_BUTTON, 20, 30, 0, null));
        // Cut 0 has the scaled offset (-3.75, -6), so 20 and 30 become 16.25 and 24 even with no
        // picture loaded.
        Assert.Equal((16.25f, 24f), (without.x_, without.y_));
        object?[] arg = Assert.IsType<object?[]>(without.arg_);
        Assert.Null(arg[0]);
        Assert.Empty(Paint(without.Draw));

        Load(new ArchiveBuilder().Add("buttoneffect.png", Png(256, 226)));
        TouchEffect with = Host.Invoke(() => GameView.GetInstance().AddEffect(TouchEffect.ID_BUTTON, 20, 30, 0, null));
        arg = Assert.IsType<object?[]>(with.arg_);
        Assert.Same(GameView.images_[0], arg[0]);
        // The argument pairs the picture with the drawn size, 11.25 by 15, and the source
        // rectangle, doubled here because the picture is 256 wide.
        Assert.Equal([11.25f, 15f, 0f, 114f, 30f, 40f], (float[])arg[1]!);
        Assert.NotEmpty(Paint(with.Draw));
    }

    [Theory]
    // Small areas fade a step every 2 counts: 255, 224, 192, 160, 128, 96, a second frame stepping out as they do;
    // the 13th count starts again.
    [InlineData(20, 20, 0, 255, 0)]
    [InlineData(20, 20, 5, 192, 2)]
    [InlineData(20, 20, 11, 96, 5)]
    [InlineData(20, 20, 12, 255, 0)]
    // Areas of 31 by 31 and more fade every 3 counts, their frame 4 units in across and 3 down.
    [InlineData(40, 40, 3, 224, 1)]
    [InlineData(40, 40, 8, 192, 2)]
    [InlineData(40, 40, 17, 96, 5)]
    [InlineData(40, 40, 18, 255, 0)]
    [InlineData(40, 30, 17, 192, 2)]
    public void The_marker_pulses_fading_in_six_steps_while_a_second_frame_steps_outwards(int width, int height, int count, int alpha, int f)
    {
        (int x, int y, int w, int h) = (10, 20, width, height);
        // Both sides must reach 31: at count 17 a 40 by 30 area still follows the 12-count cycle,
        // 17 - 12 = 5, step 2, alpha 192.
        if (w >= 31 && h >= 31)
        {
            (x, y, w, h) = (x + 4, y + 3, w - 8, h - 6);
        }
        SameDraws(g =>
        {
            g.SetRenderMode(Graphics.OP_ADD, alpha, 255 - alpha);
            app_.DrawMarker(g, x - 3, y - 3, w + 6, h + 6);
            // At step 0 the second frame would coincide with the first, so just one is drawn; at
            // step 5 it lies 5 units further out on every side.
            if (f >= 1)
            {
                app_.DrawMarker(g, x - f - 3, y - f - 3, w + (2 * f) + 6, h + (2 * f) + 6);
            }
            g.SetRenderMode();
        }, g => GameView.DrawMarkerEffect(g, 10, 20, width, height, count));
    }
}
