/*
 * Pins down how RecordStore lays out a single record on disk and how it names, counts, adds and
 * removes records. A stored record is an eight-byte big-endian CRC64 followed by the payload, all
 * of it XORed with a repeating key; the tests read the raw files and undo the XOR themselves to
 * check this. Reading reverses those steps and throws IllegalFileException when the checksum does
 * not match. A store opened without a key falls back on the static one in Encrypter, so tests that
 * rely on it set it first.
 */
using System.Buffers.Binary;
using DuvizUrurary.IO;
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
    /// Encode changes its array in place, so a copy is taken to keep the caller's bytes. XOR undoes
    /// itself, so one helper serves both directions.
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
        // Eight checksum bytes plus three payload bytes.
        Assert.Equal(11, stored.Length);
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
        Encrypter.SetEncryptionKey(RecordKey.GetBytes());
        RecordStore.WriteRecord(0, 2, [0x61, 0x62, 0x63]);

        byte[] stored = File.ReadAllBytes(Rs("0002"));
        Assert.Equal([0x00, 0x00, 0x00, 0x00, 0x35, 0x9A, 0x67, 0xD0, 0x61, 0x62, 0x63], Xor(stored, RecordKey.GetBytes()));
        Assert.Equal([0x61, 0x62, 0x63], RecordStore.ReadRecord(0, 2));
    }

    [Fact]
    public void The_record_key_is_the_four_bytes_of_its_code_lowest_first()
    {
        // The lowest byte of the code comes first, so 0x12345678 starts with 0x78.
        Assert.Equal([0x78, 0x56, 0x34, 0x12], RecordKey.GetBytes(0x12345678));
        RecordKey.Code = 0x01020304;
        RecordKey.Use();
        // XOR on zeros exposes the key itself; the fifth byte shows it starting again at 4.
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
        // Offsets 0 to 7 hit the checksum and 8 to 10 the payload. XOR carries the changed bit
        // through unscrambling at the same place, so either side of the comparison can be the
        // wrong one.
        stored[offset] ^= 0x01;
        File.WriteAllBytes(Rs("0000"), stored);

        Assert.Throws<IllegalFileException>(() => rs.ReadRecord(0));
        Assert.Equal(stored, File.ReadAllBytes(Rs("0000")));
    }

    [Fact]
    public void An_empty_payload_is_stored_as_eight_bytes_and_reads_back_empty()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        rs.WriteRecord(4, Array.Empty<byte>());
        byte[] stored = File.ReadAllBytes(Rs("0004"));
        Assert.Equal(8, stored.Length);
        // The checksum of no bytes is zero, so the file holds nothing but the repeated key.
        Assert.Equal(new byte[8], Xor(stored, Key));
        Assert.Empty(rs.ReadRecord(4));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_stored_record_shorter_than_its_checksum_is_damaged(int length)
    {
        // File.WriteAllBytes does not create folders, and no record has been written yet to make
        // this one.
        Directory.CreateDirectory(RecordFolder);
        File.WriteAllBytes(Rs("0000"), new byte[length]);
        Assert.Throws<IllegalFileException>(() => RecordStore.ReadRecord(0, 0));
    }

    [Fact]
    public void A_missing_record_reads_empty_and_sizes_minus_one()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Empty(rs.ReadRecord(9));
        // -1 separates a missing record from an empty one, which ReadRecord alone cannot do.
        Assert.Equal(-1, rs.GetRecordSize(9));
        Assert.False(rs.ExistRecord(9));
    }

    [Fact]
    public void Unscrambling_works_on_a_copy_of_the_stored_array()
    {
        byte[] stored = RecordStore.EncodeRecordFile([1, 2, 3], Key);
        byte[] before = (byte[])stored.Clone();

        // Decoding twice would give scrambled bytes the second time if the first call had worked
        // in place.
        Assert.Equal([1, 2, 3], RecordStore.DecodeRecordFile(stored, Key));
        Assert.Equal([1, 2, 3], RecordStore.DecodeRecordFile(stored, Key));
        Assert.Equal(before, stored);
    }

    [Fact]
    public void Writing_from_a_holder_empties_the_holder()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        // The one-element array lets WriteRecord drop the caller's reference to the payload by
        // setting the slot to null.
        byte[]?[] holder = [[7, 8]];
        rs.WriteRecord(1, holder);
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
        Assert.Throws<ArgumentOutOfRangeException>(() => new RecordStore(store));
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.OpenRecordStore(store));
        Assert.Throws<ArgumentOutOfRangeException>(() => RecordStore.GetFileName(store, 0));
    }

    [Fact]
    public void Counting_reads_the_store_digit_and_ignores_backups_and_other_stores()
    {
        Directory.CreateDirectory(Path.Combine(RecordFolder, "x"));
        // For store 0 only "0000" and "0003" count, giving 3 + 1 = 4. The backup and "00a1" are
        // not all digits, "x/0009" lies in a subfolder, and "1007" belongs to store 1.
        foreach (string name in new[] { "0000", "0003", "0003_backup", "1007", "x/0009", "00a1" })
        {
            File.WriteAllBytes(Rs(name), []);
        }
        Assert.Equal(4, RecordStore.OpenRecordStore(0).GetNumRecords());
        Assert.Equal(8, RecordStore.OpenRecordStore(1).GetNumRecords());
        Assert.Equal(0, RecordStore.OpenRecordStore(2).GetNumRecords());
    }

    [Fact]
    public void Adding_to_an_empty_store_makes_record_zero_empty()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0, null, Key);
        // The argument 100 does not set a size, as the new file has no bytes, not even a checksum.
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

        rs.RemoveLastRecord();
        Assert.Equal(1, rs.GetNumRecords());

        rs.RemoveAllRecord();
        // The record of store 3 is gone too, so removing all records is not limited to the store
        // it is called on.
        Assert.Empty(Directory.EnumerateFiles(RecordFolder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_store_of_an_assembly_keeps_its_records_in_its_own_folder()
    {
        RecordStore mine = RecordStore.OpenRecordStore(0, "Module", Key);
        mine.WriteRecord(0, [1]);
        // The assembly name becomes a subfolder, which keeps its record 0 apart from the one in
        // the main folder.
        Assert.True(File.Exists(Path.Combine(RecordFolder, "Module", "0000")));
        Assert.Equal(0, RecordStore.OpenRecordStore(0).GetNumRecords());
    }

    [Fact]
    public void The_fixed_figures()
    {
        RecordStore rs = RecordStore.OpenRecordStore(0);
        Assert.Equal((1048576, 1048576, 0, 33), (rs.GetSizeAvailable(), rs.GetCapacity(), rs.GetSize(), rs.GetRecordInfoSize()));
    }
}
