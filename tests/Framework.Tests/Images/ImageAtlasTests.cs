/*
 * Runs the atlas manager inside the hosted engine and checks where images land, whose texture
 * holds their pixels, and what comes back when an atlas is emptied, replaced or full. Most
 * scenarios pack small one-colour images through ImageToAtlas, then read the place from the
 * image's region and the pixels through the image itself. The manager is a single shared instance,
 * so atlas numbers refer to common state and the order of the packing calls decides the places.
 * Work on images happens inside Host.Invoke, while log lines and exported files are checked after
 * it returns.
 */
using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Images;

/// <summary>Atlas packing, free spaces, hints, batches with overflow, loaded atlases and the export.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageAtlasTests : HostedApplicationTest
{
    /// <summary>
    /// Colours are ARGB with alpha in the top byte. At full alpha the value exceeds the int range,
    /// so the cast has to be unchecked and the constant is negative.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Green = unchecked((int)0xFF00FF00);
    private const int Blue = unchecked((int)0xFF0000FF);

    private static ImageAtlasManager Manager => ImageAtlasManager.GetInstance();

    [Fact]
    public void Images_are_packed_along_the_skyline_with_a_margin_between_them()
    {
        Host.Invoke(() =>
        {
            Image a = Named("a", 64, 64, Red);
            Image b = Named("b", 64, 32, Green);
            Image c = Named("c", 32, 32, Blue);
            foreach (Image image in new[] { a, b, c })
            {
                Assert.Equal(Image.Result.Success, Manager.ImageToAtlas(0, image));
            }

            // Each place starts one pixel after the image before it: 0 + 64 + 1 = 65, then 65 + 64
            // + 1 = 130.
            Assert.Equal((0, 0), Place(a));
            Assert.Equal((65, 0), Place(b));
            Assert.Equal((130, 0), Place(c));
            // A packed image gives up its own texture, so from here its pixels are read out of the
            // atlas through its region.
            Assert.Null(a.GetImage());
            Assert.Equal(Green, b.GetARGBPixel(63, 31));
            Assert.Equal(Green, Manager.GetAtlas(0)!.GetImage()!.GetARGBPixel(65 + 63, 31));
        });
    }

    [Fact]
    public void A_full_size_image_fills_the_atlas_the_margin_is_only_between_images()
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 512, 512, Image.Format.Default, Image.Filter.Default);
            Image big = Named("big", 512, 512, Red);
            Assert.Equal(Image.Result.Success, Manager.ImageToAtlas(0, big));
            Assert.Equal((0, 0), Place(big));
            // The first image used every pixel, so even a tiny one is answered with Over.
            Assert.Equal(Image.Result.Over, Manager.ImageToAtlas(0, Named("more", 4, 4, Red)));
        });
    }

    [Fact]
    public void A_removed_image_leaves_a_cleared_space_that_an_image_of_its_size_takes()
    {
        Host.Invoke(() =>
        {
            Image a = Named("a", 32, 32, Red);
            Image b = Named("b", 32, 32, Green);
            Manager.ImageToAtlas(0, a);
            Manager.ImageToAtlas(0, b);
            ImageAtlas atlas = Manager.GetAtlas(0)!;

            // Removal does three things: it records the place as a free space, clears its pixels
            // to 0 and sets the image's atlas id back to -1.
            Manager.RemoveAtlas(a);
            Assert.Single(atlas.Spaces);
            Assert.Equal(0, atlas.GetImage()!.GetARGBPixel(10, 10));
            Assert.Equal(-1, a.ImageAtlasId);

            // The 4 by 4 image would fit into the freed 32 by 32 space but does not take it; only
            // the image of the same size does, and that uses the space up.
            Image small = Named("small", 4, 4, Blue);
            Manager.ImageToAtlas(0, small);
            Assert.NotEqual((0, 0), Place(small));

            Image same = Named("same", 32, 32, Blue);
            Manager.ImageToAtlas(0, same);
            Assert.Equal((0, 0), Place(same));
            Assert.Empty(atlas.Spaces);
        });
    }

    [Fact]
    public void An_atlas_pixel_is_read_through_the_images_region_and_an_atlased_image_cannot_be_resized()
    {
        Host.Invoke(() =>
        {
            // The red image takes the atlas origin, so the next one sits at an offset. A read that
            // ignored the region would return red instead of blue.
            Manager.ImageToAtlas(0, Named("pad", 10, 10, Red));
            Image image = Argb(2, 1, Green, Blue);
            image.name = "two";
            Manager.ImageToAtlas(0, image);
            Assert.Equal(Blue, image.GetARGBPixel(1, 0));
            Assert.Equal([Green, Blue], image.GetARGBPixels(0, 0, 2, 1, null, 0)!);
            var error = Assert.Throws<InvalidOperationException>(() => image.Resize(4, 4));
            Assert.Equal("アトラス化されています", error.Message);
        });
    }

    [Fact]
    public void The_hint_text_puts_the_same_images_at_the_same_places_in_a_new_atlas()
    {
        string hint = Host.Invoke(() =>
        {
            Manager.ImageToAtlas(0, Named("a", 40, 20, Red));
            Manager.ImageToAtlas(0, Named("b", 20, 20, Green));
            Manager.ImageToAtlas(0, Named("", 8, 8, Blue));
            return Manager.GetAtlas(0)!.GetHint();
        });
        string[] lines = hint.Split('\n');
        // The first line of the hint is 512 for this atlas and that many lines follow, which puts
        // the entry count at index 1 + 512 = 513. Three images were packed but only a and b are
        // listed.
        Assert.Equal("2", lines[513]);
        Assert.Equal("a,0,0,40,20,0", lines[514]);
        Assert.Equal("b,41,0,20,20,0", lines[515]);

        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(1, 512, 512, Image.Format.Default, Image.Filter.Default);
            ImageAtlas fresh = Manager.GetAtlas(1)!;
            fresh.SetHint(hint);
            // The images arrive in another order than the first time, and one of a's size comes
            // before a. Only the lookup by name can bring a and b back to their old places.
            Image b = Named("b", 20, 20, Green);
            Image a = Named("a", 40, 20, Red);
            Image other = Named("other", 40, 20, Red);
            Manager.ImageToAtlas(1, b);
            Manager.ImageToAtlas(1, other);
            Manager.ImageToAtlas(1, a);
            Assert.Equal((41, 0), Place(b));
            Assert.Equal((0, 0), Place(a));
            // An image without a hint entry keeps off the hinted places.
            Assert.False(ImageAtlas.CheckHitRect(Place(other).X, Place(other).Y, 40, 20, 0, 0, 61, 20));
        });
    }

    [Fact]
    public void Excluded_names_skip_their_entries_whatever_their_folder()
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 64, 64, Image.Format.Default, Image.Filter.Default);
            ImageAtlas atlas = Manager.GetAtlas(0)!;
            // The short form of the text starts with 0, so the entry count follows at once.
            // Excluding "face" drops face.png and chara/face.png, but not chara/face.png.bak,
            // which is still more than "face" without its folder and last extension.
            atlas.SetHint("0\n3\nface.png,0,0,4,4,0\nchara/face.png,5,0,4,4,0\nchara/face.png.bak,10,0,4,4,0", ["face"]);

            Image kept = Named("chara/face.png.bak", 4, 4, Red);
            Image skipped = Named("chara/face.png", 4, 4, Red);
            Manager.ImageToAtlas(0, kept);
            Manager.ImageToAtlas(0, skipped);
            Assert.Equal((10, 0), Place(kept));
            // With its entry skipped the image is packed like one without a hint. It can take the
            // origin because the face.png entry, which would have reserved it, is skipped too.
            Assert.Equal((0, 0), Place(skipped));
        });
    }

    [Fact]
    public void An_entry_with_x_minus_one_keeps_the_image_out_and_answers_success()
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 64, 64, Image.Format.Default, Image.Filter.Default);
            Manager.GetAtlas(0)!.SetHint("0\n1\nout,-1,-1,4,4,0");
            Image image = Named("out", 4, 4, Red);
            // Success does not prove that the image is in the atlas: here it keeps its own texture
            // and its region is not valid. Callers that need to know must look at the region.
            Assert.Equal(Image.Result.Success, Manager.ImageToAtlas(0, image));
            Assert.NotNull(image.GetImage());
            Assert.False(image.atlasRegion_!.Valid);
        });
    }

    /// <summary>
    /// The first text has no number where one is needed, the second ends before the entry count,
    /// and the third has a word as its y coordinate.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("1\n5")]
    [InlineData("0\n1\nname,1,zwei,3,4")]
    public void A_bad_hint_text_is_logged_and_leaves_no_hints(string hint)
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 64, 64, Image.Format.Default, Image.Filter.Default);
            Manager.GetAtlas(0)!.SetHint(hint);
            // Name and size match the broken third entry, whose x is 1, so a half-read entry would
            // show up as a place other than the origin.
            Image image = Named("name", 3, 4, Red);
            Manager.ImageToAtlas(0, image);
            Assert.Equal((0, 0), Place(image));
        });
        Assert.Contains(LogLines, l => l.Contains("SetHint", StringComparison.Ordinal));
    }

    [Fact]
    public void A_batch_overflows_into_the_next_atlas_up_to_its_maximum_and_uploads_each_atlas_once()
    {
        Host.Invoke(() =>
        {
            // Two of these images need 40 + 1 + 40 = 81 pixels side by side, more than the 64 of
            // an atlas, so each atlas holds one and the third image finds no room.
            Image[] images = [.. Enumerable.Range(0, 3).Select(i => Named("big" + i, 40, 40, Red))];
            foreach (Image i in images)
            {
                // The id is set beforehand, so the -1 expected of the third image must have been
                // written by the batch itself.
                i.imageAtlasId_ = 0;
            }
            Manager.ImageToAtlas(0, 2, 64, images, null);

            Assert.Equal(0, images[0].ImageAtlasId);
            Assert.Equal(1, images[1].ImageAtlasId);
            Assert.True(images[1].atlasRegion_!.Valid);
            Assert.Equal(-1, images[2].ImageAtlasId);
            Assert.NotNull(images[2].GetImage());
            // The counter stands at 2 for each atlas. One is set aside by the subtraction, which
            // leaves a single upload for the batch, and no further upload may be pending
            // afterwards.
            Assert.Equal(1, Manager.GetAtlas(0)!.GetImage()!.Applied - 1);
            Assert.Equal(1, Manager.GetAtlas(1)!.GetImage()!.Applied - 1);
            Assert.False(Manager.GetAtlas(0)!.ReservedApply);
        });
    }

    [Fact]
    public void With_a_maximum_of_one_the_leftovers_keep_their_own_textures()
    {
        Host.Invoke(() =>
        {
            Image[] images = [Named("p", 40, 40, Red), Named("q", 40, 40, Green)];
            Manager.ImageToAtlas(0, 1, 64, images, null);
            Assert.Equal(2, Manager.GetAtlasCount() + 1);
            // Which of the two images wins the place is left open. Single demands that exactly one
            // kept its texture, and its name then tells which colour to expect.
            Image left = images.Single(i => i.GetImage() != null);
            Assert.Equal(-1, left.ImageAtlasId);
            Assert.Equal(left.name == "p" ? Red : Green, left.GetARGBPixel(5, 5));
        });
    }

    [Fact]
    public void An_image_sent_to_atlas_3_of_an_empty_manager_grows_the_list()
    {
        Host.Invoke(() =>
        {
            // Slots 0 to 2 are added to reach index 3 but stay null, so code that walks the list
            // by GetAtlasCount must expect gaps. The atlas itself is made at 512 by 512.
            Manager.ImageToAtlas(3, Named("x", 4, 4, Red));
            Assert.Equal(4, Manager.GetAtlasCount());
            Assert.Null(Manager.GetAtlas(0));
            Assert.Equal((512, 512), (Manager.GetAtlas(3)!.GetImage()!.Width, Manager.GetAtlas(3)!.GetImage()!.Height));
        });
    }

    [Fact]
    public void A_check_of_another_size_gives_the_images_back_before_replacing_the_atlas()
    {
        Host.Invoke(() =>
        {
            Image image = Named("x", 4, 4, Red);
            Manager.ImageToAtlas(0, image);
            // A size of -1 accepts the atlas as it is, whereas 256 differs from its 512 and
            // replaces it. The image must have its pixels back in its own texture before the old
            // atlas goes.
            Manager.CheckAtlas(0, -1);
            Assert.Equal(512, Manager.GetAtlas(0)!.GetImage()!.Width);

            Manager.CheckAtlas(0, 256);
            Assert.Equal(256, Manager.GetAtlas(0)!.GetImage()!.Width);
            Assert.Equal(Red, image.GetARGBPixel(3, 3));
            Assert.NotNull(image.GetImage());

            Assert.Equal(Image.Result.Success, image.SetImageAtlasId(0));
            // Setting -1 takes the image out again: it gets a texture of its own and the region
            // becomes null, not merely invalid.
            Assert.Equal(Image.Result.Success, image.SetImageAtlasId(-1));
            Assert.NotNull(image.GetImage());
            Assert.Null(image.atlasRegion_);
        });
    }

    [Fact]
    public void Compaction_packs_the_images_tighter()
    {
        Host.Invoke(() =>
        {
            Image a = Named("a", 32, 32, Red);
            Image b = Named("b", 16, 16, Green);
            Image c = Named("c", 32, 32, Blue);
            Manager.ImageToAtlas(0, a);
            Manager.ImageToAtlas(0, b);
            Manager.ImageToAtlas(0, c);
            // Removing a frees the left edge and marks the atlas as changed, a mark that
            // compaction takes away again.
            Manager.RemoveAtlas(a);
            ImageAtlas atlas = Manager.GetAtlas(0)!;
            Assert.True(atlas.Changed);

            Manager.Compaction(0);

            Assert.False(atlas.Changed);
            // The larger c now comes first although it was added last, and b follows at 32 + 1 =
            // 33. The pixel reads below show that the contents moved along with the regions.
            Assert.Equal((0, 0), Place(c));
            Assert.Equal((33, 0), Place(b));
            Assert.Equal(Blue, c.GetARGBPixel(0, 0));
            Assert.Equal(Green, b.GetARGBPixel(15, 15));
        });
    }

    [Fact]
    public void An_image_cut_from_a_loaded_atlas_reports_its_regions_size_and_shares_the_texture()
    {
        Host.Invoke(() =>
        {
            // The left half is red and the right half green, so the entry's rectangle at x 2 is
            // all green. The last number of the entry, 1, is what GetAlphaType answers for the cut
            // image.
            Image prebuilt = Argb(4, 2, Red, Red, Green, Green, Red, Red, Green, Green);
            Manager.LoadImageAtlas(0, prebuilt, "0\n1\nicon.png,2,0,2,2,1", null);
            // The file handed in is blue on purpose: a green pixel in the result proves that the
            // colours come from the atlas and not from these bytes.
            byte[] header = Png(2, 2, Engine.Rendering.Color32.Blue);

            Image cut = Manager.LoadImageFromAtlas("icon.png", header)!;

            Assert.Equal((2, 2), (cut.Width, cut.Height));
            Assert.Equal(1, cut.GetAlphaType());
            Assert.Equal(Green, cut.GetARGBPixel(0, 0));
            Assert.Null(Manager.LoadImageFromAtlas("other.png", header));
            // The cut image only borrows the atlas texture, so disposing it must leave that
            // texture alive for the other images.
            cut.Dispose();
            Assert.False(prebuilt.GetTexture2D()!.IsDisposed);
        });
    }

    [Fact]
    public void The_export_writes_the_trimmed_and_whole_atlas_and_the_hint_and_reports_duplicates()
    {
        string folder = Host.Invoke(() =>
        {
            Manager.ImageToAtlas(0, Named("one", 8, 8, Red));
            Manager.SavePng();
            return Path.Combine(DuvizUrurary.IO.Storage.GetFolder(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER)!, "atlas");
        });
        Assert.True(File.Exists(Path.Combine(folder, "ImageAtlas0.png")));
        Assert.True(File.Exists(Path.Combine(folder, "ImageAtlas0_check.png")));
        Assert.StartsWith("512\n", File.ReadAllText(Path.Combine(folder, "ImageAtlas0.txt")), StringComparison.Ordinal);
        // The reports of overflow and of duplicates are left out when there is nothing to report.
        Assert.False(File.Exists(Path.Combine(folder, "ImageAtlas0_over.txt")));
        Assert.False(File.Exists(Path.Combine(folder, "ImageAtlas0_重複.txt")));
        int[] trimmed = Image.GetAreaSize(File.ReadAllBytes(Path.Combine(folder, "ImageAtlas0.png")));
        Assert.Equal((8, 8), (trimmed[0], trimmed[1]));

        Host.Invoke(() =>
        {
            // A second image under a name already in the atlas is still packed, but the next
            // export lists it by name and size in the duplicates file.
            Manager.ImageToAtlas(0, Named("one", 8, 8, Red));
            Manager.SavePng(0);
        });
        Assert.Equal("one (8x8)\n", File.ReadAllText(Path.Combine(folder, "ImageAtlas0_重複.txt")));
    }

    [Fact]
    public void An_atlas_smaller_than_a_cell_packs_with_one_cell()
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 16, 8, Image.Format.Default, Image.Filter.Default);
            Image a = Named("a", 4, 4, Red);
            Image b = Named("b", 4, 4, Green);
            Assert.Equal(Image.Result.Success, Manager.ImageToAtlas(0, a));
            Assert.Equal(Image.Result.Success, Manager.ImageToAtlas(0, b));
            Assert.Equal((5, 0), Place(b));
        });
    }

    [Fact]
    public void Compaction_keeps_images_off_the_hinted_places()
    {
        Host.Invoke(() =>
        {
            Manager.CreateImageAtlas(0, 64, 64, Image.Format.Default, Image.Filter.Default);
            ImageAtlas atlas = Manager.GetAtlas(0)!;
            // No image named "fixed" is ever added. Its entry alone must keep the place reserved,
            // both when packing and when compacting.
            atlas.SetHint("0\n1\nfixed,0,0,20,20,0");
            Image loose = Named("loose", 10, 10, Green);
            Image gone = Named("gone", 10, 10, Blue);
            Manager.ImageToAtlas(0, gone);
            Manager.ImageToAtlas(0, loose);
            Manager.RemoveAtlas(gone);

            Manager.Compaction(0);

            (int x, int y) = Place(loose);
            // The tested area is 21 by 21, one more than the entry each way, so the margin has to
            // be kept as well.
            Assert.False(ImageAtlas.CheckHitRect(x, y, 10, 10, 0, 0, 21, 21));
            Assert.Equal(Green, loose.GetARGBPixel(5, 5));
        });
    }

    private static Image Named(string name, int width, int height, int argb)
    {
        Image image = Solid(width, height, argb);
        image.name = name;
        return image;
    }

    /// <summary>
    /// Needs an image that has been sent to an atlas: a null region throws here. It does not check
    /// whether the region is valid.
    /// </summary>
    private static (int X, int Y) Place(Image image) => (image.atlasRegion_!.X, image.atlasRegion_.Y);
}
