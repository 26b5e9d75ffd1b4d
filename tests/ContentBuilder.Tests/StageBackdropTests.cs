using DuvizUrurary;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The stage backdrops the built content gives each map's stages: a cave map is fought in front of rock, not on the
/// grass of the first field.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class StageBackdropTests : IDisposable
{
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    private static int Backdrop(int map) =>
        TableView.Read(Built.Value.Folder.Content, "map_stage").Rows().First(r => r("map") == map)("bgSeb");

    private static Picture Drawn(int bg)
    {
        var sheet = new ContactSheet(Built.Value.Files, 240, 180);
        sheet.Draw("bg", bg, 0, 0, 0);
        return sheet.Sheet;
    }

    // (red, green, blue) summed over a band of rows.
    private static (long R, long G, long B) Sum(Picture p, int top, int bottom)
    {
        long r = 0, g = 0, b = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                uint c = p[x, y];
                (r, g, b) = (r + (c >> 24), g + ((c >> 16) & 0xFF), b + ((c >> 8) & 0xFF));
            }
        }
        return (r, g, b);
    }

    // The cave (ねばりの洞窟, map 20) against the first field (草原, map 0).
    [Theory]
    [InlineData(20, 0)]
    public void A_cave_map_has_a_dark_rock_backdrop_of_its_own_not_the_grass(int cave, int field)
    {
        int caveBg = Backdrop(cave), fieldBg = Backdrop(field);
        Assert.NotEqual(fieldBg, caveBg);
        Picture rock = Drawn(caveBg), grass = Drawn(fieldBg);
        // Overhead: rock, far darker than the field's sky.
        (long R, long G, long B) top = Sum(rock, 0, 40), sky = Sum(grass, 0, 40);
        Assert.True(top.R + top.G + top.B < (sky.R + sky.G + sky.B) * 2 / 3, "the cave's top is not darker than the field's sky");
        // Underfoot: no green ground.
        (long R, long G, long B) floor = Sum(rock, 120, 180);
        Assert.True(floor.G <= floor.R, "the cave's floor is green like grass");
    }
}
