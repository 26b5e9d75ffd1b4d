/*
 * Draws by index through a ResourceManager into which nothing was loaded. The paint must come out
 * empty, and the log must show which indexes were asked for without repeating itself.
 */
using DuvizUrurary.Resource;
using Framework.Tests.Seb;
using Framework.Tests.Support;

namespace Framework.Tests.Packages;

/// <summary>Drawing by index from a package that was never loaded draws nothing and says so once per index.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class UnloadedPackageTests : SebPaintTest
{
    [Fact]
    public void A_package_not_loaded_draws_nothing_and_logs_each_index_once()
    {
        var p = new ResourceManager();
        Assert.Empty(Paint(g =>
        {
            p.DrawSeb(g, 0, 0, 0, 0);
            p.DrawSeb(g, 0, 0, 0);
            p.DrawSebAnchor(g, 0, 0, 1, 0, 0, 0);
            p.RenderSeb(g, 0, 0, 0, 1, 1);
        }));
        // Four draws leave two lines, one for index 0 and one for index 1, so a repeated index
        // must stay silent.
        Assert.Equal(2, LogLines.Count(l => l.Contains("(the package is not loaded)", StringComparison.Ordinal)));
        Assert.Single(LogLines, l => l.Contains("no Seb at index 0", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.Contains("no Seb at index 1", StringComparison.Ordinal));
    }
}
