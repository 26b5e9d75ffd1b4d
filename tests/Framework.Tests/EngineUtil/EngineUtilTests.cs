/*
 * Checks how EngineUtil compares engine versions and uses the result to choose between a texture's
 * own operations and those of separate module classes. SetVersionForTests supplies the version
 * text, and two recording doubles, OwnOperationsTexture and ModuleOperations, list the calls that
 * reach them. A test sets the version first, runs an operation, then compares both lists to see
 * which route was taken.
 */
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;

// "EngineUtils": a namespace named EngineUtil here would hide the framework's EngineUtil in every test namespace.
namespace Framework.Tests.EngineUtils;

/// <summary>A texture of the kind an engine offers: its own PNG encoder, image loader and size operations.</summary>
public sealed class OwnOperationsTexture : ITexture
{
    public List<string> Calls { get; } = [];

    public int Id => 1;

    /// <summary>
    /// The 2x2 start size shows up in recorded calls, as in "EncodeToPNG:2".
    /// </summary>
    public int Width { get; private set; } = 2;

    public int Height { get; private set; } = 2;

    public TextureFilter Filter { get; set; }

    public TextureWrap Wrap { get; set; }

    public bool IsDisposed => false;

    public byte[] EncodeToPNG()
    {
        Calls.Add("EncodeToPNG");
        return [137, 80, 78, 71];
    }

    public bool LoadImage(byte[] data)
    {
        Calls.Add("LoadImage:" + data.Length);
        // An empty array yields false, which lets a test see that the texture's own result is
        // passed back.
        return data.Length > 0;
    }

    public bool Resize(int width, int height)
    {
        Calls.Add($"Resize:{width}x{height}");
        (Width, Height) = (width, height);
        return true;
    }

    public bool Reinitialize(int width, int height)
    {
        Calls.Add($"Reinitialize:{width}x{height}");
        (Width, Height) = (width, height);
        return true;
    }

    public void SetPixels(RectInt area, ReadOnlySpan<byte> rgba)
    {
    }

    public void GetPixels(RectInt area, Span<byte> rgba)
    {
    }

    public Color32 GetPixel(int x, int y) => default;

    public void SetPixel(int x, int y, Color32 color)
    {
    }

    public TextureFormat Format => TextureFormat.ARGB32;

    public System.Numerics.Vector4 GetPixelBilinear(float u, float v) => default;

    public void Dispose()
    {
    }
}

/// <summary>An image-conversion class and a screen-capture class of a newer engine.</summary>
public static class ModuleOperations
{
    /// <summary>
    /// The list is static and shared by the tests, so the test constructor empties it.
    /// </summary>
    public static List<string> Calls { get; } = [];

    public static byte[] EncodeToPNG(ITexture texture)
    {
        Calls.Add("EncodeToPNG:" + texture.Width);
        return [1];
    }

    public static bool LoadImage(ITexture texture, byte[] data)
    {
        Calls.Add("LoadImage:" + data.Length);
        return true;
    }

    public static void CaptureScreenshot(string path) => Calls.Add("Capture:" + path);
}

[Collection(FrameworkGlobals.Name)]
public class EngineUtilTests : FrameworkStateTest
{
    /// <summary>
    /// The assembly name stands in brackets before the full type name. One class serves as both the
    /// image-conversion and the screen-capture type.
    /// </summary>
    private const string Operations = "[Framework.Tests] Framework.Tests.EngineUtils.ModuleOperations";

    public EngineUtilTests()
    {
        ModuleOperations.Calls.Clear();
    }

    /// <summary>
    /// Elements compare as numbers, so 5.6.7 is below 5.6.10, and a suffix such as f1 or p2 is
    /// ignored. Elements beyond the shorter text do not count: 2019.4 satisfies 2019.4.1 because
    /// 2019 and 4 match.
    /// </summary>
    [Theory]
    [InlineData("2021.3.11f1", "2021.3.11", true)]
    [InlineData("2021.3.11f1", "2018.1.0", true)]
    [InlineData("2021.3.11f1", "2021.3.12", false)]
    [InlineData("2021.3.11f1", "2022.1", false)]
    [InlineData("5.6.4p2", "5.6.4", true)]
    [InlineData("2019.4", "2019.4.1", true)]
    [InlineData(" 10.0 ", "9.9", true)]
    [InlineData("5.6.7", "5.6.10", false)]
    [InlineData("5.6.7", "2018.1.0", false)]
    [InlineData("5.6.7", "5.6.4", true)]
    public void VersionsCompareElementByElementOverTheShorterLength(string engine, string wanted, bool atLeast)
    {
        Assert.Equal(atLeast, EngineUtil.IsAtLeast(engine, wanted));
        // The same expectation is checked again through the path that reads the current engine
        // version.
        EngineUtil.SetVersionForTests(() => engine);
        Assert.Equal(atLeast, EngineUtil.CheckEngineVersion(wanted));
    }

