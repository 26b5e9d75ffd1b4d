namespace TestSupport;

/// <summary>Sound files for tests: tones written by the packaged formats' own WAV writer.</summary>
public static class WaveFiles
{
    /// <summary>A 16-bit PCM WAV file of a sine tone: <paramref name="frames"/> frames at <paramref name="sampleRate"/>.</summary>
    public static byte[] Tone(int sampleRate = 8000, int channels = 1, int frames = 800, double hertz = 440)
    {
        short[] samples = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            short value = (short)(Math.Sin(2 * Math.PI * hertz * i / sampleRate) * 8000);
            for (int c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = value;
            }
        }

        return Packer.WavWriter.Write(samples, sampleRate, channels);
    }

    /// <summary>A tone lasting <paramref name="milliseconds"/> at 1000 frames a second.</summary>
    public static byte[] Lasting(int milliseconds) => Tone(sampleRate: 1000, frames: milliseconds, hertz: 100);
}
