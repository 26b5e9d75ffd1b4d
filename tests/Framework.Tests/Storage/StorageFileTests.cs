/*
 * Exercises file storage against a real folder: writing, reading, listing, deleting and refusing
 * names. Most tests act through the record store instance opened in the constructor, then look at
 * the disk directly, so that an error shared by reading and writing cannot hide. Others use the
 * static Storage calls, which name the medium each time. Some tests also change static state, such
 * as the replay mode, the edition or the flush hook.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Storage;

using Storage = DuvizUrurary.IO.Storage;

[Collection(FrameworkGlobals.Name)]
public sealed class StorageFileTests : StorageTestBase
{
    private readonly Storage rs_;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one opens its own
    /// storage.
    /// </summary>
    public StorageFileTests()
    {
        rs_ = Storage.Open(Storage.MEDIA_RECORDSTORE, true, null)!;
    }

    private string Rs(string name) => Path.Combine(RecordFolder, name);

    [Fact]
    public void Writing_creates_the_folders_replaces_the_file_and_leaves_no_temporary_file()
    {
        rs_.Write("x/0001", [1, 2, 3, 4]);
        // The second write is shorter than the first, so bytes left over from the old content
        // would show up in the read and in the size.
        rs_.Write("x/0001", [5]);

        Assert.Equal([5], File.ReadAllBytes(Rs("x/0001")));
        Assert.Equal([5], rs_.Read("x/0001"));
        Assert.Equal(1, rs_.GetSize("x/0001"));
        Assert.DoesNotContain(AllFiles(), f => f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Files, folders and records all reach the disk through the durable writer: each new folder's parent and,
    /// after each replacement, the file's own folder are flushed.
    /// </summary>
    [Fact]
    public void Files_folders_and_records_are_written_through_the_durable_writer()
    {
        var flushed = new List<string>();
        // The hook is static and would outlive this test, hence the reset in the finally block.
        AtomicFile.FolderFlushOverride = flushed.Add;
        try
        {
            rs_.Write("x/0001", [1]);
            // Creating the record folder flushes DataPath, creating x flushes the record folder,
            // and replacing the file flushes x itself.
            Assert.Equal([DataPath, RecordFolder, Rs("x")], flushed);

            flushed.Clear();
            rs_.Write("sub/", null);
            // Only a folder is made here, so its parent is the one flush.
            Assert.Equal([RecordFolder], flushed);

            flushed.Clear();
            RecordStore.WriteRecord(0, 2, [7]);
            // The record folder exists by now, which leaves just the flush that follows the file's
            // replacement.
            Assert.Equal([RecordFolder], flushed);
        }
        finally
        {
            AtomicFile.FolderFlushOverride = null;
        }
    }

    [Fact]
    public void A_missing_file_reads_as_none_sizes_as_minus_one_and_tests_absent()
    {
        Assert.Null(rs_.Read("0001"));
        Assert.Equal(-1, rs_.GetSize("0001"));
        Assert.False(rs_.Exists("0001"));
        Assert.False(rs_.Exists("nofolder/0001"));
        // Deleting a missing file must pass quietly; an exception here would fail the test.
        rs_.Delete("0001");
    }

    [Fact]
    public void Writing_none_stores_an_empty_file()
    {
        rs_.Write("e", null);
        // An empty file differs from a missing one: it reads as an empty array and has size 0,
        // where a missing file gives null and -1.
        Assert.True(File.Exists(Rs("e")));
        Assert.Empty(rs_.Read("e")!);
        Assert.Equal(0, rs_.GetSize("e"));
    }

    [Fact]
    public void A_name_ending_in_a_separator_only_makes_the_folder()
    {
        // The trailing separator makes this a folder name, so the byte passed along is dropped
        // without an error.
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

        rs_.Delete("sub/");

        Assert.False(Directory.Exists(Rs("sub")));
        Assert.Equal([3], rs_.Read("keep"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("./")]
    public void The_storage_folder_itself_is_never_deleted_by_name(string name)
    {
        // Each of these names stands for the storage folder itself, so a delete that went through
        // would take this file with it.
        rs_.Write("keep", [3]);
        Assert.Throws<NotPermitException>(() => rs_.Delete(name));
        Assert.Equal([3], rs_.Read("keep"));
    }

    [Fact]
    public void Listing_gives_every_file_relative_to_the_folder()
    {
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
        // Stored before a replay mode is set, since later writes to this folder are ignored
        // without an exception and "old" must keep its 1 in both modes.
        rs_.Write("old", [1]);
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
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        rs_.Write("pic.gif", [1]);
        // Under this edition a .gif name is stored as .png. Lookups map the name the same way, so
        // the .gif name still finds the file, while listing returns the name on disk.
        Assert.True(File.Exists(Rs("pic.png")));
        Assert.True(rs_.Exists("pic.gif"));
        Assert.Equal(["pic.png"], rs_.GetFiles()!);
    }

    [Fact]
    public void The_data_folder_is_its_own_media_folder()
    {
        Storage.Write(Storage.MEDIA_DATAFOLDER, true, "a.txt", [1]);
        Assert.True(File.Exists(Path.Combine(DataPath, "files", "a.txt")));
        Assert.False(rs_.Exists("a.txt"));
        Assert.True(Storage.Exists(Storage.MEDIA_DATAFOLDER, "a.txt"));
        Storage.Delete(Storage.MEDIA_DATAFOLDER, "a.txt");
        Assert.False(Storage.Exists(Storage.MEDIA_DATAFOLDER, "a.txt"));
    }

    /// <summary>
    /// Refusal goes by the form of the name, not only by where it leads: "./a" and "a/./b" would
    /// stay inside the folder and are still rejected.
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
        // This file sits where "../outside" leads from the record folder, so a read, overwrite or
        // delete that slipped through would have a real target.
        File.WriteAllBytes(Path.Combine(DataPath, "outside"), [42]);
        Assert.Throws<NotPermitException>(() => rs_.Read(name));
        Assert.Throws<NotPermitException>(() => rs_.Write(name, [1]));
        Assert.Throws<NotPermitException>(() => rs_.Exists(name));
        Assert.Throws<NotPermitException>(() => rs_.Delete(name));
        Assert.Throws<NotPermitException>(() => rs_.GetSize(name));
        Assert.Throws<NotPermitException>(() => Storage.Delete(Storage.MEDIA_RECORDSTORE, name));

        Assert.Equal([42], File.ReadAllBytes(Path.Combine(DataPath, "outside")));
        // The full listing also catches a stray file or one created under another name, which the
        // content check above would miss.
        Assert.Equal(["data/outside"], AllFiles());
    }

    [Fact]
    public void A_refused_name_names_the_storage_permission()
    {
        NotPermitException e = Assert.Throws<NotPermitException>(() => rs_.Read("../x"));
        Assert.Equal(NotPermitException.PermissionType.Storage, e.Type);
        Assert.Contains("../x", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_closed_storage_refuses_file_operations_clearly()
    {
        rs_.Close();
        // Assert.Throws accepts only the exact type, so an exception derived from IOException
        // would fail here.
        Assert.Throws<IOException>(() => rs_.Read("0001"));
    }
}
