/*
 * Runs the stage picture check directly on the manifest read from a content folder, without
 * building the packages. The manifest must pass as it stands, then fail with an exact message once
 * a single row is removed or altered.
 */
namespace ContentBuilder.Tests;

/// <summary>The pictures the stage battle draws by number stop the build when the manifest drops them or cuts their frames or lines.</summary>
[Collection(ContentGlobals.Name)]
public sealed class StagePicturesTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    [Fact]
    public void The_shipped_manifest_lists_every_picture_the_stage_battle_draws() => StagePictures.Check(SpritePackages.ReadManifest(folder_.Content));

    /// <summary>
    /// A null replacement drops the row. The prefixes end in a tab so that 18 cannot match a longer
    /// number.
    /// </summary>
    [Theory]
    [InlineData("game\tseb\t18\t", null, "game 18: is missing: it is the lose banner, a line a letter")]
    [InlineData("game\tseb\t34\t2\t0\t0\t3\t", "game\tseb\t34\t1\t0\t0\t3\t", "game 34: has 1 frame(s) and 3 line(s) where the fever gauge: plate, bar and flame, outside and during a fever needs 2 and 3")]
    [InlineData("game\tseb\t131\t2\t", "game\tseb\t131\t1\t", "game 131: has 1 frame(s) and 0 line(s) where the top corners (frames 0 and 1) needs 2 and 0")]
    public void A_manifest_that_drops_a_stage_picture_or_cuts_its_frames_fails_the_build_naming_it(string row, string? becomes, string message)
    {
        string path = folder_.Source(PackageManifest.Source);
        string[] lines = File.ReadAllLines(path);
        int at = Array.FindIndex(lines, l => l.StartsWith(row, StringComparison.Ordinal));
        // Refuses -1, when no row matches, and also index 0; without this a stale prefix would
        // leave the manifest unedited.
        Assert.True(at > 0, "no manifest row " + row);
        // Only the matched prefix is swapped and the rest of the row is kept: for 131 the 2 after
        // the id becomes 1, which the message reports as 1 frame where 2 are needed.
        File.WriteAllLines(path, becomes is null ? lines.Where((_, i) => i != at) : lines.Select((l, i) => i == at ? becomes + l[row.Length..] : l));
        var e = Assert.Throws<ContentException>(() => StagePictures.Check(SpritePackages.ReadManifest(folder_.Content)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
