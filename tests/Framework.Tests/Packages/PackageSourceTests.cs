/*
 * Loads packages from embedded archives, packaged files and atlases, and tells by image names or
 * pixel colours which source was used. Module plays an assembly with embedded resources, and
 * packaged files are written under the host's PackagedResourcesPath. LoadAtlas has to run before
 * the package loads, so that atlas 0 has its entries when the images are looked up. Loading and
 * pixel reads go through Host.Invoke.
 */
using System.Reflection;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>
/// Where a package comes from: an archive embedded in a code module (or, without one, the packaged file of that
/// name), and images cut from prebuilt atlases, looked up under the package's folder name first.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PackageSourceTests : HostedApplicationTest
{
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Green = unchecked((int)0xFF00FF00);

    public override void Dispose()
    {
        // Loaded packages are registered in the static ResourceManager.All and would still be
        // there for the next test. The base class cleans up last, as this loop needs Host.
        foreach (ResourceManager package in ResourceManager.All)
        {
            Host.Invoke(package.Dispose);
        }
        base.Dispose();
    }

    /// <summary>A code module holding the given embedded resources.</summary>
    private sealed class Module(params (string Name, byte[] Bytes)[] resources) : Assembly
    {
        public override string[] GetManifestResourceNames() => [.. resources.Select(r => r.Name)];

        public override Stream? GetManifestResourceStream(string name) =>
            resources.Where(r => r.Name == name).Select(r => new MemoryStream(r.Bytes)).FirstOrDefault();
    }

    /// <summary>
    /// The archive holds the three pictures whatever the list names, so the list alone decides
    /// which slots are filled. The Seb list names index 2, which makes seb three slots long.
    /// </summary>
    private static byte[] Pictures(string list) =>
        Archive(("img.inf", list), ("seb.inf", "2\ts.seb")).WithPictures("a.png", "b.png", "c.png").Add("s.seb", SebFile()).ToArray();

    [Theory]
    [InlineData("Game.Assets.pics.bytes", "5\ta.png\nb.png\nc.png", new[] { "b.png", "c.png", null, null, null, "a.png" })]
    [InlineData("Game.Assets.pics", "a.png\n\nb.png", new[] { "a.png", null, "b.png" })]
    public void An_embedded_archive_loads_as_any_archive_does(string resource, string list, string?[] names)
    {
        // The first resource also ends in "pics.bytes", but its list has c.png alone. Getting the
        // second one's names shows that the part after the dot must match "pics" as a whole, with
        // or without the ".bytes" ending.
        var module = new Module(("Game.Assets.mypics.bytes", Pictures("c.png")), (resource, Pictures(list)));
        var p = new ResourceManager();
        Host.Invoke(() => p.Load(module, "pics"));

        Assert.Equal(names, ImageNames(p));
        Assert.Equal(3, p.seb.Length);
        Assert.NotNull(p.seb[2]);
        Assert.True(p.IsLoaded);
        Assert.Contains(p, ResourceManager.All);
        Assert.Equal(names.Count(n => n != null), p.Images.Count(i => i.GetImage() != null));
    }

    [Fact]
    public void Without_an_embedded_archive_the_packaged_file_of_that_name_is_loaded()
    {
        string path = Path.Combine(Host.Engine.Folders.PackagedResourcesPath, "Data", "pics.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Pictures("a.png\nb.png"));
        var p = new ResourceManager();
        // The module has no resources, so the lookup moves on to the file Data/pics.dat.
        Host.Invoke(() => p.Load(new Module(), "pics.dat"));

        Assert.Equal(new string?[] { "a.png", "b.png" }, ImageNames(p));
        Assert.True(p.IsLoaded);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("broken")]
    public void A_missing_or_broken_embedded_archive_fails_naming_it_and_loads_nothing(string name)
    {
        // "none" is neither embedded nor packaged, and "broken" is found but is no archive; both
        // end in an IOException that quotes the name.
        var module = new Module(("Game.Assets.broken.bytes", "not an archive"u8.ToArray()));
        var p = new ResourceManager();
        IOException e = Assert.Throws<IOException>(() => Host.Invoke(() => p.Load(module, name)));

        Assert.Contains("\"" + name + "\"", e.Message, StringComparison.Ordinal);
        Assert.False(p.IsLoaded);
        Assert.Empty(p.Images);
    }

    /// <summary>
    /// A prebuilt atlas of a red and a green 2 × 2 square: "ui/pic.png" names the green one, "pic.png" and
    /// "bare.png" the red one.
    /// </summary>
    private void LoadAtlas() => Host.Invoke(() => ImageAtlasManager.GetInstance().LoadImageAtlas(0,
        Argb(4, 2, Red, Red, Green, Green, Red, Red, Green, Green),
        "0\n3\nui/pic.png,2,0,2,2,1\npic.png,0,0,2,2,1\nbare.png,0,0,2,2,1", null));

    [Fact]
    public void A_folder_package_takes_its_images_from_the_atlas_under_its_folder_name_first_then_under_the_bare_name()
    {
        LoadAtlas();
        string folder = Path.Combine(Host.Engine.Folders.PackagedResourcesPath, "Data", "ui");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "img.txt"), "pic.png\nbare.png\nloose.png");
        foreach (string name in new[] { "pic.png", "bare.png", "loose.png" })
        {
            // The loose files are blue, a colour the atlas lacks, so a pixel tells whether an
            // image came from the atlas or from its own file.
            File.WriteAllBytes(Path.Combine(folder, name), Picture(unchecked((int)0xFF0000FF)));
        }
        var p = new ResourceManager();
        Host.Invoke(() => p.Load("ui", 3));

        Assert.Equal("ui", p.GetFolderName());
        Image pic = p.img![0]!, bare = p.img[1]!, loose = p.img[2]!;
        Assert.Equal((2, 2), (pic.Width, pic.Height));
        // The atlas has both "ui/pic.png" and "pic.png"; green proves that the name with the
        // folder was tried first. "bare.png" has no entry with the folder and falls back to the
        // red one.
        Assert.Equal(Green, Host.Invoke(() => pic.GetARGBPixel(0, 0)));
        Assert.Equal(Red, Host.Invoke(() => bare.GetARGBPixel(0, 0)));
        Assert.Same(ImageAtlasManager.GetInstance().GetAtlas(0), pic.atlasRegion_!.Atlas);
        Assert.Same(ImageAtlasManager.GetInstance().GetAtlas(0), bare.atlasRegion_!.Atlas);
        Assert.Null(loose.atlasRegion_);
        Assert.Equal(unchecked((int)0xFF0000FF), Host.Invoke(() => loose.GetARGBPixel(0, 0)));
    }

    [Fact]
    public void A_package_without_a_folder_name_looks_its_images_up_under_their_bare_names()
    {
        LoadAtlas();
        var p = new ResourceManager();
        byte[] bytes = Archive(("img.inf", "pic.png")).Add("pic.png", Picture()).ToArray();
        // An archive given as bytes sets no folder name, so "pic.png" is looked up as it stands
        // and finds the red square, not the green "ui/pic.png".
        Host.Invoke(() => p.Load(bytes, 3));

        Assert.Null(p.GetFolderName());
        Assert.Equal(Red, Host.Invoke(() => p.img![0]!.GetARGBPixel(0, 0)));
    }
}
