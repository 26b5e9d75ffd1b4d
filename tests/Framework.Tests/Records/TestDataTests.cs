/*
 * Checks how opening record store 0 offers the packaged save.bin through a yes/no dialog, and what
 * answering it writes to the record folder. The constructor sets the flags and the key under which
 * the offer appears. A test then packages some entries, opens the store, answers the current
 * dialog through Finish and looks at the folder on disk. Some tests call ImportTestData directly,
 * which skips the dialog. The bad-data tests put a good entry first, so a partial import would
 * leave a trace.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;

/// <summary>The packaged test data "save.bin" is offered once, in debug builds, for an empty store 0.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TestDataTests : StorageTestBase
{
    private static readonly byte[] Key = [0x21, 0x43];

    public TestDataTests()
    {
        // These settings meet the conditions for the question, so a test that expects no dialog
        // has to break one of them itself.
        Config.DEBUG = true;
        Config.ENGINE_EDITOR = false;
        Config.LANGUAGE = 0; // on the device without an engine the locale cannot be asked
        Config.GUI_DIALOG = true;
        Encrypter.SetEncryptionKey(Key);
    }

    private void PackageTestData(params (string Name, byte[] Stored)[] entries)
    {
        // The package is made with the same key as the records encoded by the tests.
        Package(Key).WriteFile(RecordStore.TEST_DATA_FILE, Packer.RecordFiles.TestData(entries));
    }

    [Fact]
    public void Yes_imports_the_records_as_stored_and_the_question_comes_once()
    {
        PackageTestData(("0000", Packer.RecordFiles.Encode([1, 2], Key)), ("0001", Packer.RecordFiles.Encode([3], Key)));

        RecordStore rs = RecordStore.OpenRecordStore(0);
        Dialog dialog = Assert.IsType<Dialog>(Dialog.Current);
        Assert.Equal(Dialog.DIALOG_YESNO, dialog.Type);
        Assert.Equal("確認", dialog.Title);
        Assert.Equal("テストデータを使いますか？", dialog.Message);
        // Opening alone imports nothing: the store stays empty until the dialog is answered.
        Assert.Equal(0, rs.GetNumRecords());

        dialog.Finish(Dialog.BUTTON_YES);

        // The entries were encoded with Key before packaging. Reading them back as plain bytes
        // shows that the import wrote them unchanged and did not encode them a second time.
        Assert.Equal([1, 2], rs.ReadRecord(0));
        Assert.Equal([3], rs.ReadRecord(1));

        // Clearing the dialog and deleting the folder makes the store empty again, so the missing
        // second question can't be put down to existing records or to a dialog still open.
        Dialog.ResetForTests();
        Directory.Delete(RecordFolder, true);
        RecordStore.OpenRecordStore(0);
        Assert.Null(Dialog.Current);
    }

    [Fact]
    public void No_imports_nothing()
    {
        PackageTestData(("0000", Packer.RecordFiles.Encode([1], Key)));
        RecordStore.OpenRecordStore(0);
        Dialog.Current!.Finish(Dialog.BUTTON_NO);
        Assert.False(Directory.Exists(RecordFolder));
    }

    [Theory]
    [InlineData(false, false, 0, true)]
    [InlineData(true, true, 0, true)]
    [InlineData(true, false, 2, true)]
    [InlineData(true, false, 0, false)]
    public void The_question_needs_debug_outside_the_editor_an_empty_store_zero_and_the_file(
        bool debug, bool editor, int store, bool packaged)
    {
        // Each row breaks one condition: debug off, inside the editor, store 2 instead of 0, or no
        // packaged file.
        Config.DEBUG = debug;
        Config.ENGINE_EDITOR = editor;
        if (packaged)
        {
            PackageTestData(("0000", Packer.RecordFiles.Encode([1], Key)));
        }
        RecordStore.OpenRecordStore(store);
        Assert.Null(Dialog.Current);
    }

    [Fact]
    public void A_store_that_holds_records_is_not_offered_the_test_data()
    {
        PackageTestData(("0000", Packer.RecordFiles.Encode([1], Key)));
        // The record is number 3, so records 0 to 2 are absent and the store must still count as
        // not empty.
        new RecordStore(0).WriteRecord(3, [1]);
        RecordStore.OpenRecordStore(0);
        Assert.Null(Dialog.Current);
    }

    [Fact]
    public void A_file_without_the_mark_is_not_offered()
    {
        // The wrong last letter is noticed on opening, before any question is asked.
        Package(Key).WriteFile(RecordStore.TEST_DATA_FILE, [(byte)'T', (byte)'E', (byte)'S', (byte)'X', 0, 0, 0, 0]);
        RecordStore.OpenRecordStore(0);
        Assert.Null(Dialog.Current);
    }

    [Fact]
    public void A_damaged_file_or_a_name_leaving_the_folder_imports_nothing()
    {
        // "0000" is valid and comes first, yet it must not be written either: one name that leaves
        // the folder rejects the whole import.
        PackageTestData(("0000", Packer.RecordFiles.Encode([1], Key)), ("../escape", [1, 2, 3]));
        RecordStore.OpenRecordStore(0);
        Dialog.Current!.Finish(Dialog.BUTTON_YES);
        Assert.False(Directory.Exists(RecordFolder));
        Assert.False(File.Exists(Path.Combine(DataPath, "escape")));
        Assert.Contains(LogLines, l => l.Contains("save.bin", StringComparison.Ordinal));

        // Dropping the last three bytes leaves the data shorter than it declares.
        byte[] truncated = Packer.RecordFiles.TestData([("0000", Packer.RecordFiles.Encode([1], Key))])[..^3];
        RecordStore.ImportTestData(truncated);
        Assert.False(Directory.Exists(RecordFolder));
    }

    /// <summary>
    /// Test data that cannot be written whole imports nothing: a file where another entry needs a folder, in either
    /// order, is found before the first write.
    /// </summary>
    [Theory]
    [InlineData("x", "x/y")]
    [InlineData("x/y", "x")]
    [InlineData("a/x", "a/x/y/z")]
    public void An_entry_that_is_a_file_where_another_needs_a_folder_imports_nothing(string first, string second)
    {
        PackageTestData(("0000", Packer.RecordFiles.Encode([1], Key)), (first, [1]), (second, [2]));
        RecordStore.OpenRecordStore(0);
        Dialog.Current!.Finish(Dialog.BUTTON_YES);
        Assert.False(Directory.Exists(RecordFolder));
        Assert.Contains(LogLines, l => l.Contains("save.bin is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_clashes_with_the_disk_imports_nothing()
    {
        // The two clashes are opposite: an entry "folder" where a folder exists, and an entry that
        // needs "file" to be a folder where a file exists.
        Directory.CreateDirectory(Path.Combine(RecordFolder, "folder"));
        File.WriteAllBytes(Path.Combine(RecordFolder, "file"), [9]);

        RecordStore.ImportTestData(Packer.RecordFiles.TestData([("0000", [1]), ("folder", [2])]));
        RecordStore.ImportTestData(Packer.RecordFiles.TestData([("0000", [1]), ("file/inside", [2])]));

        // "0000" is missing from the listing, so the clash was found before the first write.
        Assert.Equal(["file"], Directory.EnumerateFiles(RecordFolder).Select(Path.GetFileName));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(RecordFolder, "folder")));
    }

    [Fact]
    public void Entries_in_subfolders_are_written_under_the_media_folder_and_folder_names_are_skipped()
    {
        // A name ending in a slash stands for a folder and creates nothing.
        PackageTestData(("Module/0000", Packer.RecordFiles.Encode([5], Key)), ("empty/", []));
        RecordStore.OpenRecordStore(0);
        Dialog.Current!.Finish(Dialog.BUTTON_YES);
        Assert.Equal([5], RecordStore.OpenRecordStore(0, "Module", null).ReadRecord(0));
        Assert.False(Directory.Exists(Path.Combine(RecordFolder, "empty")));
    }
}
