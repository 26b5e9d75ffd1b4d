namespace TestSupport;

/// <summary>Sound files for tests, written byte by byte so that no encoder is needed.</summary>
public static class WaveFiles
{
    /// <summary>A 16-bit PCM WAV file of a sine tone: <paramref name="frames"/> frames at <paramref name="sampleRate"/>.</summary>
    public static byte[] Tone(int sampleRate = 8000, int channels = 1, int frames = 800, double hertz = 440)
    {
        int dataBytes = frames * channels * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            short value = (short)(Math.Sin(2 * Math.PI * hertz * i / sampleRate) * 8000);
            for (int c = 0; c < channels; c++)
            {
                w.Write(value);
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A tone lasting <paramref name="milliseconds"/> at 1000 frames a second.</summary>
    public static byte[] Lasting(int milliseconds) => Tone(sampleRate: 1000, frames: milliseconds, hertz: 100);
}
