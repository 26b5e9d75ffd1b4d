/*
 * Checks store 1 of RecordStore, whose records come from packaged files rather than numbered files
 * in the record folder. One test packs two files under the record key, reads one back through the
 * store and shows that writes leave nothing behind. The other follows the list that maps a record
 * number to a file name. The key and that list are static state, which is why the class joins the
 * shared test collection.
 */
using DuvizUrurary.IO;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;

[Collection(FrameworkGlobals.Name)]
public sealed class PackagedRecordStoreTests : StorageTestBase
{
    [Fact]
    public void Store_one_reads_the_packaged_archives_and_is_read_only()
    {
        byte[] key = RecordKey.GetBytes();
        Encrypter.SetEncryptionKey(key);
        AssetReader.SetSecurity(null, true);
        Packer.PackagedResources package = Package(key);
        package.WriteFile("xls.dat", [1, 1]);
        package.WriteFile("sound.dat", [2, 2, 2]);
        Assert.NotEqual([2, 2, 2], File.ReadAllBytes(Path.Combine(PackagedData(), "sound.dat")));

        RecordStore.SetResourceFiles(["xls", "sound"]);
        RecordStore rs = RecordStore.OpenRecordStore(1);

        Assert.Equal([2, 2, 2], rs.ReadRecord(1));
        Assert.Equal("sound.dat", RecordStore.GetFileName(1, 1));
        Assert.Equal(-1, rs.AddRecord(0));
        // Only indexes 0 and 1 were named, so a true answer here does not mean that the list has
        // an entry.
        Assert.True(rs.ExistRecord(5));
        Assert.Equal(0, rs.GetNumRecords());
        Assert.Equal(0, rs.GetRecordSize(0));
        rs.WriteRecord(0, [9]);
        rs.RemoveAllRecord();
        Assert.False(Directory.Exists(RecordFolder) && Directory.EnumerateFiles(RecordFolder).Any());
    }

    [Fact]
    public void The_packaged_file_list_grows_and_answers()
    {
        Assert.Null(RecordStore.GetResourceFile(0));
        Assert.Equal(0, RecordStore.CreateResource("a"));
        Assert.Equal(1, RecordStore.CreateResource("b.dat"));
        RecordStore.RegistResource(3, "d");
        // Registering index 3 after two entries leaves index 2 as a null gap.
        Assert.Equal(["a", "b.dat", null, "d"], Enumerable.Range(0, 4).Select(RecordStore.GetResourceFile));
        Assert.Null(RecordStore.GetResourceFile(4));
        Assert.Equal("b.dat", RecordStore.GetFileName(1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.GetFileName(1, 2));
        // Other stores keep their numbered names.
        Assert.Equal("0001", RecordStore.GetFileName(0, 1));
    }
}
