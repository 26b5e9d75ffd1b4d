/*
 * Exercises TextTable's two halves: system texts, loaded from strtbl.txt in an archive under the
 * numbers given there, and user texts, registered at run time from 1000000 upwards under the
 * current tag. Load replaces the system half; SetTag, Regist and Clear work on the user half,
 * which Serialize and Deserialize carry through a stream. Both are static, so the tests share one
 * collection, and the order of SetTag before Regist or Clear decides which entries are touched.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.RichText;

/// <summary>The system table read from an archive and the user table with its tags and stream form.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextTableTests : FrameworkStateTest
{
    /// <summary>
    /// The entry name must be the one Load looks up, otherwise the table stays empty.
    /// </summary>
    private static JarInflater Archive(string table) => new(new ArchiveBuilder().AddText("strtbl.txt", table).ToArray());

    [Fact]
    public void SystemLinesGiveTheirTextsWithLineBreaksAndBadLinesAreSkipped()
    {
        // A line is number, tag and text, parted by tabs. A written backslash-n in the text
        // becomes a newline, and only "\n" ends a line, so the "\r" stays. For a repeated number
        // the later line wins. Numbers that are unreadable, negative or at 1000000, where user
        // texts begin, are skipped, as are lines short of a tab.
        TextTable.Load(Archive(
            "5\tta\\ng\thello\\nworld\n2\tt\tfirst\n2\tt\tsecond\r\nx\tt\tbad\n-1\tt\tnegative\n1000000\tt\thigh\nnotab\n3\tonly one tab\n"));
        Assert.Equal("hello\nworld", TextTable.Get(5));
        Assert.Equal("second\r", TextTable.Get(2));
        Assert.Null(TextTable.Get(3));
        Assert.Null(TextTable.Get(4));
        Assert.Null(TextTable.Get(999999));
        Assert.Null(TextTable.Get(1000000));
        Assert.Null(TextTable.Get(-1));
        Assert.Equal("strtbl.txt", TextTable.file_);
    }

    [Fact]
    public void AnArchiveWithoutTheFileLeavesTheSystemTableEmpty()
    {
        // The first load fills number 1, so the null below shows that the second emptied the
        // table.
        TextTable.Load(Archive("1\tt\tx\n"));
        TextTable.Load(new JarInflater(new ArchiveBuilder().AddText("other.txt", "1\tt\tx").ToArray()));
        Assert.Null(TextTable.Get(1));
    }

    [Fact]
    public void TextsRegisterOncePerTagAndClearingATagKeepsTheOthersNumbers()
    {
        // The same text under another tag gets its own number. Clearing "a" frees 1000000 and
        // 1000001, and the next registration takes the lowest free one, while "one" under "b"
        // stays at 1000002.
        TextTable.SetTag("a");
        Assert.Equal(1000000, TextTable.Regist("one"));
        Assert.Equal(1000001, TextTable.Regist("two"));
        Assert.Equal(1000000, TextTable.Regist("one"));
        TextTable.SetTag("b");
        Assert.Equal(1000002, TextTable.Regist("one"));
        TextTable.SetTag("a");
        TextTable.Clear();
        Assert.Null(TextTable.Get(1000000));
        Assert.Equal("one", TextTable.Get(1000002));
        Assert.Equal(1000000, TextTable.Regist("three"));
        Assert.Null(TextTable.Get(1000000 + 50));
    }

    [Fact]
    public void TheUserTableStreamsOutAndBackWithEveryNumber()
    {
        TextTable.SetTag("a");
        TextTable.Regist("one");
        TextTable.Regist("two");
        TextTable.SetTag("b");
        TextTable.Regist("three");
        // Clearing "a" leaves a gap before slot 2; "three" must come back at 1000002, not move
        // down.
        TextTable.SetTag("a");
        TextTable.Clear();
        using var os = new ByteArrayOutputStream();
        TextTable.Serialize(os);
        byte[] bytes = os.ToByteArray();
        // Emptying the statics first proves that the text comes from the stream.
        TextTable.InitStatics();
        TextTable.Deserialize(new ByteArrayInputStream(bytes));
        Assert.Equal("three", TextTable.Get(1000002));
        Assert.Null(TextTable.Get(1000000));

        // A stream of no bytes is read as an empty table, not as an error, and replaces the
        // earlier contents.
        TextTable.Deserialize(new ByteArrayInputStream([]));
        Assert.Null(TextTable.Get(1000002));
    }

    [Fact]
    public void AStreamCutShortRaisesAndKeepsWhatItReadAndANegativeSlotIsRefused()
    {
        TextTable.Regist("one");
        TextTable.Regist("two");
        using var os = new ByteArrayOutputStream();
        TextTable.Serialize(os);
        byte[] bytes = os.ToByteArray();
        // The last two bytes belong to the second entry, so the first is already stored when the
        // read fails.
        Assert.ThrowsAny<EndOfStreamException>(() => TextTable.Deserialize(new ByteArrayInputStream(bytes[..^2])));
        Assert.Equal("one", TextTable.Get(1000000));
        Assert.Null(TextTable.Get(1000001));

        using var bad = new ByteArrayOutputStream();
        StreamUtil.WriteInt(bad, 1);
        StreamUtil.WriteInt(bad, -4);
        StreamUtil.WriteString(bad, "t");
        StreamUtil.WriteString(bad, "x");
        Assert.Throws<InvalidDataException>(() => TextTable.Deserialize(new ByteArrayInputStream(bad.ToByteArray())));
    }

    // One entry with an empty tag and an absent text: 16 bytes, the least an entry's table can take.
    private static byte[] OneEntry(int slot)
    {
        // The fields follow the order Deserialize expects: entry count, slot, tag, text.
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 1);
        StreamUtil.WriteInt(os, slot);
        StreamUtil.WriteString(os, "");
        StreamUtil.WriteString(os, null);
        return os.ToByteArray();
    }

    /// <summary>
    /// Sixteen bytes allow slots 0 to 15, so 16 is the first refused. The larger values would
    /// demand a huge table from a tiny stream, hence a check before any growth.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(100000)]
    [InlineData(0x69727301)]
    public void ASlotPastTheBytesItsTableTookIsRefusedBeforeTheTableGrows(int slot)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => TextTable.Deserialize(new ByteArrayInputStream(OneEntry(slot))));
        Assert.Contains($"slot {slot} lies past the 16 bytes", e.Message);

        // Slot 15 is the last one accepted. Registering null then finds that loaded entry again
        // instead of taking a free slot below it.
        TextTable.Deserialize(new ByteArrayInputStream(OneEntry(15)));
        Assert.Equal(TextTable.USERHEAD + 15, TextTable.Regist(null));
    }
}
