/*
 * Checks the named pictures twice: NamedPictures.Check must pass the shipped manifest, and a whole
 * build must fail once a manifest row is dropped or shortened. The edits go to the instance's own
 * ContentFolder, which Dispose releases, so one case's damage does not reach the next. The
 * expected messages pin the package, the sprite number and the counts.
 */
namespace ContentBuilder.Tests;

/// <summary>The pictures the school and the team battle draw by number stop the build when the manifest drops them or cuts their frames.</summary>
[Collection(ContentGlobals.Name)]
public sealed class NamedPicturesTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    [Fact]
    public void The_shipped_manifest_lists_every_named_picture_with_its_frames()
    {
        NamedPictures.Check(SpritePackages.ReadManifest(folder_.Content));
        Assert.Equal(NamedPictures.FloorPlates, SpritePackages.ReadManifest(folder_.Content).Find("num", 40)!.Frames);
    }

    [Theory]
    [InlineData("interface\tseb\t139\t", null, "interface 139: is missing: it is the fast-forward button")]
    [InlineData("com\tseb\t87\t4\t", "com\tseb\t87\t2\t", "com 87: has 2 frame(s) and 0 line(s) where the stairs' arrows (frames 2 and 3) needs 4 and 0")]
    [InlineData("num\tseb\t40\t5\t", "num\tseb\t40\t4\t", "num 40: has 4 frame(s) and 0 line(s) where the school's floor plates, one per floor number needs 5 and 0")]
    [InlineData("game\tseb\t32\t1\t0\t0\t5\t", "game\tseb\t32\t1\t0\t0\t3\t", "game 32: has 1 frame(s) and 3 line(s) where the HP gauge with its colour lines 1 to 4 needs 1 and 5")]
    public void A_manifest_that_drops_a_named_picture_or_cuts_its_frames_fails_the_build_naming_it(string row, string? becomes, string message)
    {
        string path = folder_.Source(PackageManifest.Source);
        string[] lines = File.ReadAllLines(path);
        // The prefix ends in a tab, so a count of 4 cannot match 40. Index 0 is refused below
        // along with -1.
        int at = Array.FindIndex(lines, l => l.StartsWith(row, StringComparison.Ordinal));
        Assert.True(at > 0, "no manifest row " + row);
        // A null drops the row; otherwise only the prefix is swapped and the remaining cells are
        // kept, so com 87 goes from 4 frames to 2.
        File.WriteAllLines(path, becomes is null ? lines.Where((_, i) => i != at) : lines.Select((l, i) => i == at ? becomes + l[row.Length..] : l));
        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
