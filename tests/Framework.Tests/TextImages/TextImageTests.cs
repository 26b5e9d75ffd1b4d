/*
 * Checks how the plug-in's byte replies become images and sizes. An image reply is a big-endian
 * width and height followed by one ARGB int per pixel, and a size reply is two big-endian floats.
 * Most tests hand such bytes, built by the TextImage helper, straight to the decoder; the last one
 * goes through a fake Android bridge and a running host to check the thread and the arguments of
 * the call.
 */
using System.Buffers.Binary;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Rendering;
using Framework.Tests.Bridge;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.TextImages;

/// <summary>The plug-in's text images and text sizes decoded into images and sizes, and their bad forms.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextImageTests : FrameworkStateTest
{
    /// <summary>
    /// The colours are packed with alpha in the highest byte. That sets the sign bit, so the
    /// constants need an unchecked cast to int.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Blue = unchecked((int)0xFF0000FF);
    private const int Green = unchecked((int)0x8000FF00);

    [Fact]
    public void OneRowKeepsItsPixelsLeftToRight()
    {
        var image = ZorviPlugin.MakeFontTexture(TextImage(2, 1, Red, Blue));

        Assert.NotNull(image);
        Assert.Equal((2, 1), (image.Width, image.Height));
        Assert.Equal(Color32.FromArgb(Red), image.GetNativePixel(0, 0));
        Assert.Equal(Color32.FromArgb(Blue), image.GetNativePixel(1, 0));
        // The pixels are applied once for the whole image, not once per pixel.
        Assert.Equal(1, image.Applied);
    }

    [Fact]
    public void TheFirstDataRowIsTheImagesTopRow()
    {
        var image = ZorviPlugin.MakeFontTexture(TextImage(1, 2, Green, Blue));

        Assert.NotNull(image);
        // The image's rows count from the bottom, so the top row is row 1.
        Assert.Equal(Color32.FromArgb(Green), image.GetNativePixel(0, 1));
        Assert.Equal(Color32.FromArgb(Blue), image.GetNativePixel(0, 0));
        Assert.Equal(128, image.GetNativePixel(0, 1).A);
    }

    [Fact]
    public void NoBytesGiveNoImageAndAnEmptySize()
    {
        // The cast selects the overload that decodes bytes. An empty array is treated like null:
        // no image and no exception.
        Assert.Null(ZorviPlugin.MakeFontTexture((byte[]?)null));
        Assert.Null(ZorviPlugin.MakeFontTexture([]));
        Assert.True(ZorviPlugin.ReadFontTextureSize(null).IsEmpty);
        Assert.True(ZorviPlugin.ReadFontTextureSize([]).IsEmpty);
    }

    [Fact]
    public void OffTheDeviceThereAreNoBytesSoNoImageAndAnEmptySize()
    {
        // No bridge is set up in this test, so there is no reply to decode and the result is the
        // same as for null bytes.
        Assert.Null(ZorviPlugin.MakeFontTexture("abc", Red, 12));
        Assert.Null(ZorviPlugin.MakeFontTextureBold("abc", Red, 12, 2, 1));
        Assert.True(ZorviPlugin.GetFontTextureSize("abc", 12).IsEmpty);
    }

    [Fact]
    public void ATextSizeIsTheTwoFloats()
    {
        byte[] data = new byte[8];
        BinaryPrimitives.WriteSingleBigEndian(data, 12.5f);
        BinaryPrimitives.WriteSingleBigEndian(data.AsSpan(4), 3f);

        var size = ZorviPlugin.ReadFontTextureSize(data);

        Assert.False(size.IsEmpty);
        Assert.Equal((12.5f, 3f), (size.Width, size.Height));
    }

    /// <summary>
    /// The last two cases guard against overflow: in 32 bits 65536 * 65536 wraps to 0 and
    /// int.MaxValue squared wraps to 1. A check made only on the product would accept them, so each
    /// side has to be tested by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0 by 1")]
    [InlineData(1, -3, "1 by -3")]
    [InlineData(16385, 1, "16385 by 1")]
    [InlineData(65536, 65536, "65536 by 65536")]
    [InlineData(int.MaxValue, int.MaxValue, "2147483647 by 2147483647")]
    public void ASizeOutsideTheTextureLimitsIsRefusedNamingIt(int w, int h, string named)
    {
        var error = Assert.Throws<ArgumentException>(() => ZorviPlugin.MakeFontTexture(TextImage(w, h)));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShortPixelsAreRefusedNamingTheSizesBeforeAnyReading()
    {
        // Four pixels need 8 + 4 * 4 = 24 bytes, but three were given, which makes 8 + 4 * 3 = 20.
        var error = Assert.Throws<ArgumentException>(() => ZorviPlugin.MakeFontTexture(TextImage(2, 2, Red, Blue, Red)));

        Assert.Contains("2 by 2 needs 24 bytes but has 20", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three bytes end inside the first field and seven inside the second, so both reads of the
    /// header are covered.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void DataShorterThanTheSizesEndsTheStream(int length)
    {
        Assert.ThrowsAny<EndOfStreamException>(() => ZorviPlugin.MakeFontTexture(new byte[length]));
        Assert.ThrowsAny<EndOfStreamException>(() => ZorviPlugin.ReadFontTextureSize(new byte[length]));
    }

    [Fact]
    public void OnTheDeviceThePluginRendersTheTextOnTheMainThread()
    {
        var bridge = new FakeAndroidBridge();
        using var host = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge });
        bridge.Class("zorvi.android.plugin.Config").Answer("init", null);
        var utility = bridge.Class("zorvi.android.plugin.Utility")
            .Answer("setParam", null)
            .Answer("makeFontTextureBold", TextImage(2, 1, Red, Blue));
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host.Invoke(() => ZorviPlugin.Init(0, false));
        // Forgets the calls made by Init, so that the single call expected below is the rendering
        // one.
        utility.Calls.Clear();

        var image = FromWorker(host, () => ZorviPlugin.MakeFontTextureBold(null, Red, 20, 2, 1));

        Assert.NotNull(image);
        Assert.Equal(Color32.FromArgb(Blue), image.GetNativePixel(1, 0));
        var call = Assert.Single(utility.Calls);
        Assert.Equal("makeFontTextureBold", call.Name);
        // The null text reaches the plug-in as the word "null", and the other arguments pass
        // through unchanged.
        Assert.Equal(["null", Red, 20, 2, 1], call.Args);
        // The call was made on a worker thread, yet the plug-in must be entered on the host's own
        // thread.
        Assert.Same(host.Thread, call.Thread);
    }

    /// <summary>Calls from a worker thread while the host runs frames, so that its main-thread work is answered.</summary>
    private static T FromWorker<T>(TestHost host, Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        // The frames have to keep running while the worker waits for its main-thread work.
        // Blocking on the task here instead would leave both threads waiting for each other.
        host.RunFramesUntil(() => worker.IsCompleted);
        // The task is complete by now, so this doesn't wait. A failure in the worker is rethrown
        // as itself and not wrapped in an AggregateException.
        return worker.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Builds an image reply from whatever it is given. The pixel count isn't compared with w * h,
    /// which lets the tests above make replies that are too short or have impossible sizes.
    /// </summary>
    private static byte[] TextImage(int w, int h, params int[] pixels)
    {
        byte[] data = new byte[8 + (4 * pixels.Length)];
        BinaryPrimitives.WriteInt32BigEndian(data, w);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), h);
        for (int i = 0; i < pixels.Length; i++)
        {
            BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(8 + (4 * i)), pixels[i]);
        }
        return data;
    }
}
