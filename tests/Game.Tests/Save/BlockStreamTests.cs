using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// The game's block readers on a stream that cannot tell how many bytes it has left: the same bytes read the same as
/// from the block itself, and a count beyond the bytes is still refused.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class BlockStreamTests : SaveTest
{
    private static byte[] Bytes(Action<OutputStream> write)
    {
        using var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    [Fact]
    public void Script_lines_read_the_same_from_a_stream_that_cannot_tell_its_length()
    {
        List<int[]> lines = [[1, 2, 3], [], [-7]];
        byte[] bytes = Bytes(os => AppData.SerializeScripts(os, lines));

        var input = new UnknownLengthStream(bytes);
        Assert.Equal(lines, AppData.DeserializeScripts(input));
        Assert.Equal(-1, input.Read());
        Assert.Equal(lines, AppData.DeserializeScripts(new ByteArrayInputStream(bytes)));
    }

    [Fact]
    public void A_school_reads_the_same_from_a_stream_that_cannot_tell_its_length()
    {
        var school = new Gakkou(SchoolSheets.Layout());
        school.floor_[1].heya_[2].enable_ = true;
        byte[] bytes = Bytes(school.Serialize);

        var read = new Gakkou(SchoolSheets.Layout());
        read.floor_ = [];
        read.Deserialize(new UnknownLengthStream(bytes));
        Assert.Equal(school.floor_.Select(f => f.heya_.Length), read.floor_.Select(f => f.heya_.Length));
        Assert.True(read.floor_[1].heya_[2].enable_);
        Assert.Equal(bytes, Bytes(read.Serialize));
    }

    public static TheoryData<string, byte[]> CountsBeyondTheBytes => new()
    {
        // A billion lines, the first of one int, which is missing.
        { "script lines", [0x3B, 0x9A, 0xCA, 0x00, 0, 0, 0, 1] },
        // One line of a billion ints, one of them there.
        { "script line", [0, 0, 0, 1, 0x3B, 0x9A, 0xCA, 0x00, 0, 0, 0, 9] },
    };

    [Theory]
    [MemberData(nameof(CountsBeyondTheBytes))]
    public void A_script_count_beyond_the_bytes_is_refused_from_any_stream(string what, byte[] bytes)
    {
        var e = Assert.Throws<IllegalFileException>(() => AppData.DeserializeScripts(new ByteArrayInputStream(bytes)));
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
        // A stream that cannot tell reads what is there and ends at its end.
        Assert.ThrowsAny<EndOfStreamException>(() => AppData.DeserializeScripts(new UnknownLengthStream(bytes)));
    }
}
