/*
 * Covers drawing text images by name and queuing descriptions from which such images are made.
 * Resources come from files_, an in-memory store keyed by path, and the language picks the folder
 * within it. Drawing goes to RecordingCanvas, which turns each call into a line of text, so a test
 * can compare the whole sequence of scale, position and anchor offset. The queuing tests first
 * call Editor, since Create accepts work only in the editor and at the right screen width.
 */
using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using static DuvizUrurary.Util.GraphicsFont;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.TextImages;

[Collection(FrameworkGlobals.Name)]
public class GraphicsFontTests : FrameworkStateTest
{
    private readonly Dictionary<string, byte[]> files_ = [];

    public GraphicsFontTests()
    {
        // The store is looked up at each read, so a test may add files after construction. A path
        // that isn't there gives null, which stands for a missing resource.
        ResourceReader = path => files_.GetValueOrDefault(path);
        UseLanguage(Language.JAPANESE);
    }

    private static void UseLanguage(int language)
    {
        Language.ResetState();
        Config.LANGUAGE = language;
    }

    /// <summary>The first 24 bytes of a PNG: signature and image header with the size.</summary>
    private static byte[] Png(int width, int height)
    {
        // Eight signature bytes and a header chunk of 25 (length 4, type 4, data 13, checksum 4)
        // make 33. What follows the size stays zero, so these bytes suit only code that reads no
        // further than the size.
        byte[] png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        // The chunk length, counting the 13 data bytes but neither the type nor the checksum.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    [Theory]
    [InlineData(400, 100, 0.25f)]
    [InlineData(400, -1, 0.5f)]
    [InlineData(400, 300, 0.5f)]
    [InlineData(400, 200, 0.5f)]
    public void Images_draw_at_half_size_or_narrower(int width, int widthMax, float scale)
    {
        // The scale is the smaller of 0.5 and widthMax / width: 100 / 400 gives 0.25, while 300 /
        // 400 = 0.75 is held at 0.5. A widthMax of -1 sets no limit.
        Assert.Equal(scale, GetScale(width, widthMax));
    }

    [Fact]
    public void A_narrowed_image_without_a_vertical_anchor_stays_centred_on_its_height()
    {
        files_["graphics_font/ja-jp/title.png"] = Png(400, 80);
        var g = new RecordingCanvas();
        Assert.True(Draw(g, "title", 20f, 30f, 100, ANCHOR_CENTER));
        // Height 80: at half size 40, at 0.25 it is 20, so the origin moves down by (40 − 20) / 2.
        Assert.Equal(["push 0.25,0.25 @0,0", "local 20,40", "image title 400x80 @-200,0", "end local", "pop"], g.Calls);
        g.Calls.Clear();
        // With a vertical anchor the origin stays at 30. The offsets are in unscaled image pixels,
        // half the width (-200) and the full height (-80), because the scale is already pushed.
        Assert.True(Draw(g, "title", 20f, 30f, 100, ANCHOR_CENTER | ANCHOR_BOTTOM));
        Assert.Equal(["push 0.25,0.25 @0,0", "local 20,30", "image title 400x80 @-200,-80", "end local", "pop"], g.Calls);
        g.Calls.Clear();
        // Without a width limit the image draws at half size, and the offsets are still those of
        // the full image: -400 for right and -40 for middle.
        Assert.True(Draw(g, "title", 0f, 0f, -1, ANCHOR_RIGHT | ANCHOR_MIDDLE));
        Assert.Equal(["push 0.5,0.5 @0,0", "local 0,0", "image title 400x80 @-400,-40", "end local", "pop"], g.Calls);
    }

    [Fact]
    public void A_missing_image_draws_nothing()
    {
        var g = new RecordingCanvas();
        // The image is looked up before anything is pushed, so a missing one leaves the canvas
        // untouched and no matrix to pop.
        Assert.False(Draw(g, "absent", 0f, 0f, -1, ANCHOR_TOP));
        Assert.Empty(g.Calls);
    }

    [Fact]
    public void Bytes_that_are_not_a_png_fail_by_name()
    {
        // The text is 27 bytes long and so reaches past the size fields at offsets 16 to 23. It
        // isn't refused merely for ending before them.
        files_["graphics_font/ja-jp/broken.png"] = Encoding.ASCII.GetBytes("not an image at all, really");
        var e = Assert.Throws<InvalidDataException>(() => Draw(new RecordingCanvas(), "broken", 0f, 0f, -1, 0));
        Assert.Contains("broken", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_language_change_releases_the_old_image_and_loads_the_new_one()
    {
        files_["graphics_font/ja-jp/title.png"] = Png(200, 40);
        files_["graphics_font/en-us/title.png"] = Png(300, 40);
        var g = new RecordingCanvas();
        Assert.Equal("graphics_font/ja-jp", GetFolder());
        Draw(g, "title", 0f, 0f, -1, ANCHOR_TOP);
        Image japanese = g.Images.Single();
        UseLanguage(Language.ENGLISH);
        Assert.Equal("graphics_font/en-us", GetFolder());
        Draw(g, "title", 0f, 0f, -1, ANCHOR_TOP);
        // A released image reports width 0, which shows that the Japanese one was let go when the
        // English one was loaded.
        Assert.Equal(0, japanese.Width);
        Assert.Equal(300, g.Images[^1].Width);
        Draw(g, "title", 0f, 0f, -1, ANCHOR_TOP);
        // The third draw repeats name and language, so it must get the cached object and not a
        // second load.
        Assert.Same(g.Images[1], g.Images[2]);
    }

    /// <summary>
    /// The hash is compared with numbers stored beside the images, so it must not vary between runs
    /// as string.GetHashCode does in .NET. It stops at a NUL character: "ab\0cd" gives the same
    /// number as "ab".
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("abc", 1099313834)]
    [InlineData("ab\0cd", 1093630535)]
    public void The_text_hash_is_the_same_everywhere(string text, int expected)
    {
        Assert.Equal(expected, Hash(text));
    }

    [Fact]
    public void A_description_hashes_its_text_form()
    {
        // The extension is cut from the file name, the language is taken from the current setting,
        // and null outline colours become an empty list.
        var d = new Data("title.png", "Hello", 24, 2, [new ColorF(1f, 0f, 0f, 1f)], [3], new ColorF(0f, 0f, 0f, 0.5f), null);
        Assert.Equal("title", d.File);
        Assert.Equal("ja-jp", d.LanguageCode);
        Assert.Empty(d.OutlineColors);
        // The shadow colour comes before the font colours, unlike in the constructor. The hash is
        // taken from this text, so changing its order or its three decimals would make stored
        // hashes stop matching.
        Assert.Equal("title,Hello,24,2,RGBA(0.000, 0.000, 0.000, 0.500),RGBA(1.000, 0.000, 0.000, 1.000),3", d.DescriptionText());
        Assert.Equal(975904538, d.GetHashCode());
    }

    [Fact]
    public void Descriptions_from_argb_values_and_from_texts_agree()
    {
        // Packed colours hold alpha in the highest byte, while the texts put it last and take it
        // as 255 when absent. Thus 0x80000000 and "0,0,0,128" are the same half-transparent black.
        var argb = new Data("t", "x", 12, 0, [unchecked((int)0xFFFF0000)], null, unchecked((int)0x80000000), [unchecked((int)0xFF00FF00)]);
        var text = new Data("t", "x", 12, 0, "255,0,0", null, "0,0,0,128", "0,255,0, 255");
        Assert.Equal(argb.DescriptionText(), text.DescriptionText());
        Assert.Equal(new ColorF(1f, 0f, 0f, 1f), argb.FontColors.Single());
        Assert.Equal(128 / 255f, argb.ShadowColor.A);
        // The cast is needed to choose between the overloads, as a bare null would fit more than
        // one of them.
        var none = new Data("t", "x", 12, 0, (int[]?)null, null, 0, null);
        Assert.Empty(none.FontColors);
    }

    [Fact]
    public void Colour_and_number_texts()
    {
        Assert.Equal(new ColorF(1f, 0f, 0f, 1f), GetColor("255, 0, 0"));
        Assert.Equal(new ColorF(1f, 0f, 0f, 128 / 255f), GetColor("255,0,0,128"));
        // Empty and null texts mean no colour and give the default with all parts 0, whereas a
        // wrong number of parts or a part that isn't a number throws.
        Assert.Equal(default, GetColor(""));
        Assert.Equal(default, GetColor(null));
        Assert.Throws<FormatException>(() => GetColor("red,0,0"));
        Assert.Throws<FormatException>(() => GetColor("1,2"));
        Assert.Equal([1, 2, 3], GetInts("1, 2 ,3"));
        Assert.Null(GetInts(null));
        Assert.Throws<FormatException>(() => GetInts("1,x"));
        Assert.Throws<FormatException>(() => new Data("t", "x", 12, 0, "1,2,3", "4,five", null, null));
    }

    /// <summary>
    /// Carries no behaviour, so nothing takes descriptions off the queue and the tests can inspect
    /// Tasks after Create.
    /// </summary>
    private sealed class RenderForm : FormBase, IRenderForm
    {
    }

    /// <summary>
    /// Sets what Create needs: the editor flag, an application with the given scale ratio, and a
    /// factory for the rendering form. A ratio of 200 is accepted, while 100 gives the wrong screen
    /// width.
    /// </summary>
    private TestApplication Editor(float ratio)
    {
        Config.ENGINE_EDITOR = true;
        var app = new TestApplication();
        app.SetScaleRatio(ratio);
        RenderFormFactory = () => new RenderForm();
        return app;
    }

    [Fact]
    public void Create_queues_descriptions_for_one_rendering_form()
    {
        TestApplication app = Editor(200f);
        var a = new Data("a", "A", 12, 0, (ColorF[]?)null, null, default, null);
        var b = new Data("b", "B", 12, 0, (ColorF[]?)null, null, default, null);
        Create(a, false);
        Create(b, false);
        Assert.Equal([a, b], Tasks);
        // One form was there already and the first Create opened the rendering form. The second
        // Create only adds to the queue.
        Assert.Equal(2, app.Forms.GetFormsNum());
        Assert.IsType<RenderForm>(app.Forms.GetTopForm());
        Assert.True(RemoveTask(a));
        Assert.Equal([b], Tasks);
    }

    [Fact]
    public void Create_outside_the_editor_or_on_the_wrong_screen_queues_nothing()
    {
        TestApplication app = Editor(100f);
        Create(new Data("a", "A", 12, 0, (ColorF[]?)null, null, default, null), false);
        Assert.Empty(Tasks);
        Assert.Contains("[GraphicsFont.Create] 画面の横幅を 480 にしてください。", LogLines);
        // The width is put right before the editor flag is cleared, so the second refusal can come
        // only from the flag.
        app.SetScaleRatio(200f);
        Config.ENGINE_EDITOR = false;
        Create(new Data("a", "A", 12, 0, (ColorF[]?)null, null, default, null), false);
        Assert.Empty(Tasks);
        Assert.Equal(1, app.Forms.GetFormsNum());
    }

    [Fact]
    public void A_stored_image_with_the_same_hash_is_not_made_again_unless_enforced()
    {
        Editor(200f);
        var d = new Data("logo", "Logo", 20, 0, (ColorF[]?)null, null, default, null);
        files_["graphics_font/ja-jp/logo.png"] = Png(64, 32);
        // The space and the line break around the number check that the stored hash is trimmed
        // before it is compared.
        files_["graphics_font/ja-jp/logo_hash.txt"] = Encoding.ASCII.GetBytes(" " + d.GetHashCode() + "\n");
        Create(d, false);
        Assert.Empty(Tasks);
        Create(d, true);
        Assert.Equal([d], Tasks);

        var changed = new Data("menu", "Menu", 20, 0, (ColorF[]?)null, null, default, null);
        files_["graphics_font/ja-jp/menu.png"] = Png(64, 32);
        files_["graphics_font/ja-jp/menu_hash.txt"] = Encoding.ASCII.GetBytes("12345");
        Create(changed, false);
        Assert.Equal([d, changed], Tasks);

        var unreadable = new Data("help", "Help", 20, 0, (ColorF[]?)null, null, default, null);
        files_["graphics_font/ja-jp/help.png"] = Png(64, 32);
        // A hash file that can't be read as a number counts as a mismatch, so the image is queued
        // again and no exception escapes.
        files_["graphics_font/ja-jp/help_hash.txt"] = Encoding.ASCII.GetBytes("damaged");
        Create(unreadable, false);
        Assert.Equal([d, changed, unreadable], Tasks);
    }

    private sealed class RecordingCanvas : ICanvas
    {
        public List<string> Calls { get; } = [];

        public List<Image> Images { get; } = [];

        public void PushScaleMatrix(float x, float y, float px, float py) => Calls.Add($"push {x},{y} @{px},{py}");

        public void PopMatrix() => Calls.Add("pop");

        /// <summary>
        /// Leaves both ref arguments unchanged, so the recorded image offsets are exactly what the
        /// drawing code worked out.
        /// </summary>
        public void BeginLocalCoordination(ref float x, ref float y) => Calls.Add($"local {x},{y}");

        public void EndLocalCoordination() => Calls.Add("end local");

        public void DrawImage(Image image, float x, float y)
        {
            Images.Add(image);
            // The size is written down at the time of the call, because a later release sets the
            // image's width to 0. The image itself is kept too, for checks of identity and
            // release.
            Calls.Add($"image {image.name} {image.Width}x{image.Height} @{x},{y}");
        }
    }
}
