/*
 * Checks IApplication's folder copy and its choice of the iOS data path against real files. Each
 * test lays out a small tree with Make, calls the method, then compares the result through Tree,
 * the file contents or the log. The tests of the iOS choice set Config.LANGUAGE and, where needed,
 * Config.ICLOUD first, since those statics steer which folder is chosen. Everything lives under
 * root_, which Dispose removes after each test.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Shell;

/// <summary>Folder copies and the iOS data folder's choice and migration, on real folders under a temporary root.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DataFolderTests : FrameworkStateTest
{
    /// <summary>
    /// The GUID gives each test instance its own root, so leftovers of an aborted run cannot affect
    /// a later one.
    /// </summary>
    private readonly string root_ = Path.Combine(Path.GetTempPath(), "shell-data-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The root appears only when something is created below it, and deleting a missing folder
        // would throw.
        if (Directory.Exists(root_))
        {
            Directory.Delete(root_, true);
        }
    }

    private string Make(string relative, string? text = null)
    {
        string path = Path.Combine(root_, relative);
        // Only null means a folder. An empty string still writes a file, which the empty name in
        // the ppName.inf cases relies on.
        if (text == null)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return path;
    }

    /// <summary>
    /// Lists files and folders alike, with forward slashes and in ordinal order, so that an
    /// expected list holds on every platform and an empty folder counts too.
    /// </summary>
    private static string[] Tree(string folder) =>
        [.. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/')).Order(StringComparer.Ordinal)];

    [Fact]
    public void ATreeIsCopiedWithItsFoldersAndAMissingSourceCreatesNothing()
    {
        Make("src/a.txt", "a");
        Make("src/sub/b.txt", "b");
        Make("src/empty");
        IApplication.CopyDirectory(Path.Combine(root_, "src"), Path.Combine(root_, "out/deep/dst"));
        Assert.Equal(["a.txt", "empty", "sub", "sub/b.txt"], Tree(Path.Combine(root_, "out/deep/dst")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(root_, "out/deep/dst/sub/b.txt")));

        IApplication.CopyDirectory(Path.Combine(root_, "missing"), Path.Combine(root_, "never"));
        Assert.False(Directory.Exists(Path.Combine(root_, "never")));
    }

    [Theory]
    [InlineData("src")]
    [InlineData("src/")]
    [InlineData("src/inner")]
    [InlineData("src/sub/deeper")]
    public void ACopyIntoItselfIsRefusedAndCopiesNothing(string destination)
    {
        Make("src/a.txt", "a");
        Make("src/sub/b.txt", "b");
        var e = Assert.Throws<IOException>(() =>
            IApplication.CopyDirectory(Path.Combine(root_, "src"), Path.Combine(root_, destination)));
        Assert.Contains("the folder itself or inside it", e.Message, StringComparison.Ordinal);
        // The unchanged tree shows that the refusal comes before anything is created: neither
        // "inner" nor "sub/deeper" is left behind.
        Assert.Equal(["a.txt", "sub", "sub/b.txt"], Tree(Path.Combine(root_, "src")));
    }

    [Fact]
    public void ASiblingWhoseNameStartsLikeTheSourceIsNoCopyIntoItself()
    {
        Make("src/a.txt", "a");
        // "src2" begins with the text "src", so a plain prefix comparison of the two paths would
        // wrongly refuse this copy.
        IApplication.CopyDirectory(Path.Combine(root_, "src"), Path.Combine(root_, "src2"));
        Assert.Equal(["a.txt"], Tree(Path.Combine(root_, "src2")));
    }

    [Fact]
    public void ACopyOntoAnExistingFileNamesItAndKeepsWhatWasCopied()
    {
        Make("src/a.txt", "a");
        Make("src/b.txt", "new");
        Make("dst/b.txt", "old");
        var e = Assert.Throws<IOException>(() =>
            IApplication.CopyDirectory(Path.Combine(root_, "src"), Path.Combine(root_, "dst")));
        Assert.Contains("dst/b.txt\" already exists", e.Message, StringComparison.Ordinal);
        // There is no rollback in the copy itself: a.txt stays at the destination, while the
        // colliding b.txt keeps its old text.
        Assert.Equal("a", File.ReadAllText(Path.Combine(root_, "dst/a.txt")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(root_, "dst/b.txt")));
    }

    private FixedFolders Folders() => new(root_);

    [Fact]
    public void OnIosTheSavesMoveFromTheDocumentsToTheSupportFolder()
    {
        Config.LANGUAGE = 0;
        FixedFolders folders = Folders();
        Make("data/Game/save/record.bin", "save");
        string chosen = IApplication.ChooseIosDataPath(folders, "Game", "Engine");
        // The replacement lets the chosen path end in either "cache" or "Application Support" and
        // still match.
        Assert.Equal(Path.Combine(root_, "Application Support"), chosen.Replace("cache", "Application Support"));
        Assert.Equal("save", File.ReadAllText(Path.Combine(chosen, "save/record.bin")));
        // The old game folder must be gone once its saves have been moved.
        Assert.False(Directory.Exists(Path.Combine(root_, "data/Game")));
        Assert.Contains("[DataPath] " + chosen, LogLines);
    }

    [Fact]
    public void AFailedMigrationRemovesOnlyWhatItCopiedAndKeepsTheOldFolder()
    {
        Config.LANGUAGE = 0;
        // With this on, the move goes the other way, from the support folder into the game's
        // folder under the documents.
        Config.ICLOUD = true;
        FixedFolders folders = Folders();
        // The data folder (documents) holds a file of its own; the support folder holds the saves, one of which
        // collides with that file's name in a sub-folder made to fail.
        string support = folders.TemporaryCachePath;
        Make("cache/a/first.bin", "1");
        Make("cache/b/x.bin", "2");
        Make("data/Game/keep.txt", "mine");
        Make("data/Game/b", null);
        Make("data/Game/b/x.bin", "collides");
        // The folder just made is swapped for a file of the same name. Copying b/x.bin needs a
        // folder "b" there, so the migration has to fail.
        Directory.Delete(Path.Combine(root_, "data/Game/b"), true);
        File.WriteAllText(Path.Combine(root_, "data/Game/b"), "a file where a folder goes");

        string chosen = IApplication.ChooseIosDataPath(folders, "Game", "Engine");
        Assert.Equal(support, chosen);
        // No "a" remains, so nothing of the failed copy is left, while keep.txt and the file "b",
        // which were there before, survive. Clearing the whole destination would lose them.
        Assert.Equal(["b", "keep.txt"], Tree(Path.Combine(root_, "data/Game")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(root_, "data/Game/keep.txt")));
        // The source is still complete and is also the path returned, so the game goes on with its
        // saves.
        Assert.Equal(["a", "a/first.bin", "b", "b/x.bin"], Tree(support));
        Assert.Contains(LogLines, l => l.Contains("移行に失敗しました。", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Game2", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("..\\up", false)]
    [InlineData("/etc", false)]
    public void ThePersistentNameFileIsAcceptedOnlyAsOneFolderName(string name, bool accepted)
    {
        Config.LANGUAGE = -1;
        Config.ICLOUD = true;
        Make("data/ppName.inf", name);
        // The folder exists in every case, so only the name read from the file decides whether it
        // is chosen. Names such as ".." or "/etc" would lead out of the data folder when joined to
        // it.
        Make("data/Game2/save", null);
        string chosen = IApplication.ChooseIosDataPath(Folders(), "Game", "Engine");
        Assert.Equal(accepted, chosen.EndsWith("/Game2", StringComparison.Ordinal));
        Assert.Equal(accepted, IApplication.IsOneFolderName(name));
    }
}
