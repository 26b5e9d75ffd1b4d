using ContentBuilder;
using ContentBuilder.Tests;
using DuvizUrurary;
using DuvizUrurary.IO;
using Engine.Rendering;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The contact sheet of the built packages drawn through the framework's sprite drawing in the desktop window, read
/// back at the two points the sheet names: the fighter's chest in its element's colour and the stock window's outline.
/// </summary>
[Trait("Category", "Window")]
public sealed class ContactSheetWindowTests : IDisposable
{
    public ContactSheetWindowTests() => FrameworkState.ResetAll();

    public void Dispose() => FrameworkState.ResetAll();

    [WindowFact]
    public void TheContactSheetShowsTheFighterAndTheStockWindowInTheirColours()
    {
        string content = FindContent();
        SortedDictionary<string, byte[]> files = new Builder(content, RecordKey.GetBytes(), ContentBuilder.Program.DefaultSeed).Make();
        var scene = new ContactSheetScene(ContactSheetScene.Shown.ToDictionary(p => p, p => PackageCheck.Read(p + ".dat", files[p + ".dat"])));
        var app = new ContactSheetApplication(scene, files);
        ImageData frame = FrameCapture.Run(app, "sheet", ContactSheetScene.Width, ContactSheetScene.Height, () => app.Failure);
        // kept beside the tests for a look by eye
        var copy = new Picture(frame.Width, frame.Height);
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                (int r, int g, int b) = Rgb(frame, x, y);
                copy[x, y] = ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | 0xFF;
            }
        }
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "contact-sheet-desktop.png"), copy.ToPng());
        Near(Looks.Elements[0], Rgb(frame, scene.Chest.X, scene.Chest.Y), "the fighter's chest");
        Near(StockPictures.WindowOutline, Rgb(frame, ContactSheetScene.WindowCorner.X, ContactSheetScene.WindowCorner.Y), "the stock window's outline");
    }

    private static string FindContent()
    {
        for (string? folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(Path.Combine(folder, "content", "tables")))
            {
                return Path.Combine(folder, "content");
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    // The frame's rows run bottom-up; colours compared as RGB within a small tolerance.

    private static void Near(uint rgba, (int R, int G, int B) got, string what)
    {
        (int r, int g, int b) = ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
        Assert.True(Math.Abs(r - got.R) <= 3 && Math.Abs(g - got.G) <= 3 && Math.Abs(b - got.B) <= 3, $"{what}: {got}, not {(r, g, b)}");
    }
}
