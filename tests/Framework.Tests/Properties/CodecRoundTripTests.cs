/*
 * Round-trip properties for the codecs: each test hands a generator and a lambda to Check with a
 * seed of its own, encodes the value, decodes it and compares the two. Some tests also pin the
 * form in between, through a pattern, a length or the stored field, because a codec that changed
 * nothing would pass a bare round trip. Plain and Typed catch what a stream writer emits as a byte
 * array, so that scrambled values can be compared byte for byte with ordinary ones.
 */
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Framework.Tests.Properties;

/// <summary>The compressor, Base64, URL coding, the scrambler and the scrambled values, over generated data.</summary>
public partial class CodecRoundTripTests
{
    /// <summary>
    /// Padding may stand only at the end, and at most two signs of it. An empty text matches too,
    /// which is what zero bytes encode to.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9+/]*={0,2}$")]
    private static partial Regex Base64Text();

    /// <summary>
    /// Letters and digits are missing from the bare set, so they have to arrive as escapes too, an
    /// A as %41. The hex digits must be upper case.
    /// </summary>
    [GeneratedRegex("^(%[0-9A-F]{2}|[+*._-])*$")]
    private static partial Regex UrlText();

    [Fact]
    public void Compressed_bytes_expand_to_the_original()
    {
        Generators.CompressibleBytes.Check(data =>
        {
            byte[] packed = Compressor.Compress(data)!;
            Assert.Equal(data, Compressor.Expand(packed));
        }, seed: 0x5EED_0201);
    }

    [Fact]
    public void Damaged_compressed_data_fails_as_invalid_data_or_expands_to_no_more_than_a_byte_per_bit()
    {
        // Empty inputs are filtered out before packing. The position is drawn as a fraction
        // because the packed length is known only inside the property.
        Gen.Select(Generators.CompressibleBytes.Where(d => d.Length > 0), Gen.Double.Unit, Gen.Int[0, 7], Gen.Bool)
            .Check(t =>
            {
                (byte[] data, double where, int bit, bool truncate) = t;
                byte[] packed = Compressor.Compress(data)!;
                int at = Generators.Below(where, packed.Length);
                // A cut keeps 0 to Length - 1 bytes, so at least one byte is lost and possibly
                // all. The other branch flips one bit in a clone and keeps the length.
                byte[] damaged = truncate ? packed[..at] : (byte[])packed.Clone();
                if (!truncate)
                {
                    damaged[at] ^= (byte)(1 << bit);
                }
                byte[]? expanded;
                try
                {
                    // InvalidDataException is the one accepted refusal. Any other exception, such
                    // as an index out of range, leaves the property and fails the case.
                    expanded = Compressor.Expand(damaged);
                }
                catch (InvalidDataException)
                {
                    return;
                }
                // The bound is read from the damaged bytes, so a flip inside that number moves the
                // bound with it. Below four bytes the bound is 0 and only an empty result passes;
                // a negative number lets no result pass, so such data has to be refused.
                int bits = damaged.Length >= 4 ? EncodeUtil.ByteAryToInt(damaged, true) : 0;
                Assert.True(expanded!.Length <= bits,
                    $"{expanded.Length} bytes out of {bits} bits");
            }, seed: 0x5EED_0202);
    }

    [Fact]
    public void Base64_gives_back_the_bytes_and_the_text_and_ignores_white_space()
    {
        Gen.Select(Generators.Bytes, Generators.Text, Gen.Int[0, 3]).Check(t =>
        {
            (byte[] data, string text, int spaces) = t;
            string encoded = Base64.Encode(data);
            Assert.Matches(Base64Text(), encoded);
            // Each started group of three bytes gives four digits: 0 bytes give 0, 1 byte gives (1
            // + 2) / 3 * 4 = 4, and 4 bytes give 8.
            Assert.Equal((data.Length + 2) / 3 * 4, encoded.Length);
            Assert.Equal(data, Base64.Decode(encoded));
            Assert.Equal(data, Base64.Decode(Encoding.UTF8.GetBytes(encoded)));
            // The text overload has to encode the UTF-8 bytes of the text, so decoding is compared
            // with those bytes and not with a string.
            Assert.Equal(Encoding.UTF8.GetBytes(text), Base64.Decode(Base64.Encode(text)));

            // White space anywhere between the digits: every fourth position gets a line break, the start spaces.
            string spaced = new string(' ', spaces)
                + string.Concat(encoded.Select((c, i) => i % 4 == 3 ? c + "\r\n" : c.ToString()));
            Assert.Equal(data, Base64.Decode(spaced));
        }, seed: 0x5EED_0203);
    }

