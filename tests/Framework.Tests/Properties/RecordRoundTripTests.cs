/*
 * Round-trip properties for records, built by a recursive generator and compared through Describe,
 * a text form that covers nested records as well. The tests write a record to bytes and load it
 * into a fresh one, a filled one or one of the scrambled variants, then compare the values and,
 * where the form must be stable, the bytes. Two more tests damage the data, by cutting a record
 * short or flipping a bit in a stored file, and demand one particular exception.
 */
using CsCheck;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Framework.Tests.Properties;

/// <summary>The typed record's byte form, its loading rules and the stored record file, over generated records.</summary>
public class RecordRoundTripTests
{
    // A record holds no absent text (it cannot be written); absent byte blocks it does hold.
    private static Gen<Property> Record(int depth) => Gen.Select(
        depth == 0 ? Gen.Const((Property[]?)null) : Record(depth - 1).Array[0, 3].Null(),
        Gen.Int.Array[0, 8].Null(),
        Gen.Long.Array[0, 8].Null(),
        Generators.Text.Array[0, 6].Null(),
        Generators.Bytes.Null().Array[0, 4].Null(),
        (pros, ints, lngs, strs, bins) => new Property(pros, ints, lngs, strs, bins));

    /// <summary>
    /// Records nest at most two levels below the top, since depth 0 always gets null children. With
    /// up to three children each, one case holds at most 1 + 3 + 9 = 13 records.
    /// </summary>
    private static readonly Gen<Property> AnyRecord = Record(2);

    // An absent section and an empty one have the same byte form, so both read as empty here.
    private static string Describe(Property p) =>
        "{pros [" + string.Join(", ", (p.pros ?? []).Select(s => s is null ? "null" : Describe(s))) + "]"
        + " ints [" + string.Join(",", p.ints ?? []) + "]"
        + " lngs [" + string.Join(",", p.lngs ?? []) + "]"
        + " strs [" + string.Join(",", (p.strs ?? []).Select(s => "\"" + s + "\"")) + "]"
        + " bins [" + string.Join(",", (p.bins ?? []).Select(b => b is null ? "null" : Convert.ToHexString(b))) + "]}";

    [Fact]
    public void A_record_loaded_from_its_bytes_holds_its_values_and_writes_the_same_bytes()
    {
        AnyRecord.Check(p =>
        {
            byte[] bytes = p.ToByteArray();
            var back = new Property();
            back.Load(bytes);
            Assert.Equal(Describe(p), Describe(back));
            // Writing the loaded record again checks the byte form itself, beyond what Describe
            // shows.
            Assert.Equal(bytes, back.ToByteArray());

            // Loaded from a stream, the bytes after the record stay for the next reader.
            var s = new ByteArrayInputStream([.. bytes, 0xA5]);
            var fromStream = new Property();
            fromStream.Load(s);
            Assert.Equal(Describe(p), Describe(fromStream));
            // Read hands the byte back as an unsigned number, 165 here. A Load that read ahead
            // would have swallowed it.
            Assert.Equal(0xA5, s.Read());
        }, seed: 0x5EED_0101, count: 200, print: Describe);
    }

    [Fact]
    public void The_scrambled_records_store_the_plain_values_and_read_them_back()
    {
        AnyRecord.Check(p =>
        {
            byte[] bytes = p.ToByteArray();
            // Scrambling must not reach the byte form: the wrapper built from a record writes the
            // same bytes as the record.
            Assert.Equal(bytes, new XProperty(p).ToByteArray());

            var x = new XProperty();
            // This direction starts from plain bytes, so Load has to scramble on the way in, and
            // Get and ToByteArray have to undo it.
            x.Load(bytes);
            Assert.Equal(Describe(p), Describe(x.Get()));
            Assert.Equal(bytes, x.ToByteArray());

            var secure = new SecureProperty();
            secure.Load(bytes);
            Assert.Equal(Describe(p), Describe(secure.Get()));
            Assert.Equal(bytes, secure.ToByteArray());
        }, seed: 0x5EED_0102, count: 150, print: Describe);
    }

    [Fact]
    public void Loading_over_a_template_fills_its_front_keeps_its_length_and_drops_the_surplus()
    {
        Gen.Select(AnyRecord, AnyRecord).Check(t =>
        {
            (Property template, Property data) = t;
            // Load runs on a copy of the template, whose section lengths then decide how much of
            // the data is kept.
            var loaded = new Property(template);
            loaded.Load(data.ToByteArray());

            static void Section<T>(T[]? template, T[]? data, T[]? loaded)
            {
                // An absent data section counts as empty. With no template section either, the
                // loaded one must be an empty array and not null.
                data ??= [];
                // A template of [1, 2, 3] loaded with [9] gives [9, 2, 3]; a template of [1]
                // loaded with [9, 8] gives [9]. Without a template section the data is taken
                // whole.
                T[] expected = template is null
                    ? data
                    : [.. template.Select((v, i) => i < data.Length ? data[i] : v)];
                Assert.Equal(expected, loaded);
            }
            Section(template.ints, data.ints, loaded.ints);
            Section(template.lngs, data.lngs, loaded.lngs);
            Section(template.strs, data.strs, loaded.strs);
            Section(template.bins, data.bins, loaded.bins);
            // Nested records are compared by count alone: the template's length wins where it has
            // a section, otherwise the data's, and an absent section counts as 0.
            Assert.Equal(template.pros?.Length ?? data.pros?.Length ?? 0, loaded.pros?.Length ?? 0);
        }, seed: 0x5EED_0103, count: 200);
    }

    [Fact]
    public void A_record_cut_short_fails_with_the_end_of_the_data()
    {
        Gen.Select(AnyRecord, Gen.Double.Unit).Check(t =>
        {
            (Property p, double where) = t;
            byte[] bytes = p.ToByteArray();
            // The cut drops at least the last byte and may leave nothing. Even a record without
            // values must write at least one byte, or there would be no position to pick.
            byte[] cut = bytes[..Generators.Below(where, bytes.Length)];
            // Throws accepts exactly this type, so a derived or different exception fails the
            // case.
            Assert.Throws<EOFException>(() => new Property().Load(cut));
        }, seed: 0x5EED_0104, count: 200);
    }

    [Fact]
    public void A_record_file_reads_back_under_its_key_and_any_flipped_bit_is_refused()
    {
        Gen.Select(Generators.Bytes, Gen.Byte.Array[1, 12], Gen.Double.Unit, Gen.Int[0, 7]).Check(t =>
        {
            (byte[] payload, byte[] key, double where, int bit) = t;
            byte[] stored = RecordStore.EncodeRecordFile(payload, key);
            // The stored form adds eight bytes whatever the payload, so even an empty payload
            // leaves a position to damage.
            Assert.Equal(payload.Length + 8, stored.Length);
            Assert.Equal(payload, RecordStore.DecodeRecordFile(stored, key));

            byte[] damaged = (byte[])stored.Clone();
            // The position ranges over the whole file, the added bytes included, and 1 << bit
            // flips exactly one bit there.
            damaged[Generators.Below(where, damaged.Length)] ^= (byte)(1 << bit);
            Assert.Throws<IllegalFileException>(() => RecordStore.DecodeRecordFile(damaged, key));
        }, seed: 0x5EED_0105);
    }
}
