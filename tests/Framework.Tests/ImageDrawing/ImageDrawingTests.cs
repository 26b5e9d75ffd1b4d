/*
 * Draws images in a painted frame and checks what reached the device: position, texture range,
 * pixels and shared vertices. The image tests hand a scene to Paint, which runs it in the next
 * frame, returns its textured draws and fails the test if the scene throws. Bounds turns the
 * vertices of a draw into drawing coordinates and Uv gives the range it samples. State such as
 * cache hits and open fill blocks changes while the scene runs, so it is copied to locals there
 * and asserted afterwards. The last class covers the drawing context an image gives of itself,
 * also when a worker thread asks for it.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.ImageDrawing;

/// <summary>Image quads: standard units, the image clip and flips, the paths taken, grayscale copies and fill blocks.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageDrawingTests : ImageDrawTest
{
    /// <summary>
    /// The 32 × 32 pixels are shown in 16 × 16 units, so the bounds follow the standard size while
    /// the texture range still runs from 0 to 1.
    /// </summary>
    [Fact]
    public void An_image_of_standard_size_covers_its_standard_units_and_samples_every_pixel()
    {
        // Single also checks that the image reached the device as one draw, not as several pieces.
        RenderCommand quad = Assert.Single(Paint(g =>
        {
            Image image = Solid(32, 32, Red);
            image.SetStandardResolution(16, 16);
            g.DrawImage(image, 0, 0);
        }));

        var b = Bounds(quad);
        // Every quad grows by half the image expansion on each side.
        Near(-0.1f, b.L, 0.03f, "left");
        Near(16.1f, b.R, 0.03f, "right");
        Near(-0.1f, b.T, 0.03f, "top");
        Near(16.1f, b.B, 0.03f, "bottom");
        var uv = Uv(quad);
        Near(0, uv.U0, 0.001f, "u from");
        Near(1, uv.U1, 0.001f, "u to");
        Near(0, uv.V0, 0.001f, "v from");
        Near(1, uv.V1, 0.001f, "v to");
    }

    /// <summary>
    /// Plain, columns 10 to 15 of 20 give u from 0.5 to 0.75. Flipped, the window shows columns 20
    /// - 15 = 5 to 20 - 10 = 10, so u runs from 0.25 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(Graphics.FLIP_NONE, 10, 15)]
    [InlineData(Graphics.FLIP_HORIZONTAL, 5, 10)]
    public void An_image_clip_keeps_the_source_columns_under_it_mirrored_by_a_horizontal_flip(int flip, int from, int to)
    {
        RenderCommand quad = Assert.Single(Paint(g =>
        {
            Image image = Solid(20, 4, Red);
            g.SetImageClip(10, 0, 5, float.NaN);
            g.SetFlipMode(flip);
            g.DrawImage(image, 0, 0);
        }));

        var uv = Uv(quad);
        Near(from / 20f, uv.U0, 0.001f, "first column");
        Near(to / 20f, uv.U1, 0.001f, "end column");
        var b = Bounds(quad);
        // The clipped window lies at 10..15 either way; flipped, it shows the source mirrored.
        Near(10, b.L, 0.2f, "left");
        Near(15, b.R, 0.2f, "right");
        // Uv holds only the smallest and largest u and cannot show direction. In a mirrored quad
        // the leftmost vertex has the larger u; the 0.01 keeps rounding from counting as a flip.
        Assert.Equal(flip == Graphics.FLIP_HORIZONTAL, ULeft(quad) > uv.U0 + 0.01f);
    }

    [Fact]
    public void A_horizontally_flipped_half_size_image_lies_one_to_two_widths_right_of_its_position()
    {
        RenderCommand quad = Assert.Single(Paint(g =>
        {
            Image image = Solid(20, 20, Red);
            g.SetFlipMode(Graphics.FLIP_HORIZONTAL);
            g.DrawScaledImage(image, 100, 0, 10, 10, 0, 0, 20, 20);
        }));

        var b = Bounds(quad);
        // The drawn width is 10, so the quad runs from 100 + 10 to 100 + 20, not from 100 to 110.
        // Code that flips a scaled image has to allow for this shift.
        Near(110, b.L, 0.2f, "left");
        Near(120, b.R, 0.2f, "right");
    }

    [Theory]
    [InlineData(Graphics.FLIP_ROTATE_LEFT)]
    [InlineData(Graphics.FLIP_ROTATE_RIGHT)]
    public void The_two_rotations_turn_opposite_ways(int flip)
    {
        // A 2 × 1 image, left red, right blue, turned about its centre: left puts red at the bottom, right at the top.
        RenderCommand quad = Assert.Single(Paint(g =>
        {
            Image image = Argb(2, 1, Red, Blue);
            g.SetFlipMode(flip);
            // The target is square, so a quarter turn keeps its outline and only the texture
            // coordinates tell the directions apart.
            g.DrawScaledImage(image, 20, 20, 20, 20, 0, 0, 2, 1);
        }));

        // Device y grows upwards, so the largest y is the top edge on the screen.
        Vertex top = quad.Vertices!.MaxBy(v => v.Y);
        Vertex bottom = quad.Vertices!.MinBy(v => v.Y);
        // Red (u near 0) is the edge nearer the top for a right turn.
        float uTop = quad.Vertices!.Where(v => Math.Abs(v.Y - top.Y) < 0.5f).Average(v => v.U);
        // The half-unit tolerance collects the corners of one edge. Their mean u is near 0 on the
        // red side and near 1 on the blue side.
        float uBottom = quad.Vertices!.Where(v => Math.Abs(v.Y - bottom.Y) < 0.5f).Average(v => v.U);
        // One comparison serves both cases: a right turn must have the smaller u at the top, a
        // left turn must not.
        Assert.Equal(flip == Graphics.FLIP_ROTATE_RIGHT, uTop < uBottom);
    }

    [Fact]
    public void A_source_outside_the_image_draws_nothing_and_leaves_it_unused()
    {
        Image? image = null;
        int before = 0;
        RenderCommand[] drawn = Paint(g =>
        {
            image = Solid(8, 8, Red);
            // Read inside the scene, since the image is made there and the count has to be taken
            // just before the draw.
            before = image.checkCount_;
            g.DrawImage(image, 0, 0, 20, 20, 4, 4);
        });

        Assert.Empty(drawn);
        // An unchanged count means the rejected draw did not mark the image as used.
        Assert.Equal(before, image!.checkCount_);
    }

    [Fact]
    public void A_touch_task_of_an_image_is_registered_again_where_the_image_is_drawn_and_let_go_on_dispose()
    {
        var surface = new PlainSurface();
        // A scale of 200 doubles the area when the task is made: 5, 6, 10, 4 becomes 10, 12, 20,
        // 8.
        surface.SetScaleRatio(200);
        surface.registTouch = true;
        var area = new DuvizUrurary.Surface.TouchComponent { id = 3, x = 5, y = 6, width = 10, height = 4, hasCount = 1 };
        var task = new Image.TouchTask(surface, area);
        Assert.Equal((10, 12, 20, 8), (area.x, area.y, area.width, area.height));
        Image? image = null;
        Paint(g =>
        {
            image = Solid(32, 32, Red);
            image.AddTouchTask(task);
            g.DrawImage(image, 100, 50);
            // Held already: not registered a second time.
            g.DrawImage(image, 100, 50);
        });

        // Two draws at the same place must leave one component on the surface, or one touch would
        // meet two areas.
        DuvizUrurary.Surface.TouchComponent placed = Assert.Single(Enumerable.Range(0, surface.GetComponentLength()).Select(i => surface.GetComponent(i)));
        // The scaled area is moved by the drawing position: 100 + 10 and 50 + 12.
        Assert.Equal((110, 62, 20, 8, 0), (placed.x, placed.y, placed.width, placed.height, placed.hasCount));
        // Disposing runs on the host's thread, and must both empty the image's task list and reset
        // the count of the area.
        Host.Invoke(image!.Dispose);
        Assert.Equal((0, 0), (area.hasCount, image.touchTasksNum_));
    }

    private sealed class PlainSurface : DuvizUrurary.Surface.SurfaceBase;

    [Fact]
    public void A_null_image_is_logged_and_draws_nothing()
    {
        Assert.Empty(Paint(g =>
        {
            g.DrawImage(null, 0, 0);
            g.DrawScaledImage(null, 0, 0, 1, 1, 0, 0, 1, 1);
        }));
        // Both overloads log the same text, hence two lines. An exception from either would have
        // come out of Paint as a failure.
        Assert.Equal(2, LogLines.Count(m => m == "[drawImage] image=null"));
    }

    /// <summary>
    /// The fast path is seen through imageFastPathCount_: it must reach 1 with the second plain
    /// draw and stay there through both atlas draws.
    /// </summary>
    [Fact]
    public void In_a_batch_the_second_draw_of_a_plain_image_is_appended_through_the_cache_and_an_atlas_image_never()
    {
        (bool Plain, bool Atlas) hits = default;
        RenderCommand[] drawn = Paint(g =>
        {
            Image plain = Solid(8, 8, Red);
            g.BeginGLRender(true);
            // The first draw takes the full path and leaves the image in the render cache, where
            // the second one finds it.
            g.DrawImage(plain, 0, 0);
            bool cachedAfterFirst = !g.renderCache_.Empty && ReferenceEquals(g.renderCache_.Image, plain);
            g.DrawImage(plain, 10, 0);
            hits.Plain = cachedAfterFirst && g.imageFastPathCount_ == 1;

            // The atlas is made inside the open batch, so the plain and atlas draws share one
            // count.
            ImageAtlasManager.GetInstance().CreateImageAtlas(0, 64, 64, Image.Format.Default, Image.Filter.Default);
            Image inAtlas = Solid(8, 8, Blue);
            ImageAtlasManager.GetInstance().ImageToAtlas(0, inAtlas);
            g.DrawImage(inAtlas, 20, 0);
            g.DrawImage(inAtlas, 30, 0);
            // Both flags start as false, so a scene that stopped before this point could not pass.
            hits.Atlas = g.imageFastPathCount_ == 1;
            g.EndGLRender(false);
        });

        Assert.True(hits.Plain, "the second plain draw took the full path");
        Assert.True(hits.Atlas, "an atlas draw took the fast path");
        Assert.NotEmpty(drawn);
    }

    /// <summary>
    /// The gray is the plain mean of the three colours with alpha kept: red gives 255 / 3 = 85, or
    /// 0x55, and 0x30, 0x60, 0x90 give 0x60 under alpha 0x80.
    /// </summary>
    [Fact]
    public void Grayscale_draws_sample_a_named_copy_of_the_mean_reused_until_it_expires()
    {
        (Image? First, Image? Second, int[]? Pixels) copies = default;
        Paint(g =>
        {
            Image image = Argb(2, 1, Red, unchecked((int)0x80306090));
            // The copy's name comes from this one without folder and extension, with "_grayscale"
            // added.
            image.SetName("dir/face.png");
            g.SetBlendMode(Graphics.BLEND_GRAYSCALE, 0);
            g.DrawImage(image, 0, 0);
            // Single requires one entry in the list after each draw; a second copy would throw
            // here.
            copies.First = g.grayscaleImages_.Single().Image;
            g.DrawImage(image, 5, 0);
            copies.Second = g.grayscaleImages_.Single().Image;
            copies.Pixels = copies.First!.GetARGBPixels(0, 0, 2, 1, null, 0);
        });

        // The same object after both draws shows that the second reused the copy instead of
        // converting the pixels again.
        Assert.Same(copies.First, copies.Second);
        Assert.Equal("face_grayscale", copies.First!.GetName());
        Assert.True(copies.First.IsExpiration());
        // The copy is marked to expire and is kept for 20 frames, so an image that is no longer
        // drawn gray does not hold on to its copy.
        Assert.Equal(20, copies.First.ValidateFrames);
        Assert.Equal(unchecked((int)0xFF555555), copies.Pixels![0]);
        Assert.Equal(unchecked((int)0x80606060), copies.Pixels![1]);
    }

    [Fact]
    public void Two_begins_and_one_end_keep_the_fill_block_and_its_batch_open()
    {
        (bool Open, bool Batch, bool Closed) state = default;
        Paint(g =>
        {
            g.BeginFill();
            g.BeginFill();
            g.EndFill();
            // After two begins and one end the block must still be open. Closing it here would end
            // the batch under the outer caller.
            state.Open = g.beginFill_;
            state.Batch = g.IsGLRender();
            // The second end matches the first begin, and only now may both the block and its
            // batch close.
            g.EndFill();
            state.Closed = !g.beginFill_ && !g.IsGLRender();
        });

        Assert.Equal((true, true, true), state);
    }

    [Fact]
    public void Tiles_of_a_rotated_fill_block_share_the_vertices_of_their_shared_corners()
    {
        RenderCommand[] drawn = Paint(g =>
        {
            Image tile = Solid(8, 8, Red);
            // A rotation gives corners with fractions, where the same point worked out for two
            // tiles could differ by rounding and leave a gap between them.
            g.PushMatrix(DuvizUrurary.Graphics.Matrix.Rotate(30, 100, 100));
            g.BeginFill();
            for (int i = 0; i < 4; i++)
            {
                // i % 2 is the column and i / 2 the row, so the tiles start at 100 or 108 on each
                // axis and i = 3 lies at (108, 108).
                g.DrawImage(tile, 100 + (i % 2 * 8), 100 + (i / 2 * 8));
            }

            g.EndFill();
            g.PopMatrix();
        });

        // The whole block arrives as one draw. Distinct compares the floats exactly, so a shared
        // corner that was off by the last digit would make a tenth position.
        Vertex[] v = Assert.Single(drawn).Vertices!;
        // Four tiles of four corners weld into nine distinct positions.
        Assert.Equal(9, v.Select(p => (p.X, p.Y)).Distinct().Count());
    }

    [Fact]
    public void A_frame_optimised_image_under_an_image_clip_draws_unclipped_with_one_warning()
    {
        Config.PRINT = true;
        RenderCommand[] drawn = Paint(g =>
        {
            Image source = Solid(16, 16, Red);
            var image = new Image();
            // One 16 × 16 frame at (0, 0), one layer, its piece the whole source.
            image.optimizeSeb_ = [0, 0, 16, 16];
            image.optimizePass_ = 1;
            image.optimizeAccess_ = [0];
            image.optimize_ = [0, 0, 0, 0, 0, 16, 16];
            image.images_ = [source];
            // A clip of 4 × 4 would cut the frame if it were applied to this kind of image.
            g.SetImageClip(0, 0, 4, 4);
            g.DrawImage(image, 0, 0, 0, 0, 16, 16);
            g.DrawImage(image, 0, 0, 0, 0, 16, 16);
        });

        Assert.Equal(2, drawn.Length);
        // The full 16 units plus the usual 0.1 show that the clip was ignored; with it the edge
        // would lie near 4.
        Near(16.1f, Bounds(drawn[0]).R, 0.03f, "unclipped right edge");
        // Two draws were made under the clip, so one message also shows that the warning is not
        // repeated for each draw.
        Assert.Single(Host.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info),
            m => m.Contains("ImageClip は使えません", StringComparison.Ordinal));
    }

    [Fact]
    public void A_block_split_image_draws_each_block_from_its_piece()
    {
        RenderCommand[] drawn = Paint(g =>
        {
            Image source = Solid(32, 8, Red);
            var image = new Image();
            // Two 8 × 8 blocks: the first from source column 16, the second from column 0, each trimmed to 6 wide at x 1.
            image.LoadOptimize([8, 8, 2, 1, 1, 0, 0, 0, 1, 0, 0, 0, 16, 0, 0, 0, 6, 0, 8,
                1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 6, 0, 8], [source]);
            g.DrawImage(image, 0, 0);
        });

        // One draw for each block, in block order, which the indexes below rely on.
        Assert.Equal(2, drawn.Length);
        Near(1, Bounds(drawn[0]).L, 0.2f, "first block trimmed left");
        Near(7, Bounds(drawn[0]).R, 0.2f, "first block trimmed right");
        // The first block samples from column 16 of the 32 columns, so its u starts at 0.5
        // although it is drawn at the left.
        Near(16 / 32f, Uv(drawn[0]).U0, 0.001f, "first block's source");
        // The second block starts at 8, one block width on, and its trim of 1 puts the edge at 9.
        Near(9, Bounds(drawn[1]).L, 0.2f, "second block");
        Near(0, Uv(drawn[1]).U0, 0.001f, "second block's source");
    }
}

/// <summary>The drawing context of an image.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageGraphicsTests : HostedApplicationTest
{
    [Fact]
    public async Task A_resident_image_gives_a_context_of_its_size_from_any_thread_and_one_without_a_texture_none()
    {
        Image image = Host.Invoke(() => Solid(24, 12, unchecked((int)0xFFFF0000)));
        // From a worker, the context is made when the main thread next runs its queued work.
        Task<Graphics?> made = Task.Run(image.GetGraphics);
        // The worker waits for work that runs on the main thread. This test has to step the frames
        // itself, so awaiting the task before stepping them would not end.
        Host.RunFramesUntil(() => made.IsCompleted);
        Graphics? g = await made;

        Assert.NotNull(g);
        // The context draws into the image itself, not into a copy, and its size is the image's
        // own 24 × 12.
        Assert.Same(image, g!.render_);
        Assert.Equal((24, 12), (g.GetWidth(), g.GetHeight()));
        Assert.False(g.isGUI_);
        // An image made from a size and a name alone has no texture to draw into, so callers must
        // be ready for null.
        Assert.Null(Host.Invoke(() => new Image(8, 8, "none").GetGraphics()));
    }
}
