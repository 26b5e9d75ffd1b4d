/*
 * Checks that RaylibSoundDecoder turns WAV and Ogg bytes into PCM samples with the right format,
 * and that data it cannot read raises InvalidDataException carrying the sound's name. WAV input is
 * built in memory by Wav, so the expected samples are known byte for byte. Ogg input is made by
 * running sox into a TempFolder, so it is judged by format and length instead.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Media.Tests;

public sealed class SoundDecoderTests
{
    private readonly RaylibSoundDecoder decoder = new();

    [Fact]
    public void Wav_decodes_to_its_pcm_samples_and_format()
    {
        // Each frame is two 16-bit samples, so 300 frames make 1200 bytes. The samples climb from
        // -20000 in steps of 97; from i = 544 the value passes 32767 and the unchecked cast wraps
        // it to negative.
        const int Frames = 300;
        var pcm = new byte[Frames * 2 * 2];
        for (int i = 0; i < Frames * 2; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)((i * 97) - 20000));
        }

        SoundData sound = decoder.Decode("beep", Wav(22050, channels: 2, bits: 16, pcm));

        Assert.Equal(22050, sound.SampleRate);
        Assert.Equal(2, sound.Channels);
        Assert.Equal(16, sound.BitsPerSample);
        Assert.Equal(Frames, sound.FrameCount);
        Assert.Equal(pcm, sound.Samples);
        Assert.Equal(Frames / 22050f, sound.Length, 5);
    }

    [Fact]
    public void A_wav_whose_header_claims_more_data_than_it_holds_gives_only_the_samples_present()
    {
        byte[] pcm = Enumerable.Range(0, 64).Select(i => (byte)(i + 1)).ToArray();
        byte[] wav = Wav(44100, channels: 2, bits: 16, pcm);
        // Offset 40 holds the data chunk's size. It now claims 100,000,000 bytes while 64 follow,
        // and at 4 bytes a frame those give the 16 frames expected below.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 100_000_000);

        SoundData sound = decoder.Decode("cut", wav);

        Assert.Equal(16, sound.FrameCount);
        Assert.Equal(pcm, sound.Samples);
    }

    [FactNeedsTool("sox", "sox")]
    public void An_ogg_claiming_more_frames_than_its_bytes_can_hold_is_refused()
    {
        using var temp = new TempFolder();
        string path = temp.File("short.ogg");
        Tools.Run("sox", "-n", "-r", "8000", "-c", "1", path, "synth", "0.1", "sine", "300");
        byte[] ogg = File.ReadAllBytes(path);
        // An Ogg page keeps an 8-byte position 6 bytes after its "OggS" mark, and in a Vorbis
        // stream's last page it gives the total frame count. The tone has about 800 frames (0.1 s
        // at 8000 Hz); the claim becomes three billion, more than an int can count.
        int lastPage = ogg.AsSpan().LastIndexOf("OggS"u8);
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(lastPage + 6), 3_000_000_000);

        var e = Assert.Throws<InvalidDataException>(() => decoder.Decode("forged", ogg));
        Assert.Contains("forged", e.Message);
    }

    [FactNeedsTool("sox", "sox")]
    public void Ogg_made_by_sox_decodes_to_pcm_of_its_length()
    {
        using var temp = new TempFolder();
        string path = temp.File("tone.ogg");
        Tools.Run("sox", "-n", "-r", "22050", "-c", "1", path, "synth", "0.25", "sine", "440");

        SoundData sound = decoder.Decode("tone", File.ReadAllBytes(path));

        Assert.Equal(22050, sound.SampleRate);
        Assert.Equal(1, sound.Channels);
        // Ogg Vorbis is lossy, so the samples are not compared: the length may be 10 ms off, and
        // the last check rules out pure silence.
        Assert.InRange(sound.Length, 0.24f, 0.26f);
        Assert.Equal(sound.FrameCount * sound.Channels * sound.BitsPerSample / 8, sound.Samples.Length);
        Assert.Contains(sound.Samples, b => b != 0);
    }

    public static TheoryData<string, byte[]> BadSounds()
    {
        var random = new byte[400];
        new Random(7).NextBytes(random);
        // A fixed first byte, like the fixed seed, keeps the block from ever starting with the 'R'
        // of RIFF or the 'O' of OggS.
        random[0] = 0x11;
        byte[] wav = Wav(8000, 1, 16, new byte[64]);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", random },
            { "RIFF WAVE header then garbage", [.. wav[..12], .. random] },
            { "WAV with no samples", Wav(8000, 1, 16, []) },
            { "OggS then garbage", [.. "OggS"u8, .. random] },
            { "an image", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. random] },
        };
    }

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void Unreadable_data_raises_invalid_data_naming_the_sound(string what, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => decoder.Decode("se_hit", data));
        Assert.True(e.Message.Contains("se_hit", StringComparison.Ordinal), $"{what}: '{e.Message}' should name the sound");
    }

    /// <summary>
    /// Builds a 44-byte header followed by the samples. The RIFF size counts what comes after its
    /// own field, hence 36 + pcm.Length. For 22050 Hz, 2 channels and 16 bits the byte rate is
    /// 88200 and the frame size 4.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, byte[] pcm)
    {
        var file = new byte[44 + pcm.Length];
        Span<byte> f = file;
        "RIFF"u8.CopyTo(f);
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], 36 + pcm.Length);
        "WAVE"u8.CopyTo(f[8..]);
        "fmt "u8.CopyTo(f[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], (short)bits);
        "data"u8.CopyTo(f[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[40..], pcm.Length);
        pcm.CopyTo(f[44..]);
        return file;
    }
}
