/*
 * Checks that a record can be copied aside, damaged and brought back, and when no backup is made.
 * The backup lies beside the record under the same name with "_backup" added, and a successful
 * restore uses it up. Whether backups exist at all depends on the static Config.APPLI_TYPE, so the
 * constructor selects Android before each test and the last test overrides it.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;

[Collection(FrameworkGlobals.Name)]
public sealed class RecordBackupTests : StorageTestBase
{
    private static readonly byte[] Key = [9, 8, 7];

    public RecordBackupTests()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Encrypter.SetEncryptionKey(Key);
    }

    [Fact]
    public void Backup_then_a_damaged_write_then_restore_brings_the_old_record_back()
    {
        RecordStore.WriteRecord(0, 5, [1, 2, 3]);
        Assert.True(RecordStore.Backup(0, 5));
        Assert.True(RecordStore.ExistBackup(0, 5));
        Assert.True(File.Exists(Path.Combine(RecordFolder, "0005_backup")));

        // Writing the file directly bypasses the checksum. Nine bytes are more than the eight a
        // checksum takes, so the read fails on a mismatch and not on length.
        File.WriteAllBytes(Path.Combine(RecordFolder, "0005"), [0xFF, 0xFE, 0xFD, 0xFC, 0xFB, 0xFA, 0xF9, 0xF8, 0xF7]);
        Assert.Throws<IllegalFileException>(() => RecordStore.ReadRecord(0, 5));

        Assert.True(RecordStore.Restore(0, 5));
        Assert.Equal([1, 2, 3], RecordStore.ReadRecord(0, 5));
        Assert.False(RecordStore.ExistBackup(0, 5));
        // The backup is no record of its own.
        Assert.Equal(6, RecordStore.OpenRecordStore(0).GetNumRecords());
    }

    [Fact]
    public void Restore_without_a_backup_changes_nothing()
    {
        RecordStore.WriteRecord(0, 1, [4]);
        byte[] before = File.ReadAllBytes(Path.Combine(RecordFolder, "0001"));
        Assert.False(RecordStore.Restore(0, 1));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(RecordFolder, "0001")));
    }

    [Fact]
    public void An_empty_or_missing_record_has_no_backup()
    {
        // Record 0 now exists as an empty file, while record 3 below has no file; both are
        // refused.
        RecordStore.OpenRecordStore(0).AddRecord(0);
        Assert.False(RecordStore.Backup(0, 0));
        Assert.False(RecordStore.Backup(0, 3));
        Assert.False(RecordStore.ExistBackup(0, 0));
    }

    [Theory]
    [InlineData(Config.APPLITYPE_STEAM)]
    [InlineData(Config.APPLITYPE_DOCOMO)]
    public void Only_phone_builds_keep_backups(int type)
    {
        // Replaces the Android setting from the constructor before any backup call is made.
        Config.APPLI_TYPE = type;
        RecordStore.WriteRecord(0, 5, [1]);
        Assert.False(RecordStore.Backup(0, 5));
        Assert.False(RecordStore.ExistBackup(0, 5));
        Assert.False(RecordStore.Restore(0, 5));
    }
}
