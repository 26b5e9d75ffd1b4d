/*
 * Checks that packing data for another application and unpacking it undo each other, with and
 * without a key. The key is the static Config.INTENT_KEY, so the round trip and tampering tests
 * set it before they pack. Those two go through PackSendData and UnpackReceivedData, while the
 * last test calls the checksum and encoding steps by themselves.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.OtherApps;

[Collection(FrameworkGlobals.Name)]
public sealed class IntentUtilTests : FrameworkStateTest
{
    /// <summary>
    /// The cast keeps the low 8 bits, so the 44 bytes vary: i = 7 gives 259, stored as 3.
    /// </summary>
    private static readonly string TestKey = Convert.ToBase64String([.. Enumerable.Range(1, 44).Select(i => (byte)(i * 37))]);

    public static TheoryData<bool, int, int> Cases => new()
    {
        { false, 0, 1 }, { true, 0, 2 }, { false, 1, 3 }, { true, 7, 4 }, { false, 300, 5 }, { true, 5000, 6 },
    };

    private static byte[] RandomBytes(int length, int seed)
    {
        var random = new System.Random(seed);
        byte[] bytes = new byte[length];
        random.NextBytes(bytes);
        if (seed % 2 == 0)
        {
            // Repetitive data, which the compressor packs well.
            for (int i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)(bytes[i] % 4);
            }
        }
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Packed_data_unpacks_to_the_same_bytes_with_and_without_a_key(bool withKey, int length, int seed)
    {
        Config.INTENT_KEY = withKey ? TestKey : "";
        byte[] data = RandomBytes(length, seed);

        // Packs a clone, so the comparison below holds whatever packing does to the array it is
        // given.
        string packed = IntentUtil.PackSendData((byte[])data.Clone())!;

        Assert.Equal(data, IntentUtil.UnpackReceivedData(packed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_changed_base64_character_fails_the_unpacking(bool withKey)
    {
        Config.INTENT_KEY = withKey ? TestKey : "";
        string packed = IntentUtil.PackSendData(RandomBytes(40, 9))!;
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

        for (int i = 0; i < packed.Length; i++)
        {
            // The replacement has to differ from the character at i, or the text would be
            // unchanged and unpack normally.
            char other = packed[i] == 'A' ? 'B' : 'A';
            if (packed[i] == '=')
            {
                other = Alphabet[i % Alphabet.Length];
            }
            string changed = packed[..i] + other + packed[(i + 1)..];
            Assert.ThrowsAny<InvalidDataException>(() => IntentUtil.UnpackReceivedData(changed));
        }
    }

    [Fact]
    public void Without_a_key_the_text_is_only_compressed_checksummed_and_encoded()
    {
        byte[] crc = IntentUtil.AddCrcTo([1, 2, 3]);

        // Three data bytes and the 8 that the checksum step adds.
        Assert.Equal(11, crc.Length);
        Assert.Equal(Convert.ToBase64String(crc), (string)IntentUtil.EncodeSendData((byte[])crc.Clone())!);
        Assert.Equal([1, 2, 3], IntentUtil.RemoveCrcFrom(crc));
        Assert.Throws<InvalidDataException>(() => IntentUtil.RemoveCrcFrom([1, 2, 3]));
        // A key is set now, and encoding refuses this one with an exception instead of going on
        // without it.
        Config.INTENT_KEY = "c2hvcnQ=";
        Assert.Throws<InvalidOperationException>(() => IntentUtil.EncodeSendData([1]));
    }
}
