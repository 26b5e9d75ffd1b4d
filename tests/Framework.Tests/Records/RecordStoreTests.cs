/*
 * Exercises RecordStore in four groups: the layout of single record files, the read-only store 1
 * fed from packaged files, backups, and the packed form that moves many records at once. Most
 * tests write through the store and then look at the raw files, or plant raw files and read them
 * through the store, so both directions are pinned down. The encryption key, application type,
 * packaged file list and replay mode are static, so each test sets what it needs before calling
 * the store. The shared collection keeps the classes from running in parallel over that state.
 */
using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;


[Collection(FrameworkGlobals.Name)]
public sealed class RecordFileTests : StorageTestBase
{
    private static readonly byte[] Key = [0x5A, 0xC3, 0x17, 0x88];

    private string Rs(string name) => Path.Combine(RecordFolder, name);

    /// <summary>
    /// Encode works in place, so the clone keeps the stored bytes usable for later checks. The same
    /// call scrambles and unscrambles, because XOR with the same key twice gives back the input.
    /// </summary>
    private static byte[] Xor(byte[] data, byte[] key)
    {
        byte[] copy = (byte[])data.Clone();
        Encrypter.Encode(copy, key);
        return copy;
    }

    [Fact]
    public void Three_bytes_are_stored_as_eleven_bytes_of_checksum_and_payload_scrambled_with_the_key()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        rs.WriteRecord(0, [0x61, 0x62, 0x63]);

