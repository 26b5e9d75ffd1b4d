/*
 * Checks the packed form that carries many records of store 0 in one byte array. ReadAllRecords
 * produces it, and WriteAllRecords turns it back into record files; most tests empty the folder in
 * between or build the form by hand with Packed, so that bad numbers and cut-off data can be fed
 * in. The refusal tests then look at the folder itself, because a rejected form must leave it as
 * it was. The constructor sets the key first, since these stores are opened without one of their
 * own.
 */
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;

[Collection(FrameworkGlobals.Name)]
public sealed class PackedRecordsTests : StorageTestBase
{
    public PackedRecordsTests()
    {
        Encrypter.SetEncryptionKey([0x33, 0x44]);
    }

    /// <summary>
    /// Length and letter both depend on the number, so mixed-up records show: 0 gives ten 'a', 5
    /// gives twenty-five 'f'.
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
        // The first byte of the packed form tells the reader whether the rest is compressed.
        Assert.Equal(compress ? 1 : 0, packed[0]);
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
        // Records 0 and 2 were packed, so the highest number plus one is 3; excluded record 3 has
        // nothing after it and leaves no trace.
        Assert.Equal(3, rs.GetNumRecords());
        Assert.Equal(Payload(0), rs.ReadRecord(0));
        Assert.Empty(rs.ReadRecord(1));
        // Size 0 means an empty record file exists, as a missing record would report -1.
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
            // Building the entries falls inside the measured span, so it counts towards the
            // allowance for unpacking.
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
    /// Builds an uncompressed form by hand: a zero flag byte, then the number and payload of each
    /// entry in the order given.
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

        // The valid entry for record 0 comes first, so the old content survives only if all
        // numbers are checked before the first write.
        Assert.Throws<IllegalFileException>(() => RecordStore.WriteAllRecords(Packed((0, [2]), (number, [3]))));

        Assert.Equal(["0000"], Directory.EnumerateFiles(RecordFolder).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(RecordFolder, "0000")));
    }

    [Fact]
    public void The_highest_record_number_is_accepted()
    {
        RecordStore.WriteAllRecords(Packed((999, [7])));
        RecordStore rs = RecordStore.OpenRecordStore(0);
        // The count is the highest number plus one, so a single record 999 gives 1000.
        Assert.Equal(1000, rs.GetNumRecords());
        Assert.Equal([7], rs.ReadRecord(999));
        Assert.Empty(rs.ReadRecord(500));
    }

    [Fact]
    public void A_truncated_or_empty_form_fails_and_writes_nothing()
    {
        byte[] packed = Packed((0, [1, 2, 3]), (1, [4]));
        // The cut falls in the second entry; the first is complete and still must not be written.
        Assert.Throws<EOFException>(() => RecordStore.WriteAllRecords(packed[..^2]));
        Assert.Throws<IllegalFileException>(() => RecordStore.WriteAllRecords([]));
        Assert.False(Directory.Exists(RecordFolder));
    }

    [Fact]
    public void While_the_input_replay_runs_unpacking_ends_without_writing()
    {
        ActionReplay.Mode = ActionReplay.Modes.Play;
        // The call returns normally during replay, so a caller gets no sign that nothing was
        // stored.
        RecordStore.WriteAllRecords(Packed((5, [1])));
        Assert.False(Directory.Exists(RecordFolder));
    }
}
