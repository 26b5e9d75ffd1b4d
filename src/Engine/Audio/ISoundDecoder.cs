namespace Engine.Audio;

/// <summary>Decoded PCM of a sound file, and the decoding itself (needs no device).</summary>
public sealed record SoundData(int SampleRate, int Channels, int BitsPerSample, int FrameCount, byte[] Samples)
{
    public float Length => SampleRate == 0 ? 0 : (float)FrameCount / SampleRate;
}

public interface ISoundDecoder
{
    /// <summary>Decodes a WAV or OGG file; raises <see cref="InvalidDataException"/> naming the problem.</summary>
    SoundData Decode(string name, ReadOnlySpan<byte> file);
}
