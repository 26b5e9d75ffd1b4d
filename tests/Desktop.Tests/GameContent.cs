using ContentBuilder;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Game;

namespace Desktop.Tests;

/// <summary>The game's own content, generated once for the tests from the repository's content folder, and its loading.</summary>
internal static class GameContent
{
    private static readonly Lazy<SortedDictionary<string, byte[]>> Files =
        new(() => new Builder(FindContent(), RecordKey.GetBytes(), ContentBuilder.Program.DefaultSeed).Make());

    /// <summary>Gives the game state the generated tables and the picture packages its screens draw from.</summary>
    public static void Load(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        SortedDictionary<string, byte[]> files = Files.Value;
        app.LoadData(new JarInflater(files["xls.dat"]));
        app.resCom_ = Package(files["com.dat"]);
        app.resGame_ = Package(files["game.dat"]);
        app.resBody_ = Package(files["body.dat"]);
        app.resNum_ = Package(files["num.dat"]);
        app.resBG_ = Package(files["bg.dat"]);
        app.resInterface_ = Package(files["interface.dat"]);
        app.resGakkou_ = Package(files["gakkou.dat"]);
    }

    /// <summary>The framework's stock package the executable ships beside the game's: the balloon frame, the window pieces.</summary>
    public static ResourceManager StockPackage() => Package(Files.Value[DuvizUrurary.App.IApplication.StockArchive]);

    private static ResourceManager Package(byte[] archive)
    {
        var manager = new ResourceManager();
        manager.Load(archive, PackageCheck.LoadVersion);
        return manager;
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
}
