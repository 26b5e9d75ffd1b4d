using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;

namespace Game.Account;

/// <summary>
/// Reading the friend server's replies: UTF-8 text (a leading byte-order mark skipped), records separated by ",",
/// fields by "|", each trimmed of characters up to U+0020 with empty fields kept in place. Each record form is a table
/// of its fields and their kinds; a record is read against its table in one place, so the three forms check alike.
/// </summary>
public static class FriendReply
{
    /// <summary>How a field is read: kept as text, URL-decoded as a name, or parsed as an int32 or an int64.</summary>
    public enum Kind
    {
        Text,
        Name,
        Int,
        Long,
    }

    /// <summary>A list record: friend id, name, state, minute, updated.</summary>
    public static readonly (string Field, Kind Type)[] ListRecord =
    [
        ("friend id", Kind.Text), ("name", Kind.Name), ("state", Kind.Int), ("minute", Kind.Int), ("updated", Kind.Int),
    ];

    /// <summary>A player record: friend id, name, rank, character, level, skill, abilities, last login.</summary>
    public static readonly (string Field, Kind Type)[] PlayerRecord =
    [
        ("friend id", Kind.Text), ("name", Kind.Name), ("rank", Kind.Int), ("character", Kind.Int), ("level", Kind.Int),
        ("skill", Kind.Int), ("abilities", Kind.Text), ("last login", Kind.Long),
    ];

    /// <summary>An encounter record: the player record's first seven fields, the two dates, the two taken markers, the last login.</summary>
    public static readonly (string Field, Kind Type)[] EncounterRecord =
    [
        ("friend id", Kind.Text), ("name", Kind.Name), ("rank", Kind.Int), ("character", Kind.Int), ("level", Kind.Int),
        ("skill", Kind.Int), ("abilities", Kind.Text), ("join date", Kind.Long), ("battle date", Kind.Long),
        ("join taken", Kind.Int), ("battle taken", Kind.Int), ("last login", Kind.Long),
    ];

    /// <summary>The backspace mark that ends every nickname and keeps it untranslated.</summary>
    public const char NameMark = '\b';

    /// <summary>The records of a reply, each as its trimmed fields; none for an absent or empty reply.</summary>
    public static List<string[]> Split(byte[]? reply)
    {
        var records = new List<string[]>();
        if (reply is null || reply.Length == 0)
        {
            return records;
        }
        ReadOnlySpan<byte> bytes = reply;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        string text = Trim(Encoding.UTF8.GetString(bytes));
        if (text.Length == 0)
        {
            return records;
        }
        foreach (string record in text.Split(','))
        {
            records.Add(SplitFields(record));
        }
        return records;
    }

    /// <summary>One record's fields, split at "|" and trimmed; empty fields stay in place.</summary>
    public static string[] SplitFields(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string[] fields = Trim(record).Split('|');
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i] = Trim(fields[i]);
        }
        return fields;
    }

    /// <summary>
    /// The values of a record read against its form: text as text, a name URL-decoded with the backspace mark, numbers
    /// as int or long. With <paramref name="whole"/> a record shorter than its form fails; without, only the fields it
    /// has are read (the rest of the result stays null). Fields past the form are ignored.
    /// </summary>
    /// <exception cref="FormatException">The record is too short, or a number or a name does not read.</exception>
    public static object?[] Read(string[] fields, (string Field, Kind Type)[] form, bool whole)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(form);
        if (whole && fields.Length < form.Length)
        {
            throw new FormatException("a friend record of " + fields.Length + " fields where " + form.Length + " are due");
        }
        var values = new object?[form.Length];
        for (int i = 0; i < form.Length && i < fields.Length; i++)
        {
            string f = fields[i];
            values[i] = form[i].Type switch
            {
                Kind.Int => int.TryParse(f, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                    ? n : throw BadField(form[i].Field, f),
                Kind.Long => long.TryParse(f, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)
                    ? l : throw BadField(form[i].Field, f),
                Kind.Name => Marked(Decode(form[i].Field, f)),
                _ => f,
            };
        }
        return values;
    }

    /// <summary>Every record of the script's reply read whole against its form.</summary>
    /// <exception cref="FormatException">A record does not read; the message names the script and the field.</exception>
    public static List<object?[]> ReadAll(string script, byte[]? reply, (string Field, Kind Type)[] form) => Reading(script, () =>
    {
        var result = new List<object?[]>();
        foreach (string[] fields in Split(reply))
        {
            result.Add(Read(fields, form, true));
        }
        return result;
    });

    /// <summary>
    /// Runs the reading of the script's reply; a record that does not read fails with the script's name before the
    /// field's, so that the error says which request brought it.
    /// </summary>
    public static T Reading<T>(string script, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            return read();
        }
        catch (FormatException e)
        {
            throw new FormatException(script + ": " + e.Message, e);
        }
    }

    /// <summary>The name with the backspace mark at its end exactly once.</summary>
    public static string Marked(string? name)
    {
        name ??= "";
        return name.EndsWith(NameMark) ? name : name + NameMark;
    }

    /// <summary>The text without characters up to U+0020 at either end.</summary>
    public static string Trim(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int start = 0;
        int end = text.Length;
        while (start < end && text[start] <= ' ')
        {
            start++;
        }
        while (end > start && text[end - 1] <= ' ')
        {
            end--;
        }
        return text[start..end];
    }

    private static string Decode(string field, string text)
    {
        try
        {
            return URLDecoder.Decode(text, "UTF-8");
        }
        catch (FormatException e)
        {
            throw new FormatException("the friend record's " + field + " is not URL-encoded: " + e.Message, e);
        }
    }

    private static FormatException BadField(string field, string text) =>
        new("the friend record's " + field + " \"" + text + "\" is not a number");
}
