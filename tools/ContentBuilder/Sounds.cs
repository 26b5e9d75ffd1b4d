using System.Globalization;
using System.Text;
using Packer;

namespace ContentBuilder;

/// <summary>
/// The game's sounds, synthesized from "content/sounds.tsv" into the loose folder "sound/": the list "snd.txt"
/// (one "N TAB sNN.ogg" line per id, as the list reader takes only ".ogg" lines; the player finds the clip by its
/// path without extension and the decoder tells WAV by its header) and one 16-bit mono PCM WAV per id.
/// Effects are short tones or noise bursts; jingles are a few notes ending in silence; music is whole bars of a
/// melody over a bass whose every note starts and ends at zero, so that the loop's first and last samples meet.
/// </summary>
public static class Sounds
{
    public const string Source = "sounds.tsv";
    public const string Folder = "sound";
    public const string List = "sound/snd.txt";
    public const int SampleRate = 22050;

    /// <summary>The length, in seconds, of the silence every jingle ends in.</summary>
    public const double JingleTail = 0.25;

    private static readonly int[] Scale = [0, 2, 4, 7, 9, 12, 14, 16];

    public enum Kind
    {
        Effect,
        Jingle,
        Music,
    }

    public sealed record Sound(int Id, Kind Kind, double Seconds, int Note, string Name);

    /// <summary>The sounds of the source, checked: every id from 0 up, each length within its kind's range.</summary>
    public static List<Sound> Read(string contentFolder)
    {
        SourceFile source = SourceFile.Read(contentFolder, Source);
        var sounds = new List<Sound>();
        foreach ((int line, string row) in source.Rows.Skip(1))
        {
            string where = SourceFile.RowName(line);
            string[] c = row.Split('\t');
            if (c.Length != 5)
            {
                throw new ContentException(Source, where, $"has {c.Length} cells where 5 are needed");
            }
            if (!int.TryParse(c[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id != sounds.Count)
            {
                throw new ContentException(Source, where, $"the id must be {sounds.Count}: sound ids run from 0 without a gap");
            }
            Kind kind = c[1] switch
            {
                "effect" => Kind.Effect,
                "jingle" => Kind.Jingle,
                "music" => Kind.Music,
                _ => throw new ContentException(Source, where, $"the kind \"{c[1]}\" is not effect, jingle or music"),
            };
            if (!double.TryParse(c[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                || !int.TryParse(c[3], NumberStyles.None, CultureInfo.InvariantCulture, out int note) || note > 108)
            {
                throw new ContentException(Source, where, "the length or the note is not a number");
            }
            (double min, double max) = Range(kind);
            if (seconds < min || seconds > max)
            {
                throw new ContentException(Source, where, $"a {c[1]} lasts {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} s");
            }
            sounds.Add(new Sound(id, kind, seconds, note, c[4]));
        }
        return sounds;
    }

    /// <summary>The shortest and longest length of a kind, in seconds.</summary>
    public static (double Min, double Max) Range(Kind kind) => kind switch
    {
        Kind.Effect => (0.05, 0.6),
        Kind.Jingle => (1.5, 3),
        _ => (8, 16),
    };

    /// <summary>Adds the list and every clip to <paramref name="files"/>, drawing from <paramref name="random"/> in id order.</summary>
    public static void Make(string contentFolder, Random random, IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(files);
        List<Sound> sounds = Read(contentFolder);
        var list = new StringBuilder();
        foreach (Sound s in sounds)
        {
            string name = "s" + s.Id.ToString("00", CultureInfo.InvariantCulture);
            list.Append(CultureInfo.InvariantCulture, $"{s.Id}\t{name}.ogg");
            if (s.Id < sounds.Count - 1)
            {
                list.Append('\n');
            }
            files[$"{Folder}/{name}.wav"] = WavWriter.Write(Samples(s, random), SampleRate);
        }
        files[List] = Encoding.UTF8.GetBytes(list.ToString());
    }

    /// <summary>The samples of one sound.</summary>
    public static short[] Samples(Sound sound, Random random)
    {
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(random);
        int n = (int)Math.Round(sound.Seconds * SampleRate);
        var mix = new double[n];
        switch (sound.Kind)
        {
            case Kind.Effect:
                Effect(mix, sound.Note, random);
                break;
            case Kind.Jingle:
                int tail = (int)(JingleTail * SampleRate);
                Notes(mix.AsSpan(0, n - tail), sound.Note, random.Next(4, 7), random, 0.5);
                break;
            default:
                int beats = 4 * Math.Max(1, (int)Math.Round(sound.Seconds * 2 / 4));
                Notes(mix, sound.Note, beats, random, 0.35);
                Notes(mix, sound.Note - 12, beats / 2, random, 0.25);
                break;
        }
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            samples[i] = (short)Math.Round(Math.Clamp(mix[i], -1, 1) * 30000);
        }
        return samples;
    }

    // A tone that slides from the note, or a noise burst, under a falling envelope that reaches zero at the end.
    private static void Effect(double[] mix, int note, Random random)
    {
        bool noise = random.Next(3) == 0;
        double from = Frequency(note);
        double to = from * (0.5 + random.NextDouble());
        double phase = 0;
        int n = mix.Length;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / (n - 1);
            double envelope = (1 - t) * (1 - t) * Math.Min(1, i / 40.0);
            phase += 2 * Math.PI * (from + ((to - from) * t)) / SampleRate;
            double wave = noise ? (random.NextDouble() * 2) - 1 : Math.Sin(phase) + (0.3 * Math.Sin(3 * phase));
            mix[i] += 0.6 * envelope * wave;
        }
    }

    // Equal notes filling the span, each a tone of the scale under a half-sine window that is zero at both ends.
    private static void Notes(Span<double> mix, int root, int count, Random random, double level)
    {
        int length = mix.Length / count;
        for (int k = 0; k < count; k++)
        {
            double frequency = Frequency(root + Scale[random.Next(Scale.Length)]);
            int start = k * length;
            int end = k == count - 1 ? mix.Length : start + length;
            int span = end - start - 1;
            for (int i = 0; i <= span; i++)
            {
                double window = Math.Sin(Math.PI * i / span);
                double phase = 2 * Math.PI * frequency * i / SampleRate;
                mix[start + i] += level * window * (Math.Sin(phase) + (0.25 * Math.Sin(2 * phase)));
            }
        }
    }

    private static double Frequency(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