        byte[] stored = File.ReadAllBytes(Rs("0000"));
        Assert.Equal(11, stored.Length);
        // Bytes 0 to 7 are the checksum, highest byte first, and the payload follows from byte 8.
        // For this input the upper four checksum bytes happen to be zero.
        Assert.Equal([0x00, 0x00, 0x00, 0x00, 0x35, 0x9A, 0x67, 0xD0, 0x61, 0x62, 0x63], Xor(stored, Key));
        // The checksum's declared width is the room it takes in the file.
        Assert.Equal(CRC64.GetValue([0x61, 0x62, 0x63]), BinaryPrimitives.ReadInt64BigEndian(Xor(stored, Key).AsSpan(0, CRC64.SIZE)));
        Assert.Equal([0x61, 0x62, 0x63], Xor(stored, Key)[CRC64.SIZE..]);
        Assert.Equal([0x61, 0x62, 0x63], rs.ReadRecord(0));
        Assert.Equal(11, rs.GetRecordSize(0));
    }

    [Fact]
    public void Without_a_key_of_its_own_a_store_uses_the_current_key()
    {
        // The static WriteRecord takes no key, so the one set here must be in place before
        // writing, and must be the same when reading.
        Encrypter.SetEncryptionKey(RecordKey.GetBytes());
        RecordStore.WriteRecord(0, 2, [0x61, 0x62, 0x63]);

        byte[] stored = File.ReadAllBytes(Rs("0002"));
        Assert.Equal([0x00, 0x00, 0x00, 0x00, 0x35, 0x9A, 0x67, 0xD0, 0x61, 0x62, 0x63], Xor(stored, RecordKey.GetBytes()));
        Assert.Equal([0x61, 0x62, 0x63], RecordStore.ReadRecord(0, 2));
    }

    [Fact]
    public void The_record_key_is_the_four_bytes_of_its_code_lowest_first()
    {
        Assert.Equal([0x78, 0x56, 0x34, 0x12], RecordKey.GetBytes(0x12345678));
        RecordKey.Code = 0x01020304;
        // Use makes the bytes of the current Code the key that Encode takes when none is passed,
        // so Code has to be assigned first.
        RecordKey.Use();
        // Five zeros against a four-byte key show both the key order and its wrap back to the
        // first byte.
        byte[] data = [0, 0, 0, 0, 0];
        Encrypter.Encode(data);
        Assert.Equal([4, 3, 2, 1, 4], data);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Flipping_any_stored_byte_fails_the_checksum_and_changes_nothing_on_disk(int offset)
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        rs.WriteRecord(0, [0x61, 0x62, 0x63]);
        byte[] stored = File.ReadAllBytes(Rs("0000"));
        // One flipped bit is enough. At offsets 0 to 7 the stored checksum is wrong, at 8 to 10
        // the payload is, and both end in the same exception.
        stored[offset] ^= 0x01;
        File.WriteAllBytes(Rs("0000"), stored);

        Assert.Throws<IllegalFileException>(() => rs.ReadRecord(0));
        // A failed read neither repairs nor deletes the file, so the damaged bytes stay available.
        Assert.Equal(stored, File.ReadAllBytes(Rs("0000")));
    }

    [Fact]
    public void An_empty_payload_is_stored_as_eight_bytes_and_reads_back_empty()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        rs.WriteRecord(4, Array.Empty<byte>());
        byte[] stored = File.ReadAllBytes(Rs("0004"));
        // A written empty payload still gets its checksum, unlike a record made by AddRecord with
        // a number, whose file has no bytes.
        Assert.Equal(8, stored.Length);
        // The checksum over no bytes is zero, which leaves only the key pattern in the file.
        Assert.Equal(new byte[8], Xor(stored, Key));
        Assert.Empty(rs.ReadRecord(4));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_stored_record_shorter_than_its_checksum_is_damaged(int length)
    {
        Directory.CreateDirectory(RecordFolder);
        // One and seven bytes are the two ends of the range that is neither an empty file nor long
        // enough for a checksum.
        File.WriteAllBytes(Rs("0000"), new byte[length]);
        Assert.Throws<IllegalFileException>(() => RecordStore.ReadRecord(0, 0));
    }

    [Fact]
    public void A_missing_record_reads_empty_and_sizes_minus_one()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Empty(rs.ReadRecord(9));
        // A caller that must tell missing from empty has to ask for the size or use ExistRecord,
        // since ReadRecord gives an empty array for both.
        Assert.Equal(-1, rs.GetRecordSize(9));
        Assert.False(rs.ExistRecord(9));
    }

    [Fact]
    public void Unscrambling_works_on_a_copy_of_the_stored_array()
    {
        byte[] stored = RecordStore.EncodeRecordFile([1, 2, 3], Key);
        byte[] before = (byte[])stored.Clone();

        Assert.Equal([1, 2, 3], RecordStore.DecodeRecordFile(stored, Key));
        // The second decode succeeds only if the first left the stored array scrambled.
        Assert.Equal([1, 2, 3], RecordStore.DecodeRecordFile(stored, Key));
        Assert.Equal(before, stored);
    }

    [Fact]
    public void Writing_from_a_holder_empties_the_holder()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        byte[]?[] holder = [[7, 8]];
        rs.WriteRecord(1, holder);
        // The holder's slot is cleared by the write, so a caller must not expect to use the
        // payload through it afterwards.
        Assert.Null(holder[0]);
        Assert.Equal([7, 8], rs.ReadRecord(1));
    }

    [Theory]
    [InlineData(0, 7, "0007")]
    [InlineData(3, 1234, "31234")]
    [InlineData(0, 5, "0005")]
    [InlineData(2, 12, "2012")]
    [InlineData(9, 999, "9999")]
    public void Record_names_are_the_store_digit_and_three_digits(int store, int record, string name)
    {
        Assert.Equal(name, RecordStore.GetFileName(store, record));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void Store_numbers_outside_zero_to_nine_are_refused(int store)
    {
        // The constructor, the factory and the name builder each refuse the number, because a
        // store has just one digit in a file name.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RecordStore(store));
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.OpenRecordStore(store));
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.GetFileName(store, 0));
    }

    [Fact]
    public void Counting_reads_the_store_digit_and_ignores_backups_and_other_stores()
    {
        Directory.CreateDirectory(Path.Combine(RecordFolder, "x"));
        // The names cover what counting must skip: a backup suffix, a subfolder and a letter among
        // the digits. What remains is 0 and 3 for store 0, and 7 for store 1.
        foreach (string name in new[] { "0000", "0003", "0003_backup", "1007", "x/0009", "00a1" })
        {
            File.WriteAllBytes(Rs(name), []);
        }
        // The count is the highest number plus one, not the number of files: records 1 and 2 are
        // missing, yet the answer is 4.
        Assert.Equal(4, RecordStore.OpenRecordStore(0).GetNumRecords());
        Assert.Equal(8, RecordStore.OpenRecordStore(1).GetNumRecords());
        Assert.Equal(0, RecordStore.OpenRecordStore(2).GetNumRecords());
    }

    [Fact]
    public void Adding_to_an_empty_store_makes_record_zero_empty()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        // The returned value is the new record's number, equal to the count before the call.
        Assert.Equal(0, rs.AddRecord(100));
        Assert.Empty(File.ReadAllBytes(Rs("0000")));
        Assert.Empty(rs.ReadRecord(0));
        Assert.Equal(1, rs.AddRecord([5, 6]));
        Assert.Equal([5, 6], rs.ReadRecord(1));
        Assert.Equal(2, rs.GetNumRecords());
    }

    [Fact]
    public void Removing_the_last_or_every_record()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        rs.WriteRecord(0, [1]);
        rs.WriteRecord(1, [2]);
        RecordStore.WriteRecord(3, 0, [3]);

        // Record 1 is the highest, so removing it brings the count from 2 to 1.
        rs.RemoveLastRecord();
        Assert.Equal(1, rs.GetNumRecords());

        rs.RemoveAllRecord();
        // Store 3 also had a file, so this shows that RemoveAllRecord on store 0 clears the
        // records of other stores as well.
        Assert.Empty(Directory.EnumerateFiles(RecordFolder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_store_of_an_assembly_keeps_its_records_in_its_own_folder()
    {
        RecordStore mine = RecordStore.OpenRecordStore(0, "Module", Key);
        mine.WriteRecord(0, [1]);
        Assert.True(File.Exists(Path.Combine(RecordFolder, "Module", "0000")));
        // The main folder's store 0 does not look into the subfolder and still counts nothing.
        Assert.Equal(0, RecordStore.OpenRecordStore(0).GetNumRecords());
    }

    [Fact]
    public void The_fixed_figures()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Equal((1048576, 1048576, 0, 33), (rs.GetSizeAvailable(), rs.GetCapacity(), rs.GetSize(), rs.GetRecordInfoSize()));
    }
}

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
        // The file on disk differs from the plain bytes, so the read below shows that the store
        // decodes it.
        Assert.NotEqual([2, 2, 2], File.ReadAllBytes(Path.Combine(PackagedData(), "sound.dat")));

        // Position in this list is the record number: "sound" is record 1, and its name comes back
        // with ".dat" added.
        RecordStore.SetResourceFiles(["xls", "sound"]);
        RecordStore rs = RecordStore.OpenRecordStore(1);

        Assert.Equal([2, 2, 2], rs.ReadRecord(1));
        Assert.Equal("sound.dat", RecordStore.GetFileName(1, 1));
        // -1 reports that nothing was added, while WriteRecord and RemoveAllRecord below return
        // without any sign of refusal.
        Assert.Equal(-1, rs.AddRecord(0));
        Assert.True(rs.ExistRecord(5));
        Assert.Equal(0, rs.GetNumRecords());
        Assert.Equal(0, rs.GetRecordSize(0));
        rs.WriteRecord(0, [9]);
        rs.RemoveAllRecord();
        // The existence check comes first because listing a missing folder throws.
        Assert.False(Directory.Exists(RecordFolder) && Directory.EnumerateFiles(RecordFolder).Any());
    }

    [Fact]
    public void The_packaged_file_list_grows_and_answers()
    {
        Assert.Null(RecordStore.GetResourceFile(0));
        Assert.Equal(0, RecordStore.CreateResource("a"));
        Assert.Equal(1, RecordStore.CreateResource("b.dat"));
        // The list holds two names, so registering index 3 stretches it and leaves null at index
        // 2.
        RecordStore.RegistResource(3, "d");
        Assert.Equal(["a", "b.dat", null, "d"], Enumerable.Range(0, 4).Select(RecordStore.GetResourceFile));
        Assert.Null(RecordStore.GetResourceFile(4));
        Assert.Equal("b.dat", RecordStore.GetFileName(1, 1));
        // GetResourceFile answers null for the gap at index 2, but building a file name from it
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.GetFileName(1, 2));
        // Other stores keep their numbered names.
        Assert.Equal("0001", RecordStore.GetFileName(0, 1));
    }
}

