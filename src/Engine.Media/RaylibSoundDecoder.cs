using System.Buffers.Binary;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Media;

/// <summary>
/// WAV and OGG Vorbis decoding through raylib's wave loader, told apart by their headers. Needs no sound device.
/// </summary>
public sealed class RaylibSoundDecoder : ISoundDecoder
{
    public unsafe SoundData Decode(string name, ReadOnlySpan<byte> file)
    {
        ArgumentNullException.ThrowIfNull(name);
        string format = DetectFormat(name, file);

        // raylib believes the lengths a header claims: a cut-off file would come back as frames of stray memory.
        byte[]? corrected = null;
        if (format == "WAV")
        {
            corrected = ClampWavDataChunk(file);
            if (corrected != null)
            {
                file = corrected;
            }
        }
        else
        {
            CheckOggLength(name, file);
        }

        Wave wave;
        fixed (byte* data = file)
        fixed (byte* ext = format == "WAV" ? ".wav\0"u8 : ".ogg\0"u8)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)ext, data, file.Length);
        }

        try
        {
            // raylib's field is named for samples but counts frames (one sample per channel).
            uint frames = wave.SampleCount;
            if (wave.Data == null || frames == 0)
            {
                throw new InvalidDataException(
                    $"sound '{name}': the {format} data holds no samples (corrupt or truncated, {file.Length} bytes)");
            }

            if (wave.SampleRate == 0 || wave.Channels == 0 || wave.SampleSize is not (8 or 16 or 32))
            {
                throw new InvalidDataException(
                    $"sound '{name}': unusable {format} format ({wave.SampleRate} Hz, {wave.Channels} channels, " +
                    $"{wave.SampleSize}-bit)");
            }

            long bytes = (long)frames * wave.Channels * (wave.SampleSize / 8);
            if (bytes > Array.MaxLength || frames > int.MaxValue)
            {
                throw new InvalidDataException($"sound '{name}' is too long to decode ({frames} frames)");
            }

            byte[] samples = new ReadOnlySpan<byte>(wave.Data, (int)bytes).ToArray();
            return new SoundData((int)wave.SampleRate, (int)wave.Channels, (int)wave.SampleSize, (int)frames, samples);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// A copy of the file whose data chunk claims no more than the file holds, or null when it already does (or has
    /// no data chunk, which raylib then refuses).
    /// </summary>
    private static byte[]? ClampWavDataChunk(ReadOnlySpan<byte> file)
    {
        int at = 12;
        while (at + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            if (file.Slice(at, 4).SequenceEqual("data"u8))
            {
                int remaining = file.Length - body;
                if (size <= (uint)remaining)
                {
                    return null;
                }

                byte[] copy = file.ToArray();
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at + 4), (uint)remaining);
                return copy;
            }

            // Chunks are padded to an even length.
            long next = body + (long)size + (size & 1);
            if (next > file.Length)
            {
                return null;
            }

            at = (int)next;
        }

        return null;
    }

    // The decoder sizes its buffer from the granule position of the last page; one that no data of this size could
    // hold (Vorbis packs at most a few hundred frames a byte) is a damaged or forged file.
    private static void CheckOggLength(string name, ReadOnlySpan<byte> file)
    {
        const int MaxFramesPerByte = 4096;
        int from = Math.Max(0, file.Length - (65536 + 27));
        int last = file[from..].LastIndexOf("OggS"u8);
        if (last < 0 || from + last + 14 > file.Length)
        {
            return;
        }

        long granule = BinaryPrimitives.ReadInt64LittleEndian(file[(from + last + 6)..]);
        if (granule > (long)file.Length * MaxFramesPerByte)
        {
            throw new InvalidDataException(
                $"sound '{name}': the OGG data claims {granule} frames, more than {file.Length} bytes can hold");
        }
    }

    /// <summary>"WAV" or "OGG" by the file's header; <see cref="InvalidDataException"/> naming the sound otherwise.</summary>
    public static string DetectFormat(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file.StartsWith("RIFF"u8) && file[8..].StartsWith("WAVE"u8))
        {
            return "WAV";
        }

        if (file.Length >= 4 && file.StartsWith("OggS"u8))
        {
            return "OGG";
        }

        string what = file.IsEmpty
            ? "the data is empty"
            : $"the data is neither WAV nor OGG (it starts with {Convert.ToHexString(file[..Math.Min(8, file.Length)])})";
        throw new InvalidDataException($"sound '{name}': {what}");
    }
}