    [Fact]
    public void Url_coding_gives_back_the_text_in_UTF_8_and_in_Shift_JIS()
    {
        Gen.Select(Generators.Text, Generators.ShiftJisText).Check(t =>
        {
            (string text, string japanese) = t;
            string encoded = URLEncoder.Encode(text);
            Assert.Matches(UrlText(), encoded);
            Assert.Equal(text, URLDecoder.Decode(encoded));

            // The charset must be named on both calls. The generator draws only characters that
            // Shift_JIS holds, so none is lost to a replacement.
            string sjis = URLEncoder.Encode(japanese, "Shift_JIS");
            Assert.Matches(UrlText(), sjis);
            Assert.Equal(japanese, URLDecoder.Decode(sjis, "Shift_JIS"));
        }, seed: 0x5EED_0204);
    }

    [Fact]
    public void Scrambling_twice_with_one_key_gives_back_the_data_whichever_way_the_key_is_signed()
    {
        Gen.Select(Generators.Bytes, Gen.Byte.Array[1, 16]).Check(t =>
        {
            (byte[] data, byte[] key) = t;
            // Encode and Decode change the array they are given, so each run works on a clone and
            // data stays intact for the comparisons.
            byte[] work = (byte[])data.Clone();
            Encrypter.Encode(work, key);
            // Taken before Decode overwrites work; the signed-key run below is compared with it.
            byte[] scrambled = (byte[])work.Clone();
            Encrypter.Decode(work, key);
            Assert.Equal(data, work);

            byte[] signed = (byte[])data.Clone();
            // The same key bits seen as signed bytes, 200 becoming -56. A sign extension that
            // leaked into the scrambling would give other bytes.
            Encrypter.Encode(signed, Array.ConvertAll(key, b => unchecked((sbyte)b)));
            Assert.Equal(scrambled, signed);
        }, seed: 0x5EED_0205);
    }

    [Fact]
    public void Scrambled_numbers_hold_their_value_never_store_it_plain_and_are_written_as_it()
    {
        Gen.Select(Gen.Int, Gen.Long, Gen.Short, Gen.SByte, Gen.Float, Gen.Double).Check(t =>
        {
            (int i, long l, short s, sbyte b, float f, double d) = t;
            var xi = new XInt(i);
            var xl = new XLong(l);
            Assert.Equal(i, xi.Value);
            Assert.Equal(l, xl.Value);
            // The stored field itself must differ from the value for each number drawn, zero
            // included.
            Assert.NotEqual(i, xi.value_);
            Assert.NotEqual(l, xl.value_);
            Assert.Equal(s, new XShort(s).Value);
            Assert.Equal(b, new XByte(b).Value);
            // Bits are compared because 0.0 equals -0.0 by value, which would hide a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(new XFloat(f).Value));
            Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(new XDouble(d).Value));
            Assert.Equal(i, new SecureInt(i).Get());
            Assert.Equal(l, new SecureLong(l).Get());

            // On the stream a scrambled number must look exactly like the ordinary one, so a
            // reader of the plain type can take it.
            Assert.Equal(Plain(o => StreamUtil.WriteInt(o, i)), Typed(xi, typeof(XInt)));
            Assert.Equal(Plain(o => StreamUtil.WriteLong(o, l)), Typed(xl, typeof(XLong)));
            Assert.Equal(Plain(o => StreamUtil.WriteShort(o, s)), Typed(new XShort(s), typeof(XShort)));
            Assert.Equal(Plain(o => StreamUtil.WriteByte(o, b)), Typed(new XByte(b), typeof(XByte)));
            Assert.Equal(Plain(o => StreamUtil.WriteInt(o, i)), Typed(new SecureInt(i), typeof(SecureInt)));
            Assert.Equal(i, ((XInt)StreamUtil.ReadObject(new ByteArrayInputStream(Typed(xi, typeof(XInt))), typeof(XInt))!).Value);
        }, seed: 0x5EED_0206);
    }

    [Fact]
    public void Scrambled_texts_hold_their_text_and_never_store_a_unit_plain()
    {
        Generators.Text.Check(text =>
        {
            var x = new XString(text);
            Assert.Equal(text, x.Value);
            // One stored unit per UTF-16 unit: a character above U+FFFF counts as two in both
            // lengths, which lets the loop compare index by index.
            Assert.Equal(text.Length, x.value_.Length);
            for (int k = 0; k < text.Length; k++)
            {
                Assert.NotEqual(text[k], x.value_[k]);
                Assert.Equal(text[k], x[k]);
            }
            Assert.Equal(text, new SecureString(text).Get());
            Assert.Equal(Plain(o => StreamUtil.WriteString(o, text)), Plain(o => StreamUtil.WriteString(o, x)));
        }, seed: 0x5EED_0207);
    }

    /// <summary>
    /// Runs the writer against a fresh in-memory stream, so the result holds that writer's bytes
    /// and nothing else.
    /// </summary>
    private static byte[] Plain(Action<OutputStream> write)
    {
        var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    /// <summary>
    /// WriteObject reports through its result whether it wrote the type. Asserting it here makes an
    /// unsupported type fail at once and not as a puzzling difference in bytes.
    /// </summary>
    private static byte[] Typed(object value, Type type) => Plain(o => Assert.True(StreamUtil.WriteObject(o, value, type)));
}