[Collection(FrameworkGlobals.Name)]
public sealed class RecordBackupTests : StorageTestBase
{
    private static readonly byte[] Key = [9, 8, 7];

    public RecordBackupTests()
    {
        // xUnit creates a new instance for each test, so this setting and the key are applied
        // before every one of them.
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

        // The bytes go around RecordStore, which would otherwise store them with a matching
        // checksum. Being longer than eight bytes, they reach the checksum comparison.
        File.WriteAllBytes(Path.Combine(RecordFolder, "0005"), [0xFF, 0xFE, 0xFD, 0xFC, 0xFB, 0xFA, 0xF9, 0xF8, 0xF7]);
        Assert.Throws<IllegalFileException>(() => RecordStore.ReadRecord(0, 5));

        Assert.True(RecordStore.Restore(0, 5));
        Assert.Equal([1, 2, 3], RecordStore.ReadRecord(0, 5));
        // Restoring uses up the backup, so a second restore would need a new Backup call first.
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
        RecordStore.OpenRecordStore(0).AddRecord(0);
        // Record 0 exists without content and record 3 not at all; neither is worth a copy, and
        // Backup reports both with false.
        Assert.False(RecordStore.Backup(0, 0));
        Assert.False(RecordStore.Backup(0, 3));
        Assert.False(RecordStore.ExistBackup(0, 0));
    }

