/*
 * Converts preference entries to file bytes and back, without touching the disk or keeping state
 * between calls. FilePreferences passes its table to Write when saving and loads the table from
 * what Read returns. The two directions mirror each other through WriteText and ReadText and the
 * shared property names, so a change to one side needs its match on the other. Read gives all
 * entries or throws: one bad entry refuses the whole file, which FilePreferences then moves aside.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference file: UTF-8 JSON that a person can read and edit, with a format name and version and one
/// typed entry per key, for example <c>{"key": "volume", "float": 0.5}</c>. Floats that JSON cannot spell
/// are written as the strings "NaN", "Infinity" and "-Infinity". A key or text that is not well-formed
/// UTF-16 (a lone surrogate, say from a text cut in the middle of a pair) cannot pass through UTF-8, so it is
/// written as base64 of its UTF-16 code units under "keyUtf16" or "stringUtf16" and comes back unchanged.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string FormatName = "engine-preferences";
    /// <summary>
    /// Read accepts exactly this number. Raising it without teaching Read the older layout would
    /// make existing files count as damaged.
    /// </summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,

        // Keeps Japanese and other non-ASCII text readable in the file; JSON's own escapes still apply.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The block must close before the buffer is read, because disposing the writer flushes its
        // last bytes into it.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartArray("entries");
            // Sorting by character value makes the output independent of dictionary order and
            // culture, so equal values give equal files; "B" comes before "a".
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                WriteText(w, "key", key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", value.Int);
                        break;
                    case PreferenceKind.Float:
                        // WriteNumber throws on NaN and the infinities. The invariant culture
                        // spells them exactly as ReadFloat expects, where another culture could
                        // use a symbol.
                        if (float.IsFinite(value.Float))
                        {
                            w.WriteNumber("float", value.Float);
                        }
                        else
                        {
                            w.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        // Text is not null here, since PreferenceTable.Set refuses a string value
                        // without text.
                        WriteText(w, "string", value.Text!);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a file's bytes; raises <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static List<KeyValuePair<string, PreferenceValue>> Read(ReadOnlySpan<byte> file)
    {
        JsonDocument document;
        try
        {
            // Parse needs memory it can hold on to, which a span cannot give, hence the copy. The
            // default options refuse comments and trailing commas, so a hand edit that adds either
            // makes the file unreadable.
            document = JsonDocument.Parse(file.ToArray());
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not JSON ({ex.Message})");
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out JsonElement format)
                || format.ValueKind != JsonValueKind.String
                || !format.ValueEquals(FormatName))
            {
                throw new InvalidDataException($"not a preference file (no \"format\": \"{FormatName}\")");
            }

            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number, rather than returning false.
            if (!root.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v))
            {
                throw new InvalidDataException("the format version is missing");
            }

            if (v != Version)
            {
                throw new InvalidDataException($"format version {v}, this build reads version {Version}");
            }

            if (!root.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("the entry list is missing");
            }

            var entries = new List<KeyValuePair<string, PreferenceValue>>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Counts from zero, so "entry 0" in a message is the first one in the list.
            int index = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                var (key, value) = ReadEntry(entry, index);
                // Keys are compared after decoding, so "key": "a" and "keyUtf16": "YQA=" collide.
                // Without this check PreferenceTable.Load would silently keep the later value.
                if (!seen.Add(key))
                {
                    throw new InvalidDataException($"entry {index}: the key appears twice");
                }

                entries.Add(new(key, value));
                index++;
            }

            return entries;
        }
    }

    private static (string Key, PreferenceValue Value) ReadEntry(JsonElement entry, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"entry {index} is not an object");
        }

        string key = ReadText(entry, "key", index)
            ?? throw new InvalidDataException($"entry {index} has no key");
        // Counts the value properties found. An entry with only a key ends at 0 and one with both
        // "int" and "float" at 2; both are refused. Properties with other names are ignored.
        int typed = 0;
        PreferenceValue value = default;
        if (entry.TryGetProperty("int", out JsonElement i))
        {
            typed++;
            // A number such as 1.5 or 3000000000 is refused, not rounded or clipped.
            value = i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n)
                ? PreferenceValue.Of(n)
                : throw new InvalidDataException($"entry {index}: \"int\" is not a 32-bit integer");
        }

        if (entry.TryGetProperty("float", out JsonElement f))
        {
            typed++;
            value = PreferenceValue.Of(ReadFloat(f, index));
        }

        // An empty string is still a value and counts; only null means that the property is
        // absent.
        if (ReadText(entry, "string", index) is { } text)
        {
            typed++;
            value = PreferenceValue.Of(text);
        }

        return typed == 1
            ? (key, value)
            : throw new InvalidDataException($"entry {index} needs exactly one of \"int\", \"float\" or \"string\"");
    }

    private static float ReadFloat(JsonElement f, int index)
    {
        // A number too large for a float, such as 1e39, can parse as infinity, so the finite test
        // refuses it. Infinity is accepted only in its string spelling.
        if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float x) && float.IsFinite(x))
        {
            return x;
        }

        if (f.ValueKind == JsonValueKind.String)
        {
            switch (TextOf(f, "float", index))
            {
                case "NaN":
                    // NaN bits are not kept: whichever NaN was stored, this one comes back.
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw new InvalidDataException($"entry {index}: \"float\" is not a float");
    }

    private static void WriteText(Utf8JsonWriter w, string name, string text)
    {
        if (IsWellFormed(text))
        {
            w.WriteString(name, text);
        }
        else
        {
            // Two bytes per code unit, low byte first whatever the machine's byte order. A lone
            // D83D becomes the bytes 3D D8, written as "Pdg=".
            byte[] units = new byte[text.Length * 2];
            for (int c = 0; c < text.Length; c++)
            {
                units[2 * c] = (byte)text[c];
                units[(2 * c) + 1] = (byte)(text[c] >> 8);
            }

            w.WriteBase64String(name + "Utf16", units);
        }
    }

    /// <summary>
    /// Null means that neither form is present, and the caller decides whether that matters:
    /// ReadEntry requires a key but not a string. A property that is present but unusable throws
    /// instead.
    /// </summary>
    private static string? ReadText(JsonElement entry, string name, int index)
    {
        bool plain = entry.TryGetProperty(name, out JsonElement p);
        bool raw = entry.TryGetProperty(name + "Utf16", out JsonElement r);
        if (plain && raw)
        {
            throw new InvalidDataException($"entry {index} has both \"{name}\" and \"{name}Utf16\"");
        }

        if (plain)
        {
            return p.ValueKind == JsonValueKind.String
                ? TextOf(p, name, index)
                : throw new InvalidDataException($"entry {index}: \"{name}\" is not a string");
        }

        if (!raw)
        {
            return null;
        }

        // An odd byte count would leave half a code unit. Well-formed text in this form is
        // accepted too, although WriteText does not produce it.
        if (r.ValueKind != JsonValueKind.String || !r.TryGetBytesFromBase64(out byte[]? units) || units.Length % 2 != 0)
        {
            throw new InvalidDataException($"entry {index}: \"{name}Utf16\" is not base64 of UTF-16 code units");
        }

        var chars = new char[units.Length / 2];
        for (int c = 0; c < chars.Length; c++)
        {
            // Reverses WriteText: 3D | D8 << 8 gives D83D again.
            chars[c] = (char)(units[2 * c] | (units[(2 * c) + 1] << 8));
        }

        return new string(chars);
    }

    // The parser leaves a string unchecked until it is asked for: bytes that are not UTF-8, or an escaped lone
    // surrogate, surface here.
    private static string TextOf(JsonElement text, string name, int index)
    {
        try
        {
            // GetString returns null only for a JSON null, and the callers have already checked
            // that the element is a string.
            return text.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new InvalidDataException($"entry {index}: \"{name}\" is not well-formed Unicode text");
        }
    }

    private static bool IsWellFormed(string text)
    {
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            // Decodes one character at a time, using one unit or two for a surrogate pair. A lone
            // surrogate gives another status than Done, including a high one at the very end.
            // Empty text passes.
            if (Rune.DecodeFromUtf16(rest, out _, out int used) != OperationStatus.Done)
            {
                return false;
            }

            rest = rest[used..];
        }

        return true;
    }
}
