/*
 * Checks the binary form of Property, how loading merges data into a record, and which operations
 * copy. The form is a section count, then for each section a type, an element count and the
 * elements, with numbers written high byte first; types 0 to 4 hold sub-records, ints, longs,
 * texts and byte blocks. Form, Ints and Block assemble such data by hand, which lets a test state
 * counts that do not match the content. Load treats the values already in the record as a
 * template, so many tests fill a record first and then look at what the data replaced, kept or
 * dropped.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Framework.Tests.IO;

public class PropertyTests
{
    /// <summary>
    /// Four bytes of section count and five headers of eight bytes make 44. An absent section is
    /// still written, with count zero.
    /// </summary>
    private static readonly byte[] EmptyForm =
    [
        0, 0, 0, 5,
        0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 1, 0, 0, 0, 0,
        0, 0, 0, 2, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 0, 0,
        0, 0, 0, 4, 0, 0, 0, 0,
    ];

    /// <summary>
    /// The count is written as given and is not compared with the elements, so callers can state a
    /// false one. The elements go out raw, so any length prefix they need must already be in them.
    /// </summary>
    internal static byte[] Form(params (int Type, int Count, byte[] Elements)[] sections)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, sections.Length);
        foreach ((int type, int count, byte[] elements) in sections)
        {
            StreamUtil.WriteInt(os, type);
            StreamUtil.WriteInt(os, count);
            StreamUtil.Write(os, elements);
        }
        return os.ToByteArray();
    }

    /// <summary>
    /// Gives four bytes per value and no count; the caller states the count separately to Form.
    /// </summary>
    internal static byte[] Ints(params int[] values)
    {
        var os = new ByteArrayOutputStream();
        foreach (int v in values)
        {
            StreamUtil.WriteInt(os, v);
        }
        return os.ToByteArray();
    }

    [Fact]
    public void An_empty_record_is_44_bytes_of_headers()
    {
        Assert.Equal(EmptyForm, new Property().ToByteArray());
        Assert.Equal(44, new Property().ToByteArray().Length);
    }

    [Fact]
    public void A_record_of_every_kind_writes_its_layout()
    {
        // The arguments run in type order: sub-records, ints, longs, texts, blocks.
        var p = new Property(null, [1, 2], [3], ["a"], [[1, 2]]);
        byte[] expected =
        [
            0, 0, 0, 5,
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 2,
            0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 3,
            0, 0, 0, 3, 0, 0, 0, 1, 0, 0, 0, 1, 0x61,
            0, 0, 0, 4, 0, 0, 0, 1, 0, 0, 0, 2, 1, 2,
        ];
        byte[] actual = p.ToByteArray();
        // The 44 header bytes are joined by 8 for two ints, 8 for one long, 5 for the text (length
        // 4, letter 1) and 6 for the block (length 4, content 2).
        Assert.Equal(71, actual.Length);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Ints_alone_write_their_section()
    {
        byte[] form = new Property { ints = [7] }.ToByteArray();
        // The section count and the empty sub-record header take bytes 0 to 11, so the int section
        // starts at 12.
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 7 }, form[12..24]);
    }

    [Fact]
    public void Sub_records_and_absent_blocks_write_as_blocks()
    {
        var p = new Property { pros = [new Property()], bins = [null, []] };
        byte[] form = p.ToByteArray();
        // Own headers 44, the sub-record's length 4 and its form 44, then two block lengths of 4
        // bytes each.
        Assert.Equal(44 + 4 + 44 + 8, form.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 44 }, form[4..16]);
        // An absent block has length -1 and an empty one length 0, so the two stay distinct in the
        // data.
        Assert.Equal(new byte[] { 0, 0, 0, 4, 0, 0, 0, 2, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 }, form[^16..]);
    }

    [Fact]
    public void A_full_record_round_trips_into_an_empty_one()
    {
        var inner = new Property(null, [42], null, ["内"], null);
        var p = new Property([inner], [1, -2], [long.MaxValue], ["a", "日本語"], [[1, 2], null, []]);
        var q = new Property();
        // The target has no arrays of its own, so the counts in the data decide the lengths.
        q.Load(p.ToByteArray());
        // Comparing the written forms covers all five sections at once, nested record included;
        // the asserts after it pin single values.
        Assert.Equal(p.ToByteArray(), q.ToByteArray());
        Assert.Equal(new[] { 1, -2 }, q.ints);
        Assert.Equal("日本語", q.strs![1]);
        Assert.Null(q.bins![1]);
        Assert.Equal(42, q.pros![0]!.ints![0]);
    }

    [Fact]
    public void Absent_text_or_sub_record_fails_writing()
    {
        // Unlike an absent block, an absent text or sub-record has no written form here, so
        // writing fails.
        Assert.Throws<InvalidOperationException>(() => new Property { strs = ["a", null] }.ToByteArray());
        Assert.Throws<InvalidOperationException>(() => new Property { pros = [null] }.ToByteArray());

        var os = new ByteArrayOutputStream();
        Assert.Throws<InvalidOperationException>(() => new Property { ints = [1], strs = [null] }.ToByteArray(os));
        // The ints come before the bad text in the form, yet none of their bytes may reach the
        // caller's stream when writing fails.
        Assert.Equal(0, os.Size());
    }

    [Fact]
    public void Loading_keeps_the_templates_length()
    {
        var five = new Property { ints = [1, 2, 3, 4, 5] }.ToByteArray();
        var two = new Property { ints = [8, 9] }.ToByteArray();

        var p = new Property { ints = [0, 0, 0] };
        // Five values meet three slots: the first three are taken, and 4 and 5 are dropped.
        p.Load(five);
        Assert.Equal(new[] { 1, 2, 3 }, p.ints);

        var q = new Property { ints = [0, 0, 7] };
        // Two values meet three slots: the last slot keeps its 7.
        q.Load(two);
        Assert.Equal(new[] { 8, 9, 7 }, q.ints);
    }

    [Fact]
    public void An_absent_section_comes_back_with_the_datas_count()
    {
        var p = new Property();
        // A section present with count zero turns a null array into an empty one.
        p.Load(EmptyForm);
        Assert.Empty(p.ints!);
        Assert.Empty(p.pros!);
        Assert.Empty(p.strs!);

        var q = new Property();
        // The data names types 1 and 3 only, so the longs stay null. The text's length of -1 reads
        // back as a null entry.
        q.Load(Form((1, 2, Ints(4, 5)), (3, 1, [0xFF, 0xFF, 0xFF, 0xFF])));
        Assert.Equal(new[] { 4, 5 }, q.ints);
        Assert.Equal(new string?[] { null }, q.strs);
        Assert.Null(q.lngs);
    }

    [Fact]
    public void Sub_records_load_over_copies_of_the_template()
    {
        var template = new Property(null, [10, 20, 30], null, null, null);
        var p = new Property { pros = [template] };
        // The data holds two sub-records but the template has one slot, so the second is dropped.
        var data = new Property { pros = [new Property { ints = [1] }, new Property { ints = [2] }] }.ToByteArray();

        p.Load(data);
        Assert.Single(p.pros!);
        // The value 1 lands in the first position of a copy of 10, 20, 30; the other two come from
        // the template.
        Assert.Equal(new[] { 1, 20, 30 }, p.pros![0]!.ints);
        Assert.NotSame(template, p.pros[0]);
        // The caller's own object must not change, since a template may serve several loads.
        Assert.Equal(new[] { 10, 20, 30 }, template.ints);
    }

    /// <summary>
    /// Puts the length in front as four bytes, the shape in which a sub-record stands inside its
    /// parent's section.
    /// </summary>
    private static byte[] Block(byte[] form) => [.. EncodeUtil.IntToByteAry(form.Length, true), .. form];

    [Fact]
    public void Sections_naming_one_slot_again_load_each_block_over_the_result_of_the_last()
    {
        var template = new Property(null, [10, 20, 30], null, ["t"], null);
        var p = new Property { pros = [template] };
        // The slot's ints go from 10, 20, 30 to 1, 2, 30 and then to 9, 2, 30; the last block
        // replaces "t" with "b" and leaves the ints alone. The int section in between belongs to
        // the outer record and must not make the slot start again from the template.
        byte[] data = Form(
            (0, 1, Block(new Property { ints = [1, 2] }.ToByteArray())),
            (1, 1, Ints(7)),
            (0, 1, Block(Form((1, 1, Ints(9))))),
            (0, 1, Block(Form((3, 1, [0, 0, 0, 1, 0x62])))));

        p.Load(data);

        Property slot = p.pros![0]!;
        Assert.Equal(new[] { 9, 2, 30 }, slot.ints);
        Assert.Equal(new[] { "b" }, slot.strs);
        Assert.NotSame(template, slot);
        // All three merges must work on a copy, leaving the template as it was built.
        Assert.Equal(new[] { 10, 20, 30 }, template.ints);
        Assert.Equal(new[] { "t" }, template.strs);
    }

    /// <summary>
    /// Damaged or hostile data that names one large sub-record slot in thousands of sections costs about what it
    /// holds: the slot is not copied again for every section. Measured in bytes allocated, not in time.
    /// </summary>
    [Fact]
    public void Repeating_a_large_sub_record_slot_costs_memory_in_proportion_to_the_data()
    {
        const int Repeats = 2048;
        byte[] large = new Property { bins = [new byte[64 * 1024]] }.ToByteArray();
        // This sub-record has a section count of zero: it names the slot but changes nothing in
        // it. A section holding it adds just 16 bytes to the data.
        byte[] empty = Block([0, 0, 0, 0]);
        var sections = new (int, int, byte[])[Repeats + 1];
        sections[0] = (0, 1, Block(large));
        for (int i = 1; i <= Repeats; i++)
        {
            sections[i] = (0, 1, empty);
        }
        byte[] data = Form(sections);
        var p = new Property { pros = [new Property()] };

        // The counter covers the current thread alone, so allocations by tests on other threads do
        // not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Load(data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(64 * 1024, p.pros![0]!.bins![0]!.Length);
        // A copy per section would be 2048 times 64 KiB, some 128 MiB; the load itself needs about ten times the
        // data for its streams and blocks.
        Assert.InRange(allocated, 0, (long)Repeats * large.Length / 16);
    }

    [Fact]
    public void An_absent_sub_record_block_leaves_its_slot_as_it_was()
    {
        byte[] data = Form((0, 1, [0xFF, 0xFF, 0xFF, 0xFF]));
        var template = new Property { ints = [1] };
        var p = new Property { pros = [template] };
        p.Load(data);
        // With length -1 there is nothing to load, so the slot keeps the very same object and not
        // a copy.
        Assert.Same(template, p.pros![0]);

        var q = new Property();
        q.Load(data);
        // Without a template the count still creates the slot, and it stays null.
        Assert.Equal(new Property?[] { null }, q.pros);
    }

    [Fact]
    public void Unknown_section_types_carry_nothing()
    {
        // Type 9 claims 123 elements, but the next header follows at once. The reader must ignore
        // that count, or it would take the int section for elements.
        byte[] data = Form((9, 123, []), (1, 1, Ints(6)));
        var p = new Property();
        p.Load(data);
        Assert.Equal(new[] { 6 }, p.ints);
    }

    [Fact]
    public void Texts_decode_with_the_guessed_set_and_surplus_texts_are_dropped_undecoded()
    {
        // The second block has no slot to go to: it is read and dropped.
        byte[] data = Form((3, 2, [0, 0, 0, 2, 0x82, 0xA0, 0, 0, 0, 1, 0x82]));
        // One slot limits the load to the first text. Its bytes 0x82 0xA0 are Shift_JIS and not
        // valid UTF-8.
        var p = new Property { strs = ["old"] };
        p.Load(data);
        Assert.Equal(new string?[] { "あ" }, p.strs);
    }

    [Fact]
    public void Data_ending_inside_a_section_fails_and_keeps_what_was_stored()
    {
        byte[] data = Form((1, 2, Ints(5)), (2, 1, []));
        var p = new Property { ints = [0, 0] };
        // Dropping the last eight bytes removes the second header, which leaves an int section
        // that claims two values and holds one.
        Assert.Throws<EOFException>(() => p.Load(data[..^8]));
        Assert.Throws<EOFException>(() => p.Load(new byte[] { 0, 0, 0, 5 }));
        // The 5 was present in the data, but an incomplete section must not be stored even in
        // part.
        Assert.Equal(new[] { 0, 0 }, p.ints);
    }

    [Fact]
    public void The_tolerant_reader_stops_quietly_at_a_section_boundary()
    {
        var p = new Property();
        // Five sections are announced and none follows; this reader takes that as the end, where
        // Load throws.
        p.Load_iOS_OLD(new byte[] { 0, 0, 0, 5 });
        Assert.Null(p.ints);

        byte[] two = Form((1, 1, Ints(3)), (2, 1, [0, 0, 0, 0, 0, 0, 0, 4]), (3, 0, []));
        var q = new Property();
        // The cut removes exactly the header of the text section, so the data ends on a boundary
        // and the first two sections are kept.
        q.Load_iOS_OLD(two[..^8]);
        Assert.Equal(new[] { 3 }, q.ints);
        Assert.Equal(new[] { 4L }, q.lngs);
        Assert.Null(q.strs);

        // Two bytes more are missing here, so the data ends inside the long and the reader throws
        // after all.
        Assert.Throws<EOFException>(() => new Property().Load_iOS_OLD(two[..^10]));
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, int.MinValue)]
    [InlineData(0, 0x7FFFFFFF)]
    [InlineData(3, 0x10000000)]
    [InlineData(4, 2)]
    public void Impossible_counts_are_refused_before_any_array_is_made(int type, int count)
    {
        // Four bytes follow the header. Even two blocks cannot fit, since each needs at least a
        // four-byte length.
        byte[] data = Form((type, count, [0, 0, 0, 0]));
        var p = new Property();
        Assert.Throws<EOFException>(() => p.Load(data));
        // A size of zero shows that the refused section was not stored.
        Assert.Equal(0, p.Size(type));
    }

    [Fact]
    public void A_negative_section_count_is_refused()
    {
        // The four bytes read as -1.
        Assert.Throws<EOFException>(() => new Property().Load(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }));
    }

    [Fact]
    public void A_bogus_count_on_a_stream_of_unknown_size_costs_only_the_data_present()
    {
        // The header claims 2,147,483,632 ints and two are present, so the load has to stop where
        // the data does.
        byte[] data = Form((1, 0x7FFFFFF0, Ints(1, 2)));
        var p = new Property();
        Assert.Throws<EOFException>(() => p.Load(new UnknownLength(data)));
        Assert.Null(p.ints);

        // The same kind of stream loads normally when the count is true, so the failure above
        // comes from the count.
        var q = new Property();
        q.Load(new UnknownLength(Form((1, 2, Ints(1, 2)))));
        Assert.Equal(new[] { 1, 2 }, q.ints);
    }

    [Fact]
    public void Sub_records_nested_too_deep_are_refused()
    {
        byte[] form = new Property().ToByteArray();
        // Each pass wraps the form as the single sub-record of a new outer one, so the innermost
        // record ends up MaxNesting levels below the outermost.
        for (int i = 0; i < PropertyBase.MaxNesting; i++)
        {
            form = Form((0, 1, [.. EncodeUtil.IntToByteAry(form.Length, true), .. form]));
        }
        var shallow = new Property();
        shallow.Load(form);

        // One more level crosses the limit, and the error is InvalidDataException, not the
        // EOFException used for data that ends early.
        byte[] deeper = Form((0, 1, [.. EncodeUtil.IntToByteAry(form.Length, true), .. form]));
        Assert.Throws<InvalidDataException>(() => new Property().Load(deeper));
    }

    [Fact]
    public void Copies_are_deep()
    {
        byte[] block = [1, 2];
        int[] ints = [1];
        var sub = new Property { ints = [5] };
        var p = new Property([sub, null], ints, [2], ["s"], [block, null]);
        // Changing the sources after construction shows whether the constructor kept references to
        // them.
        block[0] = 9;
        ints[0] = 9;
        sub.ints![0] = 9;
        Assert.Equal(new byte[] { 1, 2 }, p.bins![0]);
        Assert.Null(p.bins[1]);
        Assert.Equal(new[] { 1 }, p.ints);
        Assert.Equal(new[] { 5 }, p.pros![0]!.ints);
        // A null sub-record becomes a record on construction, while a null block stays null.
        Assert.NotNull(p.pros[1]);

        Property copy = p.ToProperty();
        // This time the record itself is changed, to show that ToProperty shares neither blocks
        // nor nested arrays with it.
        p.bins[0]![0] = 7;
        p.pros[0]!.ints![0] = 7;
        Assert.Equal(new byte[] { 1, 2 }, copy.bins![0]);
        Assert.Equal(new[] { 5 }, copy.pros![0]!.ints);
        // The cast selects the constructor that takes one record; given null it builds an empty
        // one of 44 bytes.
        Assert.Equal(44, new Property((Property?)null).ToByteArray().Length);
    }

    [Fact]
    public void SetData_replaces_one_section()
    {
        var p = new Property { ints = [1], lngs = [2] };
        // The cast picks the int overload. Null removes that section and leaves the longs alone.
        p.SetData((int[]?)null);
        p.SetData(new[] { "x" });
        p.SetData(new byte[]?[] { [3] });
        p.SetData(new Property?[] { null });
        Assert.Null(p.ints);
        Assert.Equal(new[] { 2L }, p.lngs);
        Assert.Equal(new string?[] { "x" }, p.strs);
        // The null entry was replaced by an empty record, so a method can be called on it.
        Assert.Equal(0, p.pros![0]!.Size(PropertyBase.TYPE_INT));
    }

    [Fact]
    public void DisposeBin_empties_every_block_and_keeps_the_count()
    {
        var p = new Property { bins = [[1, 2, 3], null] };
        p.DisposeBin();
        Assert.Equal(2, p.Size(PropertyBase.TYPE_BIN));
        // The null block becomes an empty array as well, so both are later written with length 0
        // and not -1.
        Assert.All(p.bins!, b => Assert.Empty(b!));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 }, p.ToByteArray()[^8..]);
    }

    [Theory]
    [InlineData(0, "pro")]
    [InlineData(1, "int")]
    [InlineData(2, "lng")]
    [InlineData(3, "str")]
    [InlineData(4, "bin")]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void Type_tags_name_the_sections(int type, string? tag)
    {
        Assert.Equal(tag, PropertyBase.GetTypeTag(type));
        Assert.Equal(5, PropertyBase.GetTypeNum());
    }

    [Fact]
    public void Sizes_of_absent_or_unknown_sections_are_zero()
    {
        var p = new Property { lngs = [1, 2] };
        Assert.Equal(2, p.Size(PropertyBase.TYPE_LNG));
        Assert.Equal(0, p.Size(PropertyBase.TYPE_STR));
        // No section has type 7, and the answer is zero, not an exception.
        Assert.Equal(0, p.Size(7));
    }

    [Fact]
    public void Loading_from_a_stream_leaves_the_bytes_after_the_record()
    {
        byte[] data = [.. new Property { ints = [3] }.ToByteArray(), 0xAB];
        var s = new ByteArrayInputStream(data);
        var p = new Property();
        p.Load(s);
        Assert.Equal(new[] { 3 }, p.ints);
        // The extra byte is the next one read, which shows that Load consumes exactly one record
        // and no more.
        Assert.Equal(0xAB, s.Read());

        var os = new ByteArrayOutputStream();
        p.ToByteArray(os);
        Assert.Equal(data[..^1], os.ToByteArray());
    }

    // A stream that cannot tell how many bytes are left.
    private sealed class UnknownLength(byte[] data) : InputStream
    {
        private int next_;

        /// <summary>
        /// Serves one byte per call and returns -1 once next_ reaches the end of the data.
        /// </summary>
        public override int Read() => next_ < data.Length ? data[next_++] : -1;

        public override int Available() => data.Length - next_;
    }
}
