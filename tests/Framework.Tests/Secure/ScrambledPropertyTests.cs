/*
 * Checks that the plain, Secure and scrambled X records share one binary form, and fixes how each
 * is built, copied, loaded, converted and written. Expected bytes come from SampleForm, from a
 * plain Property written out, or from Form, which takes a type, a count and a payload for each
 * section. Most tests load such bytes into a SecureProperty and an XProperty and then inspect the
 * arrays. Several assert which objects are shared and which are copied, because Secure numbers are
 * changed in place and a shared one shows the change in both records.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using static Framework.Tests.IO.PropertyTests;

namespace Framework.Tests.Secure;

/// <summary>
/// The form is a big-endian section count, then for each section its type (0 records, 1 ints, 2
/// longs, 3 texts, 4 blocks), its element count and its elements. Texts and blocks carry a length
/// before their bytes, so the sample adds up to 4 + 8 + 16 + 16 + 13 + 14 = 71.
/// </summary>
public class ScrambledPropertyTests
{
    // ints {1, 2}, longs {3}, texts {"a"}, blocks {[01 02]}: 71 bytes.
    private static readonly byte[] SampleForm =
    [
        0, 0, 0, 5,
        0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 2,
        0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 3,
        0, 0, 0, 3, 0, 0, 0, 1, 0, 0, 0, 1, 0x61,
        0, 0, 0, 4, 0, 0, 0, 1, 0, 0, 0, 2, 1, 2,
    ];

    [Fact]
    public void All_three_records_write_the_same_bytes_for_the_same_content()
    {
        var plain = new Property(null, [1, 2], [3], ["a"], [[1, 2]]);
        var secure = new SecureProperty(null, new[] { 1, 2 }, new[] { 3L }, new[] { "a" }, [[1, 2]]);
        var x = new XProperty((Property?[]?)null, new[] { 1, 2 }, new[] { 3L }, new[] { "a" }, [[1, 2]]);

        Assert.Equal(SampleForm, plain.ToByteArray());
        Assert.Equal(SampleForm, secure.ToByteArray());
        Assert.Equal(SampleForm, x.ToByteArray());
        Assert.Equal(71, x.ToByteArray().Length);
    }

    [Fact]
    public void Records_of_Secure_and_scrambled_arrays_write_the_same_bytes()
    {
        var secure = new SecureProperty(null, [new SecureInt(1), new SecureInt(2)], [new SecureLong(3)],
            [new SecureString("a")], [[1, 2]]);
        var x = new XProperty(null, [new XInt(1), new XInt(2)], [new XLong(3)], [new XString("a")], [[1, 2]]);
        Assert.Equal(SampleForm, secure.ToByteArray());
        Assert.Equal(SampleForm, x.ToByteArray());
        Assert.Equal(SampleForm, new XProperty(new Property(null, [1, 2], [3], ["a"], [[1, 2]])).ToByteArray());
    }

    /// <summary>
    /// The section count takes 4 bytes, and five sections without elements take 8 each: 4 + 5 * 8 =
    /// 44. Copying from null gives the same empty record instead of failing.
    /// </summary>
    [Fact]
    public void Empty_records_are_44_bytes()
    {
        byte[] empty = new Property().ToByteArray();
        Assert.Equal(empty, new SecureProperty().ToByteArray());
        Assert.Equal(empty, new XProperty().ToByteArray());
        Assert.Equal(empty, new SecureProperty((SecureProperty?)null).ToByteArray());
        Assert.Equal(empty, new XProperty((Property?)null).ToByteArray());
        Assert.Equal(empty, new XProperty((XProperty?)null).ToByteArray());
    }

    [Fact]
    public void A_full_record_round_trips_through_every_kind()
    {
        var inner = new Property(null, [42], null, ["内"], null);
        // The blocks hold a null beside an empty array, so the comparison of forms also proves
        // that the two are written differently and stay apart after loading.
        var p = new Property([inner], [1, -2], [long.MaxValue], ["a", "日本語"], [[1, 2], null, []]);
        byte[] form = p.ToByteArray();

        var secure = new SecureProperty();
        secure.Load(form);
        Assert.Equal(form, secure.ToByteArray());
        Assert.Equal(-2, secure.ints![1]!.Get());
        Assert.Equal("日本語", secure.strs![1]!.Get());
        Assert.Null(secure.bins![1]);
        Assert.Equal(42, secure.pros![0]!.ints![0]!.Get());

        var x = new XProperty();
        x.Load(form);
        Assert.Equal(form, x.ToByteArray());
        Assert.Equal(long.MaxValue, x.lngs![0].Value);
        Assert.Equal("内", x.pros![0]!.strs![0]!.Value);

        Assert.Equal(form, secure.Get().ToByteArray());
        Assert.Equal(form, x.Get().ToByteArray());
        Assert.Equal(form, x.ToProperty().ToByteArray());
    }

    /// <summary>
    /// The copy constructor makes a new int array but puts the same SecureInt objects in it, while
    /// each text becomes a new object. Loading writes through the existing numbers, so 5 and 6
    /// appear in the source too, whereas its text stays "t".
    /// </summary>
    [Fact]
    public void A_copy_shares_the_Secure_numbers_so_loading_it_changes_the_source()
    {
        var source = new SecureProperty(null, [1, 2], null, ["t"], null);
        var copy = new SecureProperty(source);
        Assert.NotSame(source.ints, copy.ints);
        Assert.Same(source.ints![0], copy.ints![0]);
        Assert.NotSame(source.strs![0], copy.strs![0]);

        copy.Load(new Property { ints = [5, 6], strs = ["u"] }.ToByteArray());
        Assert.Equal(5, source.ints[0]!.Get());
        Assert.Equal(6, source.ints[1]!.Get());
        Assert.Equal("t", source.strs[0]!.Get());
        Assert.Equal("u", copy.strs[0]!.Get());
    }

    /// <summary>
    /// An array already present decides the length. Two loaded ints leave the third slot at 7; of
    /// five loaded ints the first three are stored and the other two are dropped.
    /// </summary>
    [Fact]
    public void Loading_sets_Secure_numbers_in_place_and_keeps_the_templates_length()
    {
        SecureInt kept = new(0);
        var p = new SecureProperty { ints = [kept, new SecureInt(0), new SecureInt(7)] };
        p.Load(new Property { ints = [8, 9] }.ToByteArray());
        Assert.Same(kept, p.ints![0]);
        Assert.Equal(new[] { 8, 9, 7 }, p.ints.Select(v => v!.Get()));

        p.Load(new Property { ints = [1, 2, 3, 4, 5] }.ToByteArray());
        Assert.Equal(new[] { 1, 2, 3 }, p.ints.Select(v => v!.Get()));
    }

    /// <summary>
    /// Numbers are set through the object in the slot, so a null slot has nothing to receive the 5.
    /// The slot before it has already taken the 4, which shows that a failed load is not rolled
    /// back.
    /// </summary>
    [Fact]
    public void Loading_into_an_empty_Secure_slot_fails()
    {
        var p = new SecureProperty { lngs = [new SecureLong(1), null] };
        Assert.Throws<InvalidOperationException>(() => p.Load(new Property { lngs = [4, 5] }.ToByteArray()));
        Assert.Equal(4L, p.lngs![0]!.Get());
    }

    [Fact]
    public void Absent_sections_come_back_with_the_datas_count()
    {
        // Two sections are given. The text section has one element whose length is -1, which
        // stands for null, so strs becomes an array of one null; the long section is missing and
        // lngs stays null.
        byte[] data = Form((1, 2, Ints(4, 5)), (3, 1, [0xFF, 0xFF, 0xFF, 0xFF]));
        var secure = new SecureProperty();
        secure.Load(data);
        Assert.Equal(new[] { 4, 5 }, secure.ints!.Select(v => v!.Get()));
        Assert.Equal(new SecureString?[] { null }, secure.strs);
        Assert.Null(secure.lngs);

        var x = new XProperty();
        x.Load(data);
        Assert.Equal(new[] { 4, 5 }, XInt.ToArray(x.ints));
        Assert.Equal(new XString?[] { null }, x.strs);
        Assert.Null(x.lngs);
    }

    /// <summary>
    /// An existing sub-record acts as a template: it is copied and the data is loaded over the
    /// copy. With one template and two records in the data, one record results, holding 1 from the
    /// data and 20, 30 from the template.
    /// </summary>
    [Fact]
    public void Sub_records_load_over_copies_of_the_template()
    {
        var template = new XProperty(null, [10, 20, 30], null, null, null);
        var x = new XProperty { pros = [template] };
        byte[] data = new Property { pros = [new Property { ints = [1] }, new Property { ints = [2] }] }.ToByteArray();
        x.Load(data);
        Assert.Single(x.pros!);
        Assert.NotSame(template, x.pros![0]);
        Assert.Equal(new[] { 1, 20, 30 }, XInt.ToArray(x.pros[0]!.ints));
        Assert.Equal(new[] { 10, 20, 30 }, XInt.ToArray(template.ints));

        var secureTemplate = new SecureProperty(null, [10, 20], null, null, null);
        var s = new SecureProperty { pros = [secureTemplate] };
        s.Load(data);
        Assert.Equal(new[] { 1, 20 }, s.pros![0]!.ints!.Select(v => v!.Get()));
    }

    [Fact]
    public void Texts_decode_with_the_guessed_character_set()
    {
        // The bytes 82 A0 are not valid UTF-8 but are one character in Shift_JIS, so the expected
        // text appears only if the reader chooses the character set from the bytes.
        byte[] data = Form((3, 1, [0, 0, 0, 2, 0x82, 0xA0]));
        var s = new SecureProperty();
        s.Load(data);
        Assert.Equal("あ", s.strs![0]!.Get());
        var x = new XProperty();
        x.Load(data);
        Assert.Equal("あ", x.strs![0]!.Value);
    }

    /// <summary>
    /// Sections are stored as they are read, so ints that came before the failure keep their new
    /// values while the text that could not be read leaves "old" in place.
    /// </summary>
    [Fact]
    public void Data_ending_inside_a_section_fails_and_keeps_what_was_stored()
    {
        // The ints are complete; the text block after them claims 9 bytes and holds 1.
        byte[] data = Form((1, 2, Ints(5, 6)), (3, 1, [0, 0, 0, 9, 0x61]));
        var s = new SecureProperty(null, [0, 0], null, ["old"], null);
        Assert.Throws<EOFException>(() => s.Load(data));
        Assert.Equal(new[] { 5, 6 }, s.ints!.Select(v => v!.Get()));
        Assert.Equal("old", s.strs![0]!.Get());

        var x = new XProperty(null, [0, 0], null, null, null);
        // The header promises five sections and nothing follows, so the load fails before it
        // touches the ints.
        Assert.Throws<EOFException>(() => x.Load(new byte[] { 0, 0, 0, 5 }));
        Assert.Equal(new[] { 0, 0 }, XInt.ToArray(x.ints));
    }

    /// <summary>
    /// Load_iOS_OLD accepts data that stops right after the longs, where Load throws. The tolerance
    /// covers that boundary, not a cut inside a section.
    /// </summary>
    [Fact]
    public void The_tolerant_reader_stops_quietly_after_the_second_section()
    {
        byte[] form = Form((1, 1, Ints(3)), (2, 1, [0, 0, 0, 0, 0, 0, 0, 4]), (3, 0, []));
        // The third section is empty, so its type and count are the last 8 bytes; cutting them
        // leaves data that ends exactly after the second section.
        byte[] twoSections = form[..^8];
        var x = new XProperty();
        x.Load_iOS_OLD(twoSections);
        Assert.Equal(new[] { 3 }, XInt.ToArray(x.ints));
        Assert.Equal(new[] { 4L }, XLong.ToArray(x.lngs));
        Assert.Null(x.strs);

        var fromStream = new XProperty();
        fromStream.Load_iOS_OLD(new ByteArrayInputStream(twoSections));
        Assert.Equal(new[] { 4L }, XLong.ToArray(fromStream.lngs));

        // Cutting 10 bytes also removes the last 2 bytes of the long, so even the tolerant reader
        // runs out in mid-element.
        Assert.Throws<EOFException>(() => new XProperty().Load_iOS_OLD(form[..^10]));
        Assert.Throws<EOFException>(() => new XProperty().Load(twoSections));
    }

    /// <summary>
    /// The count claims 2147483647 ints and 4 bytes follow. The load must end in an EOFException
    /// with ints still null, not in an attempt to allocate an array of that size.
    /// </summary>
    [Fact]
    public void Impossible_counts_are_refused_before_any_array_is_made()
    {
        byte[] data = Form((1, 0x7FFFFFFF, [0, 0, 0, 0]));
        var s = new SecureProperty();
        Assert.Throws<EOFException>(() => s.Load(data));
        Assert.Null(s.ints);
        var x = new XProperty();
        Assert.Throws<EOFException>(() => x.Load(data));
        Assert.Null(x.ints);
    }

    /// <summary>
    /// Null ints, longs, texts and sub-records cannot be written; a null block can, as the round
    /// trip above shows. The stream overload must find this out before its first byte, or the
    /// stream would be left holding half a record.
    /// </summary>
    [Fact]
    public void Absent_elements_fail_writing_and_write_nothing()
    {
        Assert.Throws<InvalidOperationException>(() => new SecureProperty { ints = [null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new SecureProperty { lngs = [null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new SecureProperty { strs = [null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new SecureProperty { pros = [null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new XProperty { strs = [null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new XProperty { pros = [null] }.ToByteArray());

        var os = new ByteArrayOutputStream();
        Assert.Throws<InvalidOperationException>(() => new XProperty { strs = [null] }.ToByteArray(os));
        Assert.Throws<InvalidOperationException>(() => new SecureProperty { ints = [null] }.ToByteArray(os));
        Assert.Equal(0, os.Size());
    }

    /// <summary>
    /// Conversion to a plain record builds a new outer array but hands over the same byte arrays,
    /// so a change to a block's bytes shows on both sides. Null sub-records, blocks and texts keep
    /// their positions, and a null section stays null.
    /// </summary>
    [Fact]
    public void Plain_conversion_shares_blocks_and_keeps_absent_elements_absent()
    {
        byte[] block = [1, 2];
        var s = new SecureProperty { pros = [null, new SecureProperty()], bins = [block, null], strs = [null] };
        Property p = s.Get();
        Assert.Null(p.pros![0]);
        Assert.NotNull(p.pros[1]);
        Assert.Same(block, p.bins![0]);
        Assert.NotSame(s.bins, p.bins);
        Assert.Equal(new string?[] { null }, p.strs);
        Assert.Null(p.ints);

        var x = new XProperty { pros = [null], bins = [block], strs = [new XString("q"), null] };
        Property q = x.ToProperty();
        Assert.Null(q.pros![0]);
        Assert.Same(block, q.bins![0]);
        Assert.Equal(new string?[] { "q", null }, q.strs);
    }

    /// <summary>
    /// The assignments go through the implicit operators in both directions, which must return null
    /// for null instead of an empty record.
    /// </summary>
    [Fact]
    public void Converting_between_plain_and_scrambled_records_passes_absent_through()
    {
        XProperty? none = null;
        Property? plainNone = none;
        Assert.Null(plainNone);
        XProperty? back = (Property?)null;
        Assert.Null(back);

        XProperty? x = new Property(null, [7], null, null, null);
        Assert.Equal(7, x!.ints![0].Value);
        Property? p = x;
        Assert.Equal(new[] { 7 }, p!.ints);
    }

    /// <summary>
    /// Constructors copy what they are given, unlike the conversion to a plain record: later
    /// changes to block and sub do not show. A null sub-record becomes a record object here rather
    /// than staying null.
    /// </summary>
    [Fact]
    public void Building_copies_blocks_and_sub_records()
    {
        byte[] block = [1, 2];
        var sub = new Property { ints = [5] };
        var x = new XProperty([sub, null], [1], null, null, [block]);
        block[0] = 9;
        sub.ints![0] = 9;
        Assert.Equal(new byte[] { 1, 2 }, x.bins![0]);
        Assert.Equal(5, x.pros![0]!.ints![0].Value);
        Assert.NotNull(x.pros[1]);

        var secureSub = new SecureProperty(null, [5], null, null, null);
        // The cast picks the int[] overload, since a bare null would also fit the SecureInt array.
        var s = new SecureProperty([secureSub], (int[]?)null, null, null, [block]);
        Assert.NotSame(secureSub, s.pros![0]);
        Assert.NotSame(block, s.bins![0]);
    }

    /// <summary>
    /// Texts keep their identity through both the array constructor and the copy constructor, so an
    /// in-place change to one would reach every record holding it. Numbers do not: changing
    /// numbers[0] afterwards leaves the record at 1.
    /// </summary>
    [Fact]
    public void Scrambled_texts_are_shared_when_built_from_their_arrays()
    {
        var text = new XString("shared");
        var x = new XProperty(null, null, null, [text], null);
        var copy = new XProperty(x);
        Assert.Same(text, x.strs![0]);
        Assert.Same(text, copy.strs![0]);

        XInt[] numbers = [new XInt(1)];
        var y = new XProperty(null, numbers, null, null, null);
        numbers[0].Value = 2;
        Assert.Equal(1, y.ints![0].Value);
    }

    /// <summary>
    /// The overload is chosen by the element type of the argument and replaces that section alone.
    /// A null section is stored as null. A null sub-record becomes an empty record, so its Size can
    /// be asked for, while a null text still counts as one element.
    /// </summary>
    [Fact]
    public void SetData_replaces_one_section()
    {
        var s = new SecureProperty(null, [1], [2], null, null);
        s.SetData((int[]?)null);
        s.SetData(new[] { "x" });
        s.SetData(new SecureLong?[] { new SecureLong(4) });
        s.SetData(new SecureProperty?[] { null });
        Assert.Null(s.ints);
        Assert.Equal(4L, s.lngs![0]!.Get());
        Assert.Equal("x", s.strs![0]!.Get());
        Assert.Equal(0, s.pros![0]!.Size(PropertyBase.TYPE_INT));

        var x = new XProperty();
        x.SetData(new[] { 3L });
        x.SetData(new Property?[] { null, new Property { ints = [1] } });
        x.SetData(new XString?[] { null });
        x.SetData(new byte[]?[] { null });
        Assert.Equal(3L, x.lngs![0].Value);
        Assert.Equal(2, x.Size(PropertyBase.TYPE_PRO));
        Assert.Equal(1, x.pros![1]!.ints![0].Value);
        Assert.Equal(1, x.Size(PropertyBase.TYPE_STR));
        // A type number that matches no section has size 0 and does not throw.
        Assert.Equal(0, x.Size(9));
    }

    /// <summary>
    /// The array keeps its length and each slot gets an empty block, the null one included. In the
    /// X record, blocks are the last section, so the final four bytes are the length of its single
    /// emptied block.
    /// </summary>
    [Fact]
    public void DisposeBin_empties_every_block_and_keeps_the_count()
    {
        var s = new SecureProperty { bins = [[1, 2, 3], null] };
        s.DisposeBin();
        Assert.Equal(2, s.Size(PropertyBase.TYPE_BIN));
        Assert.All(s.bins!, b => Assert.Empty(b!));
        var x = new XProperty { bins = [[1]] };
        x.DisposeBin();
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, x.ToByteArray()[^4..]);
    }

    /// <summary>
    /// Loading must stop exactly after the last section: the next read from the stream has to
    /// return the extra 0xAB, which lets several records follow one another in a stream.
    /// </summary>
    [Fact]
    public void Records_load_from_a_stream_and_leave_the_bytes_after_them()
    {
        byte[] data = [.. SampleForm, 0xAB];
        var stream = new ByteArrayInputStream(data);
        var s = new SecureProperty();
        s.Load(stream);
        Assert.Equal(0xAB, stream.Read());

        var os = new ByteArrayOutputStream();
        s.ToByteArray(os);
        Assert.Equal(SampleForm, os.ToByteArray());
    }
}