    [Theory]
    [InlineData(Config.APPLITYPE_STEAM)]
    [InlineData(Config.APPLITYPE_DOCOMO)]
    public void Only_phone_builds_keep_backups(int type)
    {
        Config.APPLI_TYPE = type;
        RecordStore.WriteRecord(0, 5, [1]);
        // The record itself is written normally on these types; only the backup calls answer
        // false.
        Assert.False(RecordStore.Backup(0, 5));
        Assert.False(RecordStore.ExistBackup(0, 5));
        Assert.False(RecordStore.Restore(0, 5));
    }
}

[Collection(FrameworkGlobals.Name)]
public sealed class PackedRecordsTests : StorageTestBase
{
    public PackedRecordsTests()
    {
        Encrypter.SetEncryptionKey([0x33, 0x44]);
    }

    /// <summary>
    /// Each record differs in letter and in length, from ten bytes for 0 up to 25 for 5, so a
    /// swapped or cut record cannot pass.
    /// </summary>
    private static byte[] Payload(int i) => Encoding.UTF8.GetBytes(new string((char)('a' + i), 10 + i * 3));

    private void Fill(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RecordStore.WriteRecord(0, i, Payload(i));
        }
    }

    private void Wipe() => Directory.Delete(RecordFolder, true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Packing_then_unpacking_into_an_empty_store_rebuilds_the_records(bool compress)
    {
        Fill(6);
        byte[] packed = RecordStore.ReadAllRecords(null, compress);
        // Byte 0 is the compression flag, which WriteAllRecords is not told separately.
        Assert.Equal(compress ? 1 : 0, packed[0]);
        // Without emptying the folder, the old files would satisfy the checks below even if
        // unpacking did nothing.
        Wipe();

        RecordStore.WriteAllRecords(packed);

        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Equal(6, rs.GetNumRecords());
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(Payload(i), rs.ReadRecord(i));
        }
    }

    [Fact]
    public void Excluded_numbers_become_empty_records_when_a_higher_one_follows()
    {
        Fill(4);
        byte[] packed = RecordStore.ReadAllRecords([1, 3], false);
        Wipe();

        RecordStore.WriteAllRecords(packed);

        RecordStore rs = RecordStore.OpenRecordStore(0);
        // With 1 and 3 left out, 2 is the highest number packed, so the count is 3. Number 1 is
        // filled with an empty record, and 3 is not created.
        Assert.Equal(3, rs.GetNumRecords());
        Assert.Equal(Payload(0), rs.ReadRecord(0));
        Assert.Empty(rs.ReadRecord(1));
        Assert.Equal(0, rs.GetRecordSize(1));
        Assert.Equal(Payload(2), rs.ReadRecord(2));
    }

    /// <summary>
    /// Unpacking many records costs about what writing them one by one costs: the store's folder is not
    /// listed again for every entry. Measured in bytes allocated, against the writes alone.
    /// </summary>
    [Fact]
    public void Unpacking_many_records_costs_about_what_writing_them_costs()
    {
        const int Count = 250;
        var entries = new (int, byte[])[Count];
        RecordStore rs = RecordStore.OpenRecordStore(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++)
        {
            // The entries are allocated inside the measured span, so their cost is part of the
            // figure that unpacking is held against.
            entries[i] = (i, [(byte)i]);
            rs.WriteRecord(i, entries[i].Item2);
        }
        long writes = GC.GetAllocatedBytesForCurrentThread() - before;
        Wipe();

        before = GC.GetAllocatedBytesForCurrentThread();
        RecordStore.WriteAllRecords(Packed(entries));
        long unpacking = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Count, rs.GetNumRecords());
        Assert.Equal(entries[^1].Item2, rs.ReadRecord(Count - 1));
        // Listing the folder per entry would add some 30,000 file names, several times the cost of the writes.
        Assert.InRange(unpacking, 0, 2 * writes);
    }

    /// <summary>
    /// Mirrors the uncompressed form, with a zero flag byte and then number and payload per entry.
    /// Numbers are not checked here, which lets the tests pass in ones that must be refused.
    /// </summary>
    private static byte[] Packed(params (int Number, byte[] Payload)[] entries)
    {
        var os = new ByteArrayOutputStream();
        os.Write(0);
        foreach ((int number, byte[] payload) in entries)
        {
            StreamUtil.WriteInt(os, number);
            StreamUtil.Write(os, payload, true);
        }
        return os.ToByteArray();
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Record_numbers_outside_zero_to_999_are_refused_before_anything_is_written(int number)
    {
        RecordStore.WriteRecord(0, 0, [1]);
        byte[] before = File.ReadAllBytes(Path.Combine(RecordFolder, "0000"));

        // Record 0 is valid and comes first, so writing entry by entry would already have replaced
        // its content before the bad number was met.
        Assert.Throws<IllegalFileException>(() => RecordStore.WriteAllRecords(Packed((0, [2]), (number, [3]))));

        Assert.Equal(["0000"], Directory.EnumerateFiles(RecordFolder).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(RecordFolder, "0000")));
    }

    [Fact]
    public void The_highest_record_number_is_accepted()
    {
        RecordStore.WriteAllRecords(Packed((999, [7])));
        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Equal(1000, rs.GetNumRecords());
        Assert.Equal([7], rs.ReadRecord(999));
        // Number 500 was not in the form, so the gap below 999 reads as empty instead of failing.
        Assert.Empty(rs.ReadRecord(500));
    }

    [Fact]
    public void A_truncated_or_empty_form_fails_and_writes_nothing()
    {
        byte[] packed = Packed((0, [1, 2, 3]), (1, [4]));
        // Two bytes are missing from the second entry. The first is whole, and the missing folder
        // afterwards shows that the entire form is parsed before any write.
        Assert.Throws<EOFException>(() => RecordStore.WriteAllRecords(packed[..^2]));
        // An empty array lacks even the flag byte and gets a different exception from a form that
        // breaks off later.
        Assert.Throws<IllegalFileException>(() => RecordStore.WriteAllRecords([]));
        Assert.False(Directory.Exists(RecordFolder));
    }

    [Fact]
    public void While_the_input_replay_runs_unpacking_ends_without_writing()
    {
        ActionReplay.Mode = ActionReplay.Modes.Play;
        // The form is valid and would create record 5, so the missing folder is due to the replay
        // mode alone.
        RecordStore.WriteAllRecords(Packed((5, [1])));
        Assert.False(Directory.Exists(RecordFolder));
    }
}