    [Theory]
    [InlineData("5..6", "5.6.1")]
    [InlineData("f1", "1.0")]
    [InlineData("5.6", "x5")]
    [InlineData("5.6", ".5")]
    public void ElementsThatAreNoNumbersFailAndAreNotKept(string engine, string wanted)
    {
        string current = engine;
        EngineUtil.SetVersionForTests(() => current);
        Assert.Throws<FormatException>(() => EngineUtil.CheckEngineVersion(wanted));
        current = "6";
        // With the engine text now "6", a wanted text that parses must succeed, since 6 exceeds
        // its first element; a remembered failure would show here. "x5" and ".5" cannot be parsed
        // themselves, so they are not asked again.
        if (char.IsDigit(wanted[0]))
        {
            Assert.True(EngineUtil.CheckEngineVersion(wanted));
        }
    }

    [Fact]
    public void EachVersionTextIsComputedOnce()
    {
        int reads = 0;
        string engine = "2018.4.2";
        EngineUtil.SetVersionForTests(() =>
        {
            reads++;
            return engine;
        });
        Assert.True(EngineUtil.CheckEngineVersion("2018.1.0"));
        // The answer for "2018.1.0" is already kept, so lowering the engine to 1.0 leaves it true
        // and reads stays 1. The new text "2018.5" causes a second read and compares against 1.0,
        // giving false.
        engine = "1.0";
        Assert.True(EngineUtil.CheckEngineVersion("2018.1.0"));
        Assert.Equal(1, reads);
        Assert.False(EngineUtil.CheckEngineVersion("2018.5"));
        Assert.Equal(2, reads);
    }

    [Fact]
    public void TheDesktopEngineTakesTheOlderImageFormsAndTheNewerEditorForms()
    {
        Assert.Equal(Engine.Host.EngineVersion.Text, EngineUtil.GetEngineVersion());
        // The desktop engine's version lies below both thresholds but at or above 5.6.4, so image
        // operations take the older route.
        Assert.False(EngineUtil.CheckEngineVersion(EngineUtil.ModuleOperationsVersion));
        Assert.False(EngineUtil.CheckEngineVersion(EngineUtil.ReinitializeVersion));
        Assert.True(EngineUtil.CheckEngineVersion("5.6.4"));
    }

    [Fact]
    public void BeforeTheModuleVersionTheTexturesOwnOperationsRun()
    {
        EngineUtil.SetVersionForTests(() => "5.6.7");
        var texture = new OwnOperationsTexture();
        Assert.Equal([137, 80, 78, 71], EngineUtil.EncodeToPNG(texture));
        Assert.True(EngineUtil.LoadImage(texture, [1, 2, 3]));
        Assert.False(EngineUtil.LoadImage(texture, []));
        Assert.True(EngineUtil.Resize(texture, 8, 4));
        Assert.Equal(["EncodeToPNG", "LoadImage:3", "LoadImage:0", "Resize:8x4"], texture.Calls);
        // The module class must stay untouched, or the version check chose the wrong route.
        Assert.Empty(ModuleOperations.Calls);
    }

    [Fact]
    public void FromTheModuleVersionTheModulesOperationsRun()
    {
        EngineUtil.SetVersionForTests(() => "2021.3.11f1");
        EngineUtil.ImageConversionType = Operations;
        EngineUtil.ScreenCaptureType = Operations;
        Config.PRINT = true;
        var texture = new OwnOperationsTexture();
        Assert.Equal([1], EngineUtil.EncodeToPNG(texture));
        Assert.True(EngineUtil.LoadImage(texture, [9]));
        // Resizing has no module counterpart: at this version it still goes to the texture, but
        // through Reinitialize instead of Resize.
        Assert.True(EngineUtil.Resize(texture, 3, 5));
        EngineUtil.CaptureScreenshot("shot.png");
        Assert.Equal(["EncodeToPNG:2", "LoadImage:1", "Capture:shot.png"], ModuleOperations.Calls);
        Assert.Equal(["Reinitialize:3x5"], texture.Calls);
        Assert.Contains(LogLines, l => l.Contains("ModuleOperations.CaptureScreenshot", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEngineWithoutTheChosenOperationFailsNamingIt()
    {
        EngineUtil.SetVersionForTests(() => "2018.1.0");
        // No module type is assigned in this test, so the lookup fails on the class named in the
        // message. The texture's own encoder is not used as a fallback.
        Exception missing = Assert.ThrowsAny<Exception>(() => EngineUtil.EncodeToPNG(new OwnOperationsTexture()));
        Assert.Equal("クラスが見つかりません:Engine.Rendering.ImageConversion", missing.Message);
    }

    [Fact]
    public void TheManagedHeapFiguresAreZero()
    {
        Assert.Equal(0, EngineUtil.GetMonoHeapSize());
        Assert.Equal(0, EngineUtil.GetMonoUsedSize());
    }
}
