/*
 * Checks where DesktopFolders puts its data, cache and resources on each system, when it makes
 * them, and how it reports a folder it cannot provide. Most tests describe an invented machine
 * through Machine, with its folders inside a temporary one, so neither the real home nor the real
 * environment variables matter. Paths are built from the home, the variables and the product name,
 * and asking for a path is what creates the folder. The last test covers FixedFolders, which keeps
 * its folders under one given root.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class FoldersTests
{
    /// <summary>
    /// Makes the home folder on disk but not the roaming, local or program ones, because a home
    /// that does not exist is an error for the folders built on it. A variable that is not in the
    /// dictionary, or a missing dictionary, reads as null, meaning unset.
    /// </summary>
    private static FolderEnvironment Machine(DesktopSystem system, string root, Dictionary<string, string>? variables = null) => new()
    {
        System = system,
        Home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName,
        Variable = name => variables != null && variables.TryGetValue(name, out string? v) ? v : null,
        ApplicationData = Path.Combine(root, "roaming"),
        LocalApplicationData = Path.Combine(root, "local"),
        BaseDirectory = Path.Combine(root, "program"),
    };

    [Fact]
    public void Linux_uses_the_xdg_homes_and_falls_back_to_the_usual_folders()
    {
        using var temp = new TempFolder();
        var set = new DesktopFolders("Game", null, Machine(DesktopSystem.Linux, temp.Path, new()
        {
            ["XDG_DATA_HOME"] = Path.Combine(temp.Path, "data-home"),
            ["XDG_CACHE_HOME"] = Path.Combine(temp.Path, "cache-home"),
        }));
        var unset = new DesktopFolders("Game", null, Machine(DesktopSystem.Linux, temp.Path));

        // A relative value is ignored, as the XDG rules say.
        var relative = new DesktopFolders("Game", null, Machine(DesktopSystem.Linux, temp.Path, new()
        {
            ["XDG_DATA_HOME"] = "relative/data",
            ["XDG_CACHE_HOME"] = "",
        }));

        Assert.Equal(Path.Combine(temp.Path, "data-home", "Game"), set.PersistentDataPath);
        Assert.Equal(Path.Combine(temp.Path, "cache-home", "Game"), set.TemporaryCachePath);
        Assert.Equal(Path.Combine(temp.Path, "home", ".local", "share", "Game"), unset.PersistentDataPath);
        Assert.Equal(Path.Combine(temp.Path, "home", ".cache", "Game"), unset.TemporaryCachePath);
        // Both the relative data value and the empty cache value must give the same paths as a
        // machine with no variables at all.
        Assert.Equal(unset.PersistentDataPath, relative.PersistentDataPath);
        Assert.Equal(unset.TemporaryCachePath, relative.TemporaryCachePath);
        // This path follows the machine's ApplicationData folder even on Linux, not an XDG
        // variable.
        Assert.Equal(Path.Combine(temp.Path, "roaming", "Game"), unset.ApplicationDataPath);
    }

    [Fact]
    public void Windows_keeps_data_in_the_roaming_folder_and_the_cache_in_the_local_one()
    {
        using var temp = new TempFolder();
        var folders = new DesktopFolders("Game", null, Machine(DesktopSystem.Windows, temp.Path));

        Assert.Equal(Path.Combine(temp.Path, "roaming", "Game"), folders.PersistentDataPath);
        // On Windows the persistent and the application data paths are the same folder; the cache
        // lives elsewhere and gets an extra "Cache" level below the product.
        Assert.Equal(Path.Combine(temp.Path, "roaming", "Game"), folders.ApplicationDataPath);
        Assert.Equal(Path.Combine(temp.Path, "local", "Game", "Cache"), folders.TemporaryCachePath);
    }

    [Fact]
    public void MacOS_uses_application_support_and_caches()
    {
        using var temp = new TempFolder();
        var folders = new DesktopFolders("Game", null, Machine(DesktopSystem.MacOS, temp.Path));

        Assert.Equal(Path.Combine(temp.Path, "home", "Library", "Application Support", "Game"), folders.PersistentDataPath);
        Assert.Equal(Path.Combine(temp.Path, "home", "Library", "Caches", "Game"), folders.TemporaryCachePath);
    }

    [Fact]
    public void Folders_are_made_when_first_asked_for_and_the_resources_never()
    {
        using var temp = new TempFolder();
        var folders = new DesktopFolders("Game", null, Machine(DesktopSystem.Linux, temp.Path));
        // The expected path is put together by hand, since asking the property for it would
        // already make the folder.
        string data = Path.Combine(temp.Path, "home", ".local", "share", "Game");

        Assert.False(Directory.Exists(data));
        // The order matters here: the constructor has made nothing, reading the property makes the
        // folder, and the next check sees it.
        Assert.Equal(data, folders.PersistentDataPath);
        Assert.True(Directory.Exists(data));
        // Asking for the data folder must not make the cache folder, nor even its parent.
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "home", ".cache")));

        Assert.Equal(Path.Combine(temp.Path, "program", "Resources"), folders.PackagedResourcesPath);
        Assert.False(Directory.Exists(folders.PackagedResourcesPath));
        // A path given as the second argument is used as it stands, in place of "Resources" beside
        // the program.
        Assert.Equal(Path.Combine(temp.Path, "packed"),
            new DesktopFolders("Game", Path.Combine(temp.Path, "packed"), Machine(DesktopSystem.Linux, temp.Path)).PackagedResourcesPath);
    }

    [Fact]
    public void The_real_machine_gives_absolute_folders_named_after_the_product()
    {
        // This test uses the real environment, so it asks for the resources path alone. Reading
        // the data path would leave a folder in the real user's home.
        var folders = new DesktopFolders("engine-tests-product");

        Assert.True(Path.IsPathFullyQualified(folders.PackagedResourcesPath));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), folders.PackagedResourcesPath);
        Assert.Equal("engine-tests-product", folders.Product);
    }

    [Theory]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "HOME is not set")]
    [InlineData("{temp}/gone", "home folder {temp}/gone (from HOME) does not exist")]
    public void A_home_that_is_unset_or_missing_is_a_one_line_error_when_a_folder_needs_it(string home, string expected)
    {
        using var temp = new TempFolder();
        FolderEnvironment machine = Machine(DesktopSystem.Linux, temp.Path);
        // Copies the machine with a different home. The text {temp} is replaced while the test
        // runs, in the home and in the expected message, because attribute values are constants
        // and cannot hold the folder's name.
        var folders = new DesktopFolders("Game", null, new FolderEnvironment
        {
            System = machine.System,
            Home = home.Replace("{temp}", temp.Path, StringComparison.Ordinal),
            Variable = machine.Variable,
            ApplicationData = machine.ApplicationData,
            LocalApplicationData = machine.LocalApplicationData,
            BaseDirectory = machine.BaseDirectory,
        });

        // The constructor accepts the bad home; the error comes when a folder that needs it is
        // asked for. A relative home gets the same message as an empty one.
        var error = Assert.Throws<FolderUnavailableException>(() => folders.PersistentDataPath);
        Assert.Contains(expected.Replace("{temp}", temp.Path, StringComparison.Ordinal), error.Message);
        Assert.DoesNotContain("\n", error.Message);
        // Creating a folder also creates its missing parents, so the home has to be checked first
        // or a mistyped one would quietly appear on disk.
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "gone")), "the missing home was made");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_one_line_error_naming_it()
    {
        using var temp = new TempFolder();
        // A plain file stands where the data home should be, so "Game" cannot be made below it.
        // The file system's failure must come out as FolderUnavailableException with the full
        // path.
        File.WriteAllText(Path.Combine(temp.Path, "file"), "");
        var folders = new DesktopFolders("Game", null, Machine(DesktopSystem.Linux, temp.Path, new()
        {
            ["XDG_DATA_HOME"] = Path.Combine(temp.Path, "file"),
        }));

        var error = Assert.Throws<FolderUnavailableException>(() => folders.PersistentDataPath);
        Assert.Contains(Path.Combine(temp.Path, "file", "Game"), error.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(" padded")]
    [InlineData("nul\0")]
    public void A_product_name_that_is_no_folder_name_is_refused(string product)
    {
        // The name becomes a single folder level, so "a/b" would nest and ".." would climb out of
        // the parent. The backslash is refused on any system, even where file names may contain
        // it. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new DesktopFolders(product));
    }

    [Fact]
    public void Fixed_folders_live_under_their_root()
    {
        using var temp = new TempFolder();
        var folders = new FixedFolders(temp.Path);

        Assert.Equal(Path.Combine(temp.Path, "data"), folders.PersistentDataPath);
        Assert.Equal(Path.Combine(temp.Path, "cache"), folders.TemporaryCachePath);
        Assert.Equal(Path.Combine(temp.Path, "appdata"), folders.ApplicationDataPath);
        Assert.Equal(Path.Combine(temp.Path, "resources"), folders.PackagedResourcesPath);
        // All four folders exist by now, the resources included, unlike DesktopFolders, which
        // leaves its resources folder unmade.
        Assert.Equal(["appdata", "cache", "data", "resources"], temp.Names());
    }
}
