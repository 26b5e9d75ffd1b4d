/*
 * Covers Storage from three sides: how media are selected and opened, how files behave inside the
 * record-store folder, and where that folder lies in a running application. The first two classes
 * work in the temporary folder prepared by StorageTestBase, and the file tests compare what
 * Storage reports with what System.IO finds on disk. The last class starts an engine host instead
 * and takes the folder from it. All three share one xUnit collection because they depend on
 * process-wide settings, which must not change under another running test.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Storage;

using Storage = DuvizUrurary.IO.Storage;

[Collection(FrameworkGlobals.Name)]
public sealed class StorageMediaTests : StorageTestBase
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Media_outside_one_to_four_open_no_storage(int media)
    {
        // Open gives null for an unknown medium, and the static helpers turn that into their own
        // "nothing there" results, null and false.
        Assert.Null(Storage.Open(media, true, null));
        Assert.Null(Storage.Read(media, true, "a"));
        Assert.False(Storage.Exists(media, "a"));
    }

    [Fact]
    public void Only_the_record_store_and_the_data_folder_have_a_media_folder()
    {
        Assert.Null(Storage.GetFolder(Storage.MEDIA_HEAP));
        Assert.Null(Storage.GetFolder(Storage.MEDIA_RESOURCE));
        Assert.Equal(DataPath + "/rs", Storage.GetFolder(Storage.MEDIA_RECORDSTORE));
        Assert.Equal(DataPath + "/files", Storage.GetFolder(Storage.MEDIA_DATAFOLDER));
    }

    [Fact]
    public void Without_a_data_folder_no_media_folder_is_guessed()
    {
        // With no data path known, GetFolder throws instead of returning a path relative to
        // nothing. The message has to mention the data folder so the cause can be found.
        Storage.DataPathSource = () => "";
        IOException e = Assert.Throws<IOException>(() => Storage.GetFolder(Storage.MEDIA_RECORDSTORE));
        Assert.Contains("data folder", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Config.ROOT_FOLDER is read when Open runs, so each case sets it first. The assembly name
    /// wins over the root when it is given.
    /// </summary>
    [Theory]
    [InlineData("", null, "/rs/")]
    [InlineData("abc/def/", null, "/rs/abcdef")]
    [InlineData("abc/", "Mod", "/rs/Mod")]
    [InlineData("", "", "/rs/")]
    public void The_folder_is_the_media_folder_and_the_root_without_slashes(string root, string? assembly, string expected)
    {
        Config.ROOT_FOLDER = root;
        Storage s = Storage.Open(Storage.MEDIA_RECORDSTORE, true, assembly)!;
        Assert.Equal(DataPath + expected, s.Folder);
        // Closing clears Folder, which is how a closed instance can be told from an open one.
        s.Close();
        Assert.Null(s.Folder);
    }

    [Theory]
    [InlineData("../")]
    [InlineData("..")]
    [InlineData("a\\b/")]
    [InlineData("C:/")]
    public void A_root_folder_that_leaves_the_media_folder_is_refused(string root)
    {
        Config.ROOT_FOLDER = root;
        Assert.Throws<NotPermitException>(() => Storage.Open(Storage.MEDIA_RECORDSTORE, true, null));
    }

    [Fact]
    public void The_heap_opens_only_while_heap_storage_is_on()
    {
        Assert.NotNull(Storage.Open(Storage.MEDIA_HEAP, false, null));
        Config.USE_HEAP_STORAGE = false;
        IOException e = Assert.Throws<IOException>(() => Storage.Open(Storage.MEDIA_HEAP, false, null));
        Assert.Equal("media not found", e.Message);
    }

    [Fact]
    public void Setup_records_its_values_and_ends_the_root_with_a_slash()
    {
        Storage.Setup(Storage.ACCESS_PLATFORM, Storage.SHARE_APPLICATION, "game");
        // The named constants are checked through their numeric values, 2 and 8, and "game" gains
        // its closing slash.
        Assert.Equal((2, 8, "game/"), (Storage.Access, Storage.Share, Storage.Root));
        Storage.Setup(1, 16, "x/");
        Assert.Equal("x/", Storage.Root);
    }

    [Fact]
    public void The_heap_keeps_one_array_per_name_and_hands_out_that_very_array()
    {
        Storage heap = Storage.Open(Storage.MEDIA_HEAP, false, null)!;
        byte[] first = [1];
        byte[] second = [2, 3];
        heap.Write("a", first);
        heap.Write("b", [9]);
        // Writing "a" again replaces its array; the listing below still has two names, not three.
        heap.Write("a", second);

        Assert.Same(second, heap.Read("a"));
        Assert.Equal(["a", "b"], heap.GetFiles()!);
        Assert.Equal(2, heap.GetSize("a"));
        Assert.True(heap.Exists("b"));

        heap.Delete("a");
        Assert.Null(heap.Read("a"));
        Assert.Equal(-1, heap.GetSize("a"));
        Assert.Equal(["b"], heap.GetFiles()!);
        Assert.DoesNotContain(AllFiles(), f => f.StartsWith("data/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_heap_is_shared_by_every_heap_storage()
    {
        // No instance is handed from one call to the next, so the entry can only survive in state
        // common to all heap storages. Deleting it also leaves that state without "k".
        Storage.Write(Storage.MEDIA_HEAP, false, "k", [4]);
        Assert.Equal([4], Storage.Read(Storage.MEDIA_HEAP, false, "k"));
        Storage.Delete(Storage.MEDIA_HEAP, "k");
        Assert.False(Storage.Exists(Storage.MEDIA_HEAP, "k"));
    }

    [Fact]
    public void The_resource_media_reads_packaged_files_and_writes_nothing()
    {
        Directory.CreateDirectory(PackagedData());
        File.WriteAllBytes(Path.Combine(PackagedData(), "t.txt"), [1, 2, 3]);
        Storage res = Storage.Open(Storage.MEDIA_RESOURCE, false, null)!;

        Assert.Equal([1, 2, 3], res.Read("t.txt"));
        Assert.True(res.Exists("t.txt"));
        Assert.Equal(3, res.GetSize("t.txt"));
        Assert.Equal(-1, res.GetSize("none.txt"));
        // Packaged files cannot be listed: the result is null, not an empty array.
        Assert.Null(res.GetFiles());

        res.Write("t.txt", [9]);
        res.Delete("t.txt");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(PackagedData(), "t.txt")));
    }

    [Fact]
    public void The_eight_three_name_test()
    {
        Assert.True(Storage._filenameCheck("ABCDEFGH"));
        Assert.True(Storage._filenameCheck("ABCDEFGH.TXT"));
        Assert.True(Storage._filenameCheck("a."));
        Assert.False(Storage._filenameCheck(""));
        Assert.False(Storage._filenameCheck("ABCDEFGHI"));
        Assert.False(Storage._filenameCheck(".txt"));
        Assert.False(Storage._filenameCheck("a.text"));
    }
}

[Collection(FrameworkGlobals.Name)]
public sealed class StorageFileTests : StorageTestBase
{
    /// <summary>
    /// The record-store storage under test. It is opened in the constructor body, which runs after
    /// the base constructor has set DataPathSource, so it is bound to this test's own folder.
    /// </summary>
    private readonly Storage rs_;

    public StorageFileTests()
    {
        rs_ = Storage.Open(Storage.MEDIA_RECORDSTORE, true, null)!;
    }

    /// <summary>
    /// Gives the real path of a stored name, so a test can check the disk without going through
    /// Storage.
    /// </summary>
    private string Rs(string name) => Path.Combine(RecordFolder, name);

    [Fact]
    public void Writing_creates_the_folders_replaces_the_file_and_leaves_no_temporary_file()
    {
        // Folder "x" does not exist yet, so the first write must create it. The second write is
        // shorter on purpose: overwriting in place without truncating would leave 2, 3, 4 behind
        // the 5.
        rs_.Write("x/0001", [1, 2, 3, 4]);
        rs_.Write("x/0001", [5]);

        Assert.Equal([5], File.ReadAllBytes(Rs("x/0001")));
        Assert.Equal([5], rs_.Read("x/0001"));
        Assert.Equal(1, rs_.GetSize("x/0001"));
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_reads_as_none_sizes_as_minus_one_and_tests_absent()
    {
        Assert.Null(rs_.Read("0001"));
        Assert.Equal(-1, rs_.GetSize("0001"));
        Assert.False(rs_.Exists("0001"));
        // A missing parent folder is treated like a missing file and does not throw.
        Assert.False(rs_.Exists("nofolder/0001"));
        // Deleting what is not there must complete quietly; an exception here would fail the test.
        rs_.Delete("0001");
    }

    [Fact]
    public void Writing_none_stores_an_empty_file()
    {
        // A null array makes a file of zero bytes. That differs from a missing file, which reads
        // as null and has size -1, not 0.
        rs_.Write("e", null);
        Assert.True(File.Exists(Rs("e")));
        Assert.Empty(rs_.Read("e")!);
        Assert.Equal(0, rs_.GetSize("e"));
    }

    [Fact]
    public void A_name_ending_in_a_separator_only_makes_the_folder()
    {
        // The trailing slash marks a folder name, so the byte passed along is dropped. Exists then
        // answers true although Read and GetSize report that there is no file.
        rs_.Write("sub/", [1]);
        Assert.True(Directory.Exists(Rs("sub")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Rs("sub")));
        Assert.True(rs_.Exists("sub/"));
        Assert.Null(rs_.Read("sub/"));
        Assert.Equal(-1, rs_.GetSize("sub/"));
    }

    [Fact]
    public void Deleting_a_folder_name_removes_the_folder_with_its_contents()
    {
        rs_.Write("sub/a", [1]);
        rs_.Write("sub/deep/b", [2]);
        rs_.Write("keep", [3]);

        // Removal is recursive, so "sub/deep/b" goes too, while the sibling "keep" must survive.
        rs_.Delete("sub/");

        Assert.False(Directory.Exists(Rs("sub")));
        Assert.Equal([3], rs_.Read("keep"));
    }

    /// <summary>
    /// Each of these names comes down to the storage folder itself. Since a folder name is deleted
    /// with all its contents, accepting one would wipe the whole store.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("./")]
    public void The_storage_folder_itself_is_never_deleted_by_name(string name)
    {
        rs_.Write("keep", [3]);
        Assert.Throws<NotPermitException>(() => rs_.Delete(name));
        Assert.Equal([3], rs_.Read("keep"));
    }

    [Fact]
    public void Listing_gives_every_file_relative_to_the_folder()
    {
        // A folder without files lists as an empty array, unlike the resource medium, which gives
        // null.
        Assert.Empty(rs_.GetFiles()!);
        rs_.Write("0001", [1]);
        rs_.Write("x/0002", [2]);
        // A temporary file left by an interrupted write is no stored file.
        File.WriteAllBytes(Rs("0003" + AtomicFile.TemporarySuffix), [0]);

        Assert.Equal(["0001", "x/0002"], rs_.GetFiles()!);
    }

    [Fact]
    public void While_the_input_replay_runs_the_folders_stay_untouched_but_the_heap_is_written()
    {
        // Has to be written before the mode changes, because it is the content that must stay as
        // it was.
        rs_.Write("old", [1]);
        // Both modes block writes to disk without an exception: "old" keeps its 1 and "new" never
        // appears. Reading still works, and the heap still accepts writes.
        foreach (ActionReplay.Modes mode in new[] { ActionReplay.Modes.Record, ActionReplay.Modes.Play })
        {
            ActionReplay.Mode = mode;
            rs_.Write("old", [2]);
            rs_.Write("new", [2]);
            Storage.Write(Storage.MEDIA_HEAP, false, "h", [7]);
            Assert.Equal([1], rs_.Read("old"));
            Assert.False(rs_.Exists("new"));
            Assert.Equal([7], Storage.Read(Storage.MEDIA_HEAP, false, "h"));
        }
    }

    [Fact]
    public void Names_pass_through_the_extension_mapping()
    {
        // The setting changes after rs_ was opened and still takes effect, so names are mapped on
        // each operation. Write and Exists both turn "pic.gif" into "pic.png", and the listing
        // shows the mapped name.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        rs_.Write("pic.gif", [1]);
        Assert.True(File.Exists(Rs("pic.png")));
        Assert.True(rs_.Exists("pic.gif"));
        Assert.Equal(["pic.png"], rs_.GetFiles()!);
    }

    [Fact]
    public void The_data_folder_is_its_own_media_folder()
    {
        Storage.Write(Storage.MEDIA_DATAFOLDER, true, "a.txt", [1]);
        Assert.True(File.Exists(Path.Combine(DataPath, "files", "a.txt")));
        // The two media have separate folders, "files" and "rs", so a name stored in one is not
        // visible in the other.
        Assert.False(rs_.Exists("a.txt"));
        Assert.True(Storage.Exists(Storage.MEDIA_DATAFOLDER, "a.txt"));
        Storage.Delete(Storage.MEDIA_DATAFOLDER, "a.txt");
        Assert.False(Storage.Exists(Storage.MEDIA_DATAFOLDER, "a.txt"));
    }

    /// <summary>
    /// Names with parent steps, a leading slash or backslash, a drive prefix or a scheme. The last
    /// two would stay inside the folder, yet a "." segment is refused as well.
    /// </summary>
    public static TheoryData<string> EscapingNames() =>
    [
        "../outside",
        "a/../../outside",
        "..",
        "../",
        "/etc/outside",
        "\\outside",
        "..\\outside",
        "C:/outside",
        "C:outside",
        "file://outside",
        "a/./b",
        "./a",
    ];

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void Names_that_would_leave_the_folder_are_refused_by_every_operation(string name)
    {
        // Placed directly above the "rs" folder, exactly where "../outside" would lead, so an
        // operation that slipped through would read, change or delete it.
        File.WriteAllBytes(Path.Combine(DataPath, "outside"), [42]);
        Assert.Throws<NotPermitException>(() => rs_.Read(name));
        Assert.Throws<NotPermitException>(() => rs_.Write(name, [1]));
        Assert.Throws<NotPermitException>(() => rs_.Exists(name));
        Assert.Throws<NotPermitException>(() => rs_.Delete(name));
        Assert.Throws<NotPermitException>(() => rs_.GetSize(name));
        // The static helper must apply the same check as the instance methods.
        Assert.Throws<NotPermitException>(() => Storage.Delete(Storage.MEDIA_RECORDSTORE, name));

        Assert.Equal([42], File.ReadAllBytes(Path.Combine(DataPath, "outside")));
        // The only file under the test folder is the one planted above, so no refused write left
        // anything behind, not even a temporary file.
        Assert.Equal(["data/outside"], AllFiles());
    }

    [Fact]
    public void A_refused_name_names_the_storage_permission()
    {
        NotPermitException e = Assert.Throws<NotPermitException>(() => rs_.Read("../x"));
        // The permission type lets a handler tell a storage refusal from other refusals, and the
        // message repeats the rejected name.
        Assert.Equal(NotPermitException.PermissionType.Storage, e.Type);
        Assert.Contains("../x", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_closed_storage_refuses_file_operations_clearly()
    {
        rs_.Close();
        // Assert.Throws accepts only the exact type, so the failure must be a plain IOException
        // and not, for example, a null reference caused by the cleared folder.
        Assert.Throws<IOException>(() => rs_.Read("0001"));
    }
}

/// <summary>The media folders of a running application are in the engine's per-user data folder.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StorageApplicationTests : FrameworkStateTest
{
    /// <summary>
    /// This class does not derive from StorageTestBase, so no temporary data path is set and the
    /// folder comes from the running engine. Storage is called through the host's Invoke, and the
    /// write at the end shows that files really land in the reported folder.
    /// </summary>
    [Fact]
    public void The_record_store_folder_is_under_the_engines_persistent_data_folder()
    {
        var app = new TestApplication();
        using var host = new MainThreadHost(app);
        string persistent = host.Engine.Folders.PersistentDataPath;

        string folder = host.Invoke(() => Storage.GetFolder(Storage.MEDIA_RECORDSTORE))!;
        Assert.StartsWith(persistent, folder, StringComparison.Ordinal);
        Assert.EndsWith("/rs", folder, StringComparison.Ordinal);

        host.Invoke(() => Storage.Write(Storage.MEDIA_RECORDSTORE, true, "0000", [1]));
        Assert.True(File.Exists(Path.Combine(folder, "0000")));
    }
}
