using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game;
using Packer;

namespace ContentBuilder.Tests;

/// <summary>
/// The package check reads a package as the game's loader does, so a package the game would not load whole fails
/// the build naming the archive's file and the rule.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class PackageCheckTests : IDisposable
{
    public PackageCheckTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    // One 3 x 2 picture and one Seb that cuts it, under the lists given.
    private static byte[] Package(string images = "0\t000.png\n", string sebs = "0\t000.seb\n")
    {
        var seb = new SebBuilder(1, 1).Cut(0, 0, new Cut(0, 0, 0, 3, 2), 0, 0);
        return new ArchiveBuilder()
            .AddText("img.inf", images)
            .AddText("seb.inf", sebs)
            .Add("000.png", new Picture(3, 2).ToPng())
            .Add("000.seb", seb.ToBytes())
            .Add("bad.seb", seb.ToBytes()[..5])
            .Add("bad.png", [0x89, 0x50, 0x4E, 0x47])
            .ToArray();
    }

    [Fact]
    public void A_package_reads_through_the_game_s_loader_and_leaves_nothing_loaded_behind()
    {
        PackageCheck.Contents contents = PackageCheck.Read("test.dat", Package());

        Assert.Equal((3, 2), contents.Images[0]);
        Assert.Equal("000.png", contents.ImageFiles[0]);
        Assert.Equal(new Rect(0, 0, 3, 2), contents.Sebs[0].GetBRect(0));
        Assert.Empty(ResourceManager.All);
        Assert.DoesNotContain(Image.All, i => i.name == "000.png");
        Assert.Null(Image.StandaloneDevice);
    }

    [Theory]
    // Lines the loader refuses that a list parser of the builder's own once let through.
    [InlineData("0\t000.png\n", "70000\t000.seb\n", "list file seb.inf, line 1 \"70000\t000.seb\": the index 70000 is outside 0 to 65535")]
    [InlineData("0\t000.png\n", "0\t000.seb,cx\n", "list file seb.inf, line 1 \"000.seb,cx\": \"x\" is not a decimal number")]
    [InlineData("0\t000.png,@z\n", "0\t000.seb\n", "list file img.inf, line 1 \"000.png,@z\": \"z\" is not a decimal number")]
    // Resources the loader makes nothing of.
    [InlineData("0\t000.png\n", "0\tbad.seb\n", "test.dat bad.seb: the game's loader makes no Seb of it")]
    [InlineData("0\t000.png\n1\tbad.png\n", "0\t000.seb\n", "test.dat bad.png: the game's loader makes no picture of it")]
    [InlineData("0\t000.png\n", "0\t000.seb\n1\tnone.seb\n", "test.dat none.seb: the game's loader makes no Seb of it")]
    // Lines the loader would take, but not as the builder wrote them.
    [InlineData("0\t000.png\n", "000.seb\n", "test.dat seb.inf: the line \"000.seb\" has no index")]
    [InlineData("0\t000.png\n", "0\t000.seb\n0\t000.seb\n", "test.dat seb.inf: 1 of its 2 lines give an index that a later line gives again")]
    public void A_package_the_game_would_not_load_whole_fails_naming_its_file_and_the_rule(string images, string sebs, string rule)
    {
        var e = Assert.Throws<ContentException>(() => PackageCheck.Read("test.dat", Package(images, sebs)));

        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.dat", e.Message, StringComparison.Ordinal);
        Assert.Empty(ResourceManager.All);
    }

    [Fact]
    public void A_missing_list_file_fails_naming_it()
    {
        byte[] noSebs = new ArchiveBuilder().AddText("img.inf", "").ToArray();

        var e = Assert.Throws<ContentException>(() => PackageCheck.Read("test.dat", noSebs));

        Assert.Equal("test.dat seb.inf: the list file is missing", e.Message);
    }
}
