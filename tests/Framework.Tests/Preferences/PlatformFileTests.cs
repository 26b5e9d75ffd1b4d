/*
 * Runs the picture, file, folder and preference calls of ZorviPlugin inside a headless host whose
 * Android bridge records calls and gives scripted answers. Tests that do not call OnTheDevice work
 * on real folders on disk; that method changes the Config flags and starts the plugin, after which
 * the same calls go to the fake Java class. Calls that may need the host's thread go through
 * FromWorker, which runs them on a pool thread while the test thread pumps frames. Tree and Files
 * build and list the folders that the copy tests compare.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Preferences;

/// <summary>
/// The bridge's byte store and file operations, on an Android device faked through the engine's class bridge and off
/// the device, where saved pictures go into the "screenshots" folder of the user's data folder.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PlatformFileTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;
    private readonly string scratch_ = Path.Combine(Path.GetTempPath(), "plugin-files-" + Guid.NewGuid().ToString("N"));

    public PlatformFileTests()
    {
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // These replies are in place before a test starts the plugin through OnTheDevice.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        bridge_.Class(UtilityClass).Answer("setParam", null);
        Directory.CreateDirectory(scratch_);
    }

    private FakeJavaObject UtilityPlugin => bridge_.Class(UtilityClass);

    private string DataPath => host_.Invoke(() => DuvizUrurary.App.IApplication.GetCurrentApp()!.GetDataPath()!);

    public override void Dispose()
    {
        host_.Dispose();
        Directory.Delete(scratch_, true);
        base.Dispose();
    }

    /// <summary>
    /// A bare extension such as png gives the date text plus that extension. The {date} mark is
    /// replaced wherever it stands, twice in the third row, and a file name without the mark is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("png", "20260105-070809.png")]
    [InlineData("shot_{date}.png", "shot_20260105-070809.png")]
    [InlineData("{date}-{date}.jpg", "20260105-070809-20260105-070809.jpg")]
    [InlineData("plain.png", "plain.png")]
    public void APictureIsNamedByTheDateTextOrByItsOwnName(string file, string name)
    {
        // A fixed UTC calendar keeps the text free of the machine's clock and zone. Hours, minutes
        // and seconds are padded to two digits, so 7:08:09 reads 070809.
        JCalendar calendar = host_.Invoke(() => JCalendar.GetInstance(new JTimeZone("UTC")));
        calendar.Set(2026, JCalendar.JANUARY, 5, 7, 8, 9);
        Assert.Equal("20260105-070809", ZorviPlugin.DateText(calendar));
        Assert.Equal(name, ZorviPlugin.PictureName(file, ZorviPlugin.DateText(calendar)));
    }

    /// <summary>
    /// The rows climb with a slash, enter a subfolder, climb with a backslash, hide the climb
    /// behind the date mark, and name the parent itself. The backslash must be refused even on
    /// systems where it is an ordinary character in a name.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/shot.png")]
    [InlineData("..\\escape.png")]
    [InlineData("{date}/../../x.png")]
    [InlineData("..")]
    public void APictureNameThatLeadsOutOfItsFolderIsRefusedAndNothingIsWritten(string file)
    {
        Assert.Throws<ArgumentException>(() => FromWorker(() => ZorviPlugin.SaveToSd(file, [1])));
        // The folder must not even have been created, so the name has to be checked before
        // anything touches the disk.
        Assert.False(Directory.Exists(Path.Combine(DataPath, ZorviPlugin.ScreenshotFolder)));
        Assert.False(File.Exists(Path.Combine(DataPath, "escape.png")));
    }

    /// <summary>
    /// The third row has the Android type but the editor flag on, and that still counts as off the
    /// device.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_STEAM, false)]
    [InlineData(Config.APPLITYPE_STEAM, true)]
    [InlineData(Config.APPLITYPE_ANDROID, true)]
    public void OffTheDeviceBothSavesWriteIntoTheScreenshotFolderAndAnswerTheFullPath(int appliType, bool editor)
    {
        Config.APPLI_TYPE = appliType;
        Config.ENGINE_EDITOR = editor;
        string folder = Path.Combine(DataPath, ZorviPlugin.ScreenshotFolder);
        Directory.CreateDirectory(folder);
        // The old file is longer than the new one, four bytes against three. A write that did not
        // cut the file would leave a 9 at the end.
        File.WriteAllBytes(Path.Combine(folder, "a.png"), [9, 9, 9, 9]);

        string? saved = null;
        Assert.True(FromWorker(() => ZorviPlugin.SaveToSd("a.png", [1, 2, 3], out saved)));
        Assert.Equal(Path.Combine(folder, "a.png"), saved);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(saved!));

        string? captured = null;
        Assert.True(FromWorker(() => ZorviPlugin.SaveToTmpCaptureDirectory("cap_{date}.png", [4], out captured)));
        // The date comes from the running clock here, so only the start of the name can be
        // checked.
        Assert.StartsWith(Path.Combine(folder, "cap_"), captured, StringComparison.Ordinal);
        Assert.Equal([4], File.ReadAllBytes(captured!));
        Assert.Empty(UtilityPlugin.Calls);
    }

    /// <summary>
    /// The plugin's own answer decides both the result and the name: true gives back the file name,
    /// false gives null.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnTheDeviceSaveToSdAnswersThePluginsFileNameAndTheCaptureSaveNothing(bool stored, bool result)
    {
        OnTheDevice();
        UtilityPlugin.Answer("saveToSd", stored);

        // Starting from "x" shows that a null name was written by the call.
        string? save = "x";
        Assert.Equal(result, FromWorker(() => ZorviPlugin.SaveToSd("pic.png", [7], out save)));
        Assert.Equal(stored ? "pic.png" : null, save);
        var call = Assert.Single(UtilityPlugin.Calls);
        Assert.Equal(("saveToSd", "pic.png"), (call.Name, call.Args[0]));
        // The save is asked for on a worker, but the Java class must be called on the host's
        // thread.
        Assert.Same(host_.Thread, call.Thread);

        // On the device the capture save fails without asking the plugin, so the call list still
        // holds only the first save, and no local folder appears.
        Assert.False(FromWorker(() => ZorviPlugin.SaveToTmpCaptureDirectory("png", [7], out save)));
        Assert.Null(save);
        Assert.Single(UtilityPlugin.Calls);
        Assert.False(Directory.Exists(Path.Combine(DataPath, ZorviPlugin.ScreenshotFolder)));
    }

    [Fact]
    public void TheCaptureFolderIsDeletedOnlyInADeveloperBuild()
    {
        string capture = Path.Combine(DataPath, "tmp", "capture");
        // The file lies one folder deeper, so the deletion has to take the whole tree.
        Directory.CreateDirectory(Path.Combine(capture, "inner"));
        File.WriteAllBytes(Path.Combine(capture, "inner", "f.png"), [1]);

        // The editor flag alone decides: with it off the call returns and leaves the folder as it
        // is.
        Config.ENGINE_EDITOR = false;
        FromWorker(ZorviPlugin.DeleteTmpCaptureDirectory);
        Assert.True(Directory.Exists(capture));

        Config.ENGINE_EDITOR = true;
        FromWorker(ZorviPlugin.DeleteTmpCaptureDirectory);
        Assert.False(Directory.Exists(capture));
    }

    [Fact]
    public void OffTheDeviceFilesAreReadFromTheLocalFileSystem()
    {
        string file = Path.Combine(scratch_, "f.bin");
        File.WriteAllBytes(file, [5, 6]);

        Assert.True(FromWorker(() => ZorviPlugin.FileExists(file)));
        Assert.Equal([5, 6], FromWorker(() => ZorviPlugin.ReadFile(file)));
        Assert.False(FromWorker(() => ZorviPlugin.FileExists(file + ".missing")));
        // Reading a path that does not exist gives null instead of an exception, and so does
        // reading a folder.
        Assert.Null(FromWorker(() => ZorviPlugin.ReadFile(file + ".missing")));
        Assert.Null(FromWorker(() => ZorviPlugin.ReadFile(scratch_)));
    }

    [Fact]
    public void OnTheDeviceAMissingFileIsNotRead()
    {
        OnTheDevice();
        // readFile is scripted to return data although the file is said to be absent. Asking for
        // it anyway would give [1] and fail the null check.
        UtilityPlugin.Answer("fileExists", false).Answer("readFile", new byte[] { 1 });
        Assert.Null(FromWorker(() => ZorviPlugin.ReadFile("/sdcard/x")));
        Assert.Equal(["fileExists"], UtilityPlugin.Calls.Select(c => c.Name));

        UtilityPlugin.Answer("fileExists", true);
        Assert.Equal([1], FromWorker(() => ZorviPlugin.ReadFile("/sdcard/x")));
        // The list still holds the first check. The second read adds another check and only then
        // the read itself.
        Assert.Equal(["fileExists", "fileExists", "readFile"], UtilityPlugin.Calls.Select(c => c.Name));
    }

    [Fact]
    public void CopyDirectoryReplacesTheDestinationByACopyOfTheTree()
    {
        string src = Tree("src", ("a.txt", "A"), ("sub/b.txt", "B"), ("sub/deep/c.txt", "C"));
        // The destination has files of its own, one of them in a folder that the source has too. A
        // merge would keep sub/old2.txt; a replacement must not.
        string dst = Tree("dst", ("old.txt", "O"), ("sub/old2.txt", "O"));

        ZorviPlugin.CopyDirectory(src, dst);

        Assert.Equal(["a.txt", "sub/b.txt", "sub/deep/c.txt"], Files(dst));
        Assert.Equal("C", File.ReadAllText(Path.Combine(dst, "sub", "deep", "c.txt")));
        Assert.Equal(["a.txt", "sub/b.txt", "sub/deep/c.txt"], Files(src));

        // A source that does not exist leaves the destination untouched instead of emptying it.
        ZorviPlugin.CopyDirectory(Path.Combine(scratch_, "nothing"), dst);
        Assert.Equal(["a.txt", "sub/b.txt", "sub/deep/c.txt"], Files(dst));
    }

    /// <summary>
    /// The rows give the source itself, the same with a trailing slash, a folder inside it, one
    /// inside it that does not exist yet, and its parent. Replacing the source or its parent would
    /// delete the files to be copied, and a copy into the source would change the tree being read.
    /// </summary>
    [Theory]
    [InlineData("src")]
    [InlineData("src/")]
    [InlineData("src/sub")]
    [InlineData("src/new")]
    [InlineData(".")]
    public void CopyDirectoryOntoTheSourceItsInsideOrItsParentIsRefusedAndChangesNothing(string dst)
    {
        string src = Tree("src", ("a.txt", "A"), ("sub/b.txt", "B"));

        var error = Assert.Throws<ArgumentException>(() => ZorviPlugin.CopyDirectory(src, Path.Combine(scratch_, dst)));

        Assert.Contains("destination", error.Message, StringComparison.Ordinal);
        Assert.Equal(["a.txt", "sub/b.txt"], Files(src));
    }

    [Fact]
    public void ACopyThatFailsLeavesTheOldDestinationAsItWas()
    {
        string src = Tree("src", ("a.txt", "A"));
        string dst = Tree("dst", ("old.txt", "O"));
        // A folder where the copy is built that cannot be replaced: a file of that name.
        File.WriteAllText(dst + ".copying", "in the way");

        // ThrowsAny also accepts subclasses of IOException, so the test does not depend on which
        // one the file system raises.
        Assert.ThrowsAny<IOException>(() => ZorviPlugin.CopyDirectory(src, dst));
        // The copy is built beside the destination, so a failure while building it must not have
        // touched the old files.
        Assert.Equal(["old.txt"], Files(dst));
    }

    [Fact]
    public void ASaveFolderIsLookedForInsideThePersistentDataFolderOnly()
    {
        string persistent = host_.Engine.Folders.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(persistent, "save1"));

        Assert.True(ZorviPlugin.ExistsSaveDirectory("save1"));
        Assert.False(ZorviPlugin.ExistsSaveDirectory("save2"));
        // This path climbs out and comes back to the persistent folder itself. It is refused
        // although that folder exists, as is the absolute path below.
        Assert.Throws<ArgumentException>(() => ZorviPlugin.ExistsSaveDirectory("../" + Path.GetFileName(persistent)));
        Assert.Throws<ArgumentException>(() => ZorviPlugin.ExistsSaveDirectory(scratch_));
        // Off the device the copy answers 0 and creates no save2, even though save1 is there.
        Assert.Equal(0, ZorviPlugin.CopySaveDirectory("save1", "save2"));
        Assert.False(ZorviPlugin.ExistsSaveDirectory("save2"));
    }

    [Fact]
    public void OffTheDeviceThePreferencesStoreNothing()
    {
        // Storing is accepted without an error, but nothing can be read back and the plugin is not
        // called.
        FromWorker(() => ZorviPlugin.PutPreference("k", [1]));
        Assert.Null(FromWorker(() => ZorviPlugin.GetPreference("k")));
        FromWorker(() => ZorviPlugin.RemovePreference("k"));
        Assert.Empty(FromWorker(ZorviPlugin.GetPreferenceKeys));
        Assert.Empty(UtilityPlugin.Calls);
    }

    [Fact]
    public void OnTheDeviceThePreferenceKeysCarryTheRootFolderAndAnAbsentOneIsNotRead()
    {
        OnTheDevice();
        Config.ROOT_FOLDER = "a/";
        // getPreference has data ready while existPreference says no, so a null result and the
        // call list both show that the value was not asked for.
        UtilityPlugin.Answer("putPreference", null).Answer("removePreference", null)
            .AnswerWith("existPreference", () => false).Answer("getPreference", new byte[] { 3 });

        FromWorker(() => ZorviPlugin.PutPreference("k", [3]));
        Assert.Null(FromWorker(() => ZorviPlugin.GetPreference("k")));
        FromWorker(() => ZorviPlugin.RemovePreference("k"));
        // The caller passes plain k, and the plugin sees it with the root folder in front in all
        // three calls.
        Assert.Equal(["putPreference(a/k)", "existPreference(a/k)", "removePreference(a/k)"],
            UtilityPlugin.Calls.Select(c => c.Name + "(" + c.Args[0] + ")"));

        UtilityPlugin.Answer("existPreference", true);
        Assert.Equal([3], FromWorker(() => ZorviPlugin.GetPreference("k")));

        Config.ROOT_FOLDER = "";
        // The plugin returns the keys as one text of quoted names joined by commas. Of these three
        // only x, which has no folder part, is listed.
        UtilityPlugin.Answer("getPreferenceKeys", "\"a/x\",\"b/z\",\"x\"");
        Assert.Equal(["x"], FromWorker(ZorviPlugin.GetPreferenceKeys));
    }

    /// <summary>
    /// Folders are made from the file paths, so a tree built here has no empty folder. Returns the
    /// full path of the tree's root.
    /// </summary>
    private string Tree(string name, params (string Path, string Text)[] files)
    {
        string root = Path.Combine(scratch_, name);
        foreach ((string path, string text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    /// <summary>
    /// Relative paths, forward slashes and ordinal order make the lists comparable on different
    /// systems. Only files are listed, so an empty folder left behind would not show.
    /// </summary>
    private static string[] Files(string root) =>
    [
        .. Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal),
    ];

    /// <summary>An Android device in Tokyo, its bridge started.</summary>
    private void OnTheDevice()
    {
        // Both settings are needed, since the Android type with the editor flag on still counts as
        // off the device.
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        // The raw offset is in milliseconds: 9 × 3600000 = 32400000, nine hours ahead of UTC.
        var zone = new FakeJavaObject().Answer("getID", "Asia/Tokyo").Answer("getRawOffset", 9 * 3600000);
        bridge_.Class(JavaPlugin.TimeZoneClass).Answer("getDefault", zone).Answer("getTimeZone", zone);
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        // Starting the plugin may itself call the class. Clearing the list lets tests count only
        // their own calls, while the scripted answers stay.
        UtilityPlugin.Calls.Clear();
    }

    /// <summary>
    /// Pumps frames until the call is done, so a call that waits for the host's thread can finish.
    /// An exception comes out unwrapped, as the Assert.Throws checks expect.
    /// </summary>
    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        return worker.GetAwaiter().GetResult();
    }

    private void FromWorker(Action call) => FromWorker<object?>(() =>
    {
        call();
        return null;
    });
}
