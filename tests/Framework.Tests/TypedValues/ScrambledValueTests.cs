/*
 * Checks the byte form that StreamUtil gives to the scrambled value types, the Secure and X
 * families, alone, in arrays and through WriteString. Written runs one write against a fresh
 * in-memory stream and returns its bytes, and In turns literal bytes into an input stream, so
 * writing and reading can be checked separately. The expected bytes are those of the plain number
 * or text, high byte first; the scrambling leaves no trace in them. Numbers have no form for null,
 * texts do, and the floating-point kinds have no form at all.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Framework.Tests.TypedValues;

public class ScrambledValueTests
{
    private static byte[] Written(Action<OutputStream> write)
    {
        var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    private static ByteArrayInputStream In(params byte[] data) => new(data);

    [Fact]
    public void Scrambled_numbers_are_written_as_their_plain_values()
    {
        Assert.Equal(new byte[] { 0xFF }, Written(o => StreamUtil.WriteObject(o, new SecureByte((sbyte)-1), typeof(SecureByte))));
        // 258 is 0x0102 and is written high byte first, in as many bytes as a plain short has.
        Assert.Equal(new byte[] { 1, 2 }, Written(o => StreamUtil.WriteObject(o, new SecureShort((short)258), typeof(SecureShort))));
        Assert.Equal(new byte[] { 0, 0, 0, 5 }, Written(o => StreamUtil.WriteObject(o, new SecureInt(5), typeof(SecureInt))));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 6 }, Written(o => StreamUtil.WriteObject(o, new SecureLong(6L), typeof(SecureLong))));
        Assert.Equal(new byte[] { 0x80 }, Written(o => StreamUtil.WriteObject(o, new XByte(sbyte.MinValue), typeof(XByte))));
        Assert.Equal(new byte[] { 0xFF, 0xFE }, Written(o => StreamUtil.WriteObject(o, new XShort((short)-2), typeof(XShort))));
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, Written(o => StreamUtil.WriteObject(o, new XInt(256), typeof(XInt))));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 9 }, Written(o => StreamUtil.WriteObject(o, new XLong(9L), typeof(XLong))));
    }

    [Fact]
    public void Scrambled_numbers_read_back_as_new_values()
    {
        // ReadObject returns a plain object, so the cast also proves that the requested wrapper
        // type was built; 0xFF is read as signed, hence -1.
        Assert.Equal(-1, ((SecureByte)StreamUtil.ReadObject(In(0xFF), typeof(SecureByte))!).Get());
        Assert.Equal(258, ((SecureShort)StreamUtil.ReadObject(In(1, 2), typeof(SecureShort))!).Get());
        Assert.Equal(5, ((SecureInt)StreamUtil.ReadObject(In(0, 0, 0, 5), typeof(SecureInt))!).Get());
        Assert.Equal(6L, ((SecureLong)StreamUtil.ReadObject(In(0, 0, 0, 0, 0, 0, 0, 6), typeof(SecureLong))!).Get());
        Assert.Equal(-128, ((XByte)StreamUtil.ReadObject(In(0x80), typeof(XByte))!).Value);
        Assert.Equal(-2, ((XShort)StreamUtil.ReadObject(In(0xFF, 0xFE), typeof(XShort))!).Value);
        Assert.Equal(256, ((XInt)StreamUtil.ReadObject(In(0, 0, 1, 0), typeof(XInt))!).Value);
        Assert.Equal(9L, ((XLong)StreamUtil.ReadObject(In(0, 0, 0, 0, 0, 0, 0, 9), typeof(XLong))!).Value);
    }

    [Fact]
    public void Scrambled_texts_keep_the_absent_form_of_a_string()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0x61 }, Written(o => StreamUtil.WriteObject(o, new XString("a"), typeof(XString))));
        // The type argument decides the form, since null carries no type: a text is a four-byte
        // length and its bytes, and the length -1, four times 0xFF, means null.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteObject(o, null, typeof(XString))));
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0x62 }, Written(o => StreamUtil.WriteObject(o, new SecureString("b"), typeof(SecureString))));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteObject(o, null, typeof(SecureString))));
        Assert.Equal("a", ((XString)StreamUtil.ReadObject(In(0, 0, 0, 1, 0x61), typeof(XString))!).Value);
        Assert.Null(StreamUtil.ReadObject(In(0xFF, 0xFF, 0xFF, 0xFF), typeof(XString)));
        Assert.Equal("b", ((SecureString)StreamUtil.ReadObject(In(0, 0, 0, 1, 0x62), typeof(SecureString))!).Get());
        Assert.Null(StreamUtil.ReadObject(In(0xFF, 0xFF, 0xFF, 0xFF), typeof(SecureString)));
    }

    [Fact]
    public void WriteString_takes_the_plain_text_of_both_scrambled_kinds()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0x78, 0x79 }, Written(o => StreamUtil.WriteString(o, new SecureString("xy"))));
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0x78, 0x79 }, Written(o => StreamUtil.WriteString(o, new XString("xy"))));
        // The cast picks the overload of the scrambled type; null itself has no type.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteString(o, (SecureString?)null)));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteString(o, (XString?)null)));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteString(o, null)));
    }

    [Fact]
    public void Arrays_of_scrambled_values_round_trip()
    {
        // The last argument is the width of the count in bytes: one byte for the 2, then four
        // bytes for each element.
        byte[] ints = Written(o => StreamUtil.WriteArray(o, new[] { new XInt(1), new XInt(-1) }, 1));
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF }, ints);
        XInt[] xs = StreamUtil.ReadArray<XInt[]>(In(ints), 1)!;
        Assert.Equal([1, -1], xs.Select(x => x.Value));

        byte[] secure = Written(o => StreamUtil.WriteArray(o, new[] { new SecureLong(7L) }, 2));
        Assert.Equal(7L, StreamUtil.ReadArray<SecureLong[]>(In(secure), 2)![0].Get());

        // A null element keeps its place as the length -1 and does not shorten the array.
        byte[] texts = Written(o => StreamUtil.WriteArray(o, new[] { new XString("q"), null }, 4));
        XString?[] back = StreamUtil.ReadArray<XString?[]>(In(texts), 4)!;
        Assert.Equal("q", back[0]!.Value);
        Assert.Null(back[1]);
    }

    [Fact]
    public void An_absent_scrambled_number_is_refused_before_anything_is_written()
    {
        var os = new ByteArrayOutputStream();
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteObject(os, null, typeof(SecureInt)));
        // The first element could be written, so the empty stream below shows that the elements
        // are checked before the count goes out.
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new SecureInt?[] { new(1), null }, 4));
        Assert.Empty(os.ToByteArray());
    }

    [Fact]
    public void The_scrambled_floats_have_no_form()
    {
        var os = new ByteArrayOutputStream();
        // An unsupported type makes WriteObject return false but WriteArray throw; neither touches
        // the stream.
        Assert.False(StreamUtil.WriteObject(os, new XFloat(1f), typeof(XFloat)));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new[] { new XDouble(1.0) }, 4));
        Assert.Empty(os.ToByteArray());
    }
}
