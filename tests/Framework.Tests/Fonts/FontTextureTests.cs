/*
 * Checks the static list in which Graphics keeps text images rendered by an Android plug-in. A
 * fake bridge answers the plug-in's calls with a tiny image and records them, so the tests can
 * tell a cache hit from a new render by counting calls. Texture asks for an image on the host's
 * main thread, and running host frames advances the frame counter by which entries grow old. The
 * list is ordered by last use, newest first.
 */
using System.Buffers.Binary;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Fonts;

/// <summary>The cache of platform text images, with a plug-in that renders a 1 × 1 image for every text.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FontTextureTests : FrameworkStateTest
{
    private readonly TestHost host_;
    private readonly FakeJavaObject utility_;
    private readonly Graphics g_;

    public FontTextureTests()
    {
        var bridge = new FakeAndroidBridge();
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge });
        // The fake answers and the Config flags are in place before Init, and the Graphics is made
        // last, on the host's thread.
        bridge.Class("zorvi.android.plugin.Config").Answer("init", null);
        utility_ = bridge.Class("zorvi.android.plugin.Utility")
            .Answer("setParam", null)
            .AnswerWith("makeFontTexture", () => OnePixel())
            .AnswerWith("makeFontTextureBold", () => OnePixel());
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        g_ = host_.Invoke(() => new Graphics(host_.Engine));
    }

    public override void Dispose()
    {
        host_.Dispose();
        utility_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counts plain renders; outlined ones go through makeFontTextureBold and do not show up here.
    /// </summary>
    private int Renders => utility_.Calls.Count(c => c.Name == "makeFontTexture");

    private Image? Texture(string text, int color = Graphics.RED) => host_.Invoke(() =>
    {
        g_.SetColor(color);
        return g_.GetFontTexture(text);
    });

    [Fact]
    public void ALaterDrawOfTheSameTextRendersNothingNewAndAnotherAlphaReusesTheImage()
    {
        Image? first = Texture("abc");
        Assert.NotNull(first);
        host_.RunFrame();
        Assert.Same(first, Texture("abc"));
        // The same red with alpha 0x40 finds the same entry, because alpha is not part of what
        // identifies an image. Another colour, as with blue below, needs a render of its own.
        Assert.Same(first, Texture("abc", 0x40FF0000));
        Assert.Equal(1, Renders);
        Assert.NotSame(first, Texture("abc", Graphics.BLUE));
        Assert.Equal(2, Renders);
        // The blue image was put in front, which moved this one to index 1. The next hit brings it
        // back to index 0.
        Assert.Same(first, Graphics.fontTextureList_[1].Image);
        Texture("abc");
        Assert.Same(first, Graphics.fontTextureList_[0].Image);
    }

    [Fact]
    public void AMissOverAHundredRecentEntriesAddsOneAndAnIdleLastEntryMakesRoom()
    {
        // Makes 101 entries, t0 to t100, within one frame. t0 is the oldest and therefore last in
        // the list.
        for (int i = 0; i <= 100; i++)
        {
            Texture("t" + i);
        }

        Assert.Equal(101, Graphics.fontTextureList_.Count);
        // No entry has been idle yet, so nothing gives way and the list grows to 102.
        Texture("new");
        Assert.Equal(102, Graphics.fontTextureList_.Count);

        // After six frames t0 is old enough to be given up: one entry goes, one comes, and the
        // count stays at 102.
        host_.RunFrames(6);
        Texture("newer");
        Assert.Equal(102, Graphics.fontTextureList_.Count);
        Assert.DoesNotContain(Graphics.fontTextureList_, t => t.Text == "t0");
    }

    [Fact]
    public void AnImageIdleForFortyFramesStaysAndOneIdleForFortyOneIsGone()
    {
        Image? image = Texture("abc");
        int made = Graphics.fontTextureList_[0].LastFrame;
        host_.RunFramesUntil(() => IApplication.TotalFrames >= made + 40);
        // Makes sure the loop stopped exactly at the limit and not past it; the single frame run
        // afterwards is then the 41st idle one.
        Assert.Equal(made + 40, IApplication.TotalFrames);
        Assert.Single(Graphics.fontTextureList_);
        host_.RunFrame();
        Assert.Empty(Graphics.fontTextureList_);
        // Dropping an entry also disposes its image, so a caller must not hold on to one across
        // frames.
        Assert.True(image!.IsDisposed);
    }

    [Fact]
    public void BoldTextWithTextImagesAsksOnceForAnOutlinedImageInPixels()
    {
        host_.Invoke(() =>
        {
            host_.Engine.RenderDevice.ClearCommands();
            // Drawing takes place inside a repaint event with a GUI group open; both are closed
            // again in reverse order.
            host_.Engine.Gui.BeginEvent(Engine.Input.GuiEvent.Repaint(default));
            Graphics.InitGUIGroup();
            g_.Scale(200);
            g_.PushFontTexture(true);
            Graphics.SetOutlineWidth(1.5f);
            Graphics.SetOutlineQuality(2);
            g_.SetColor(Graphics.WHITE);
            g_.DrawStringBold("abc", 10, 10, Graphics.RED);
            g_.PopFontTexture();
            Graphics.EndGUIGroup();
            host_.Engine.Gui.EndEvent();
        });

        var bold = Assert.Single(utility_.Calls, c => c.Name == "makeFontTextureBold");
        // Lengths arrive in pixels at scale 200: the 12 point font becomes 24 and the outline
        // width 1.5 becomes 3. The quality 2 is a count and is passed unscaled.
        Assert.Equal(["abc", Graphics.RED, 24, 3, 2], bold.Args);
        Assert.Equal(0, Renders);
        Assert.True(Graphics.fontTextureList_[0].Bold);
        // The outlined image is drawn once, as a quad of its one pixel.
        Assert.Single(host_.Engine.RenderDevice.Commands,
            c => c.Kind == Engine.Rendering.RenderCommandKind.Triangles && c.TextureWidth == 1 && c.TextureHeight == 1);
        Assert.False(g_.FontTextureBold_);
        Assert.False(host_.Invoke(() => g_.GetFont(null).useFontTexture_));
    }

    /// <summary>
    /// Three big-endian ints make up the 12 bytes: width 1, height 1 and one pixel with all its
    /// bits set.
    /// </summary>
    private static byte[] OnePixel()
    {
        byte[] data = new byte[12];
        BinaryPrimitives.WriteInt32BigEndian(data, 1);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), 1);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(8), -1);
        return data;
    }
}
