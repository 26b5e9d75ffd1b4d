/*
 * Exercises the life of a decoded image: when its pixels come into memory, when they are dropped
 * again and what stays listed. A test sets Config.checkCount_, which acts as the frame counter,
 * decodes through Use or CheckUse, then runs an expiry pass or decodes one more image and reads
 * GetImage, SourceImages and SourceImagePixels. The counter must be set before an image is decoded
 * or marked, because its age is measured from that value. The counter, the limits and the lists
 * are static, so exact totals such as 15 or 16 pixels hold only when no other image is resident;
 * the shared collection keeps its tests from running side by side.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Images;

/// <summary>Decoding on use, expiry by frames, eviction by count and pixels, disposal and the asynchronous image.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageResidencyTests : HostedApplicationTest
{
    /// <summary>
    /// The literal is larger than int.MaxValue, so the constant needs unchecked to become the
    /// negative ARGB value that GetARGBPixel returns.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);

    [Fact]
    public void A_source_image_decodes_on_first_use_and_takes_the_decoded_size()
    {
        Host.Invoke(() =>
        {
            var image = new Image(Png(5, 3, Color32.Red), Image.Format.Default, Image.Filter.Default);
            // Construction alone keeps just the bytes; this must be asserted before CheckUse,
            // which triggers the decode.
            Assert.Null(image.GetImage());

            image.CheckUse();

            Assert.NotNull(image.GetTexture2D());
            Assert.Equal((5, 3), (image.Width, image.Height));
            Assert.Equal(Red, image.GetARGBPixel(0, 0));
            Assert.Contains(image, Image.SourceImages);
            // The pixel total counts width times height, here 5 × 3 = 15.
            Assert.Equal(15, Image.SourceImagePixels);
        });
    }

    [Fact]
    public void A_two_colour_gif_with_a_palette_file_that_swaps_its_colours_decodes_swapped()
    {
        Host.Invoke(() =>
        {
            byte[] gif = TwoColourGif();
            var plain = new Image(gif, Image.Format.Default, Image.Filter.Default);
            plain.Use();
            Assert.Equal(Red, plain.GetARGBPixel(0, 0));

            // Six bytes make two RGB entries, blue then red. Pixel 0 was red under the old palette
            // and must now read blue, while pixel 1 must read red. A new image is built from the
            // same array, because the first one has already been decoded with the old colours.
            Image.OverwritePaletteData(gif, [0x00, 0x00, 0xFF, 0xFF, 0x00, 0x00]);
            var swapped = new Image(gif, Image.Format.Default, Image.Filter.Default);
            swapped.Use();
            Assert.Equal(unchecked((int)0xFF0000FF), swapped.GetARGBPixel(0, 0));
            Assert.Equal(Red, swapped.GetARGBPixel(1, 0));
            Assert.Equal(Image.ALPHATYPE_ALPHATEST, swapped.GetAlphaType());
        });
    }

    /// <summary>
    /// Both sides of the boundary: at 13 the age is 13 - 10 = 3, which is still within the validity
    /// of 3, and at 14 it is 4, so the image goes.
    /// </summary>
    [Theory]
    [InlineData(13, true)]
    [InlineData(14, false)]
    public void An_image_with_validity_3_last_drawn_at_10_expires_in_the_pass_of_14(int counter, bool resident)
    {
        Host.Invoke(() =>
        {
            Config.checkCount_ = 10;
            Image image = Resident(4, 4);
            image.SetExpiration(true, 3);

            Config.checkCount_ = counter;
            Image.UnuseExpirationImages();

            Assert.Equal(resident, image.GetImage() != null);
            // Expiry of an image made from bytes drops the decoded pixels without disposing the
            // object. Contrast the created image below, which is disposed.
            Assert.False(image.IsDisposed);
            Assert.Equal(resident ? 16 : 0, Image.SourceImagePixels);
        });
    }

    /// <summary>
    /// At count 1000 both images are 999 frames old. One never had a validity set, and the other
    /// passes false as the first argument, which must outweigh its validity of 3.
    /// </summary>
    [Fact]
    public void Without_any_validity_or_when_locked_no_image_expires()
    {
        Host.Invoke(() =>
        {
            Config.checkCount_ = 1;
            Image global = Resident(2, 2);
            Image locked = Resident(2, 2);
            locked.SetExpiration(false, 3);

            Config.checkCount_ = 1000;
            Image.UnuseExpirationImages();

            Assert.NotNull(global.GetImage());
            Assert.NotNull(locked.GetImage());
        });
    }

    [Fact]
    public void A_created_image_enrolled_for_expiry_is_disposed_when_it_expires()
    {
        Host.Invoke(() =>
        {
            Config.checkCount_ = 1;
            Image created = Image.CreateImage(3, 3, Image.Format.Default, Image.Filter.Default);
            // Last used at 1 with validity 5, the image is 6 frames old at 7 and so just past its
            // limit. It has no source bytes to decode again from, so expiry ends in disposal and
            // it leaves both lists.
            created.SetExpiration(true, 5);

            Config.checkCount_ = 7;
            Image.UnuseExpirationImages();

            Assert.True(created.IsDisposed);
            Assert.DoesNotContain(created, Image.All);
            Assert.DoesNotContain(created, Image.SourceImages);
        });
    }

    [Fact]
    public void With_a_count_limit_the_least_recently_used_goes_and_on_a_tie_the_smaller()
    {
        Host.Invoke(() =>
        {
            // The limit takes effect while decoding: making the third image resident pushes out
            // the one last used at 1, without any expiry pass.
            Image.SetSourceImageMaxCount(2);
            Config.checkCount_ = 1;
            Image old = Resident(2, 2);
            Config.checkCount_ = 2;
            Image recent = Resident(2, 2);
            Config.checkCount_ = 3;
            Image third = Resident(2, 2);

            Assert.Null(old.GetImage());
            Assert.NotNull(recent.GetImage());
            Assert.NotNull(third.GetImage());

            // Used in the same frame: the smaller one goes first.
            Config.checkCount_ = 5;
            // Brings the list to a tie at the limit: third is dropped, then recent (4 pixels) and
            // big (400 pixels) both carry use count 5. Decoding small exceeds the limit of 2, so
            // recent goes. The image just decoded has 4 pixels as well but must survive its own
            // eviction round.
            recent.MarkUsed();
            third.Unuse();
            Image big = Resident(20, 20);
            big.MarkUsed();
            Image small = Resident(2, 2);
            Assert.Null(recent.GetImage());
            Assert.NotNull(big.GetImage());
            Assert.NotNull(small.GetImage());
        });
    }

    [Fact]
    public void Eviction_ends_when_a_listed_image_lives_only_in_an_atlas()
    {
        Host.Invoke(() =>
        {
            Config.checkCount_ = 1;
            Image atlased = Resident(8, 8);
            // Moving into an atlas releases the image's own texture but leaves its entry in
            // SourceImages, so the list can hold an entry with nothing to free.
            Assert.Equal(Image.Result.Success, atlased.SetImageAtlasId(0));
            Assert.Null(atlased.GetImage());
            Assert.Contains(atlased, Image.SourceImages);

            Image.SetSourceImageMaxCount(1);
            Config.checkCount_ = 2;
            Image next = Resident(4, 4);

            // Eviction has to remove the atlased entry itself. If it only freed textures, the
            // count would stay above the limit of 1 and a loop waiting for it to fall would not
            // end. The total of 16 is the 4 × 4 image alone.
            Assert.DoesNotContain(atlased, Image.SourceImages);
            Assert.Equal([next], Image.SourceImages);
            Assert.Equal(16, Image.SourceImagePixels);
        });
    }

    [Fact]
    public void A_failed_decode_leaves_the_image_without_texture_logs_once_and_is_tried_again_only_on_request()
    {
        Host.Invoke(() =>
        {
            // A PNG starts with an 8-byte signature and a 25-byte header chunk, so 30 bytes stop
            // inside the header's checksum and no pixel data follows.
            byte[] broken = [.. Png(2, 2, Color32.Red)[..30]];
            var image = new Image(broken, Image.Format.Default, Image.Filter.Default) { name = "broken" };

            // The second CheckUse must not try again; otherwise a broken image would log once for
            // each use. The Single assertion below counts on that.
            image.CheckUse();
            image.CheckUse();

            Assert.Null(image.GetImage());
            Assert.DoesNotContain(image, Image.SourceImages);
            Assert.Single(LogLines, l => l.Contains("[broken]", StringComparison.Ordinal));

            // Good bytes alone do not clear the remembered failure: CheckUse still declines, and
            // only an explicit Use decodes again.
            image.src_ = Png(2, 2, Color32.Red);
            image.CheckUse();
            Assert.Null(image.GetImage());
            image.Use();
            Assert.NotNull(image.GetImage());
        });
    }

    [Fact]
    public void A_missing_file_is_logged_naming_the_image_and_draws_nothing()
    {
        Host.Invoke(() =>
        {
            var image = new Image("nowhere/missing.png", Image.Format.Default, Image.Filter.Default) { name = "missing" };
            image.CheckUse();
            Assert.Null(image.GetImage());
            // An image whose file cannot be read reports 240 × 240 rather than zero, so layout
            // code reading its size still gets a usable number.
            Assert.Equal((240, 240), (image.Width, image.Height));
            Assert.Contains(LogLines, l => l.Contains("Image.use() 失敗 [missing] file=nowhere/missing.png", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void Loading_checks_the_decoders_answer_and_sets_the_alpha_type_of_the_bytes()
    {
        Host.Invoke(() =>
        {
            // Load has to look at the data at once to know the size and alpha type, yet its result
            // is not entered among the resident source images. Three bytes that are no picture
            // throw here, whereas the lazy route through CheckUse only logs.
            Image loaded = Image.Load(TwoColourGif(), Image.Format.Default, Image.Filter.Default);
            Assert.Equal((2, 1), (loaded.Width, loaded.Height));
            Assert.Equal(Image.ALPHATYPE_ALPHATEST, loaded.GetAlphaType());
            Assert.DoesNotContain(loaded, Image.SourceImages);

            Assert.Throws<InvalidDataException>(() => Image.Load([1, 2, 3], Image.Format.Default, Image.Filter.Default));
        });
    }

    [Fact]
    public void Disposing_takes_the_image_out_of_every_list()
    {
        Host.Invoke(() =>
        {
            Image image = Resident(3, 3);
            // Disposal must also take the 9 pixels off the running total, or later pixel-based
            // eviction would count memory that is gone.
            image.Dispose();
            Assert.True(image.IsDisposed);
            Assert.Equal((0, 0), (image.Width, image.Height));
            Assert.DoesNotContain(image, Image.All);
            Assert.Empty(Image.SourceImages);
            Assert.Equal(0, Image.SourceImagePixels);
        });
    }

    [Fact]
    public void The_asynchronous_image_stays_empty_until_its_step_has_run_and_then_takes_the_made_images_place()
    {
        // Assigned inside the factory, which runs in a later step, so it is still null when
        // CreateAsyncImage returns.
        Image? made = null;
        Image target = Host.Invoke(() => Image.CreateAsyncImage(() =>
        {
            made = Resident(6, 2);
            return made;
        }));
        Assert.Equal((0, 0), (target.Width, target.Height));

        // Both conditions are needed: made is set inside the factory, before the target has taken
        // over its contents.
        Host.RunFramesUntil(() => made != null && target.GetImage() != null);

        Assert.Equal((6, 2), (target.Width, target.Height));
        // The target takes over size, texture and list entry, and the made image leaves both
        // lists, so the pixels are not held under two owners.
        Assert.DoesNotContain(made!, Image.All);
        Assert.Contains(target, Image.SourceImages);
        Assert.DoesNotContain(made!, Image.SourceImages);
        Assert.NotNull(target.GetImage());
    }

    /// <summary>
    /// Makes an image that is decoded at the current Config.checkCount_. Its width × height is what
    /// it adds to SourceImagePixels, which is why tests pick sizes such as 4 × 4 for a total of 16.
    /// </summary>
    private static Image Resident(int width, int height)
    {
        var image = new Image(Png(width, height, Color32.Red), Image.Format.Default, Image.Filter.Default);
        image.Use();
        return image;
    }
}
