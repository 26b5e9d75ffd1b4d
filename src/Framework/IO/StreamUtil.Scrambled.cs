/*
 * Carries scrambled numbers and texts through the typed stream forms. ScrambledKindOf turns a type
 * into a ValueKind, and WriteScrambled and ReadScrambled switch on that kind, so a new scrambled
 * type needs a matching entry in all three. The bytes hold no mark of scrambling or type, so a
 * reader must ask for the kind that was written, or one with the same plain form. The public
 * WriteString overloads have lowered priority so that a bare null argument binds to the plain
 * string form instead of being ambiguous.
 */
using System.Runtime.CompilerServices;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace DuvizUrurary.IO;

// The scrambled values in the typed forms: always their plain values. The scrambled numbers of the Secure family are
// objects that must be present; the X numbers are plain values; both text kinds have the absent form of a string.
public static partial class StreamUtil
{
    /// <summary>The plain text of <paramref name="text"/> as <see cref="WriteString(OutputStream, string)"/> writes it; −1 when absent.</summary>
    [OverloadResolutionPriority(-1)]
    public static void WriteString(OutputStream os, SecureString? text) => WriteString(os, text?.Get());

    /// <summary>The plain text of <paramref name="text"/> as <see cref="WriteString(OutputStream, string)"/> writes it; −1 when absent.</summary>
    [OverloadResolutionPriority(-1)]
    public static void WriteString(OutputStream os, XString? text) => WriteString(os, text?.Value);

    /// <summary>
    /// Compares exact types, so a type derived from or wrapping one of these does not match.
    /// </summary>
    private static ValueKind ScrambledKindOf(Type t)
    {
        if (t == typeof(SecureByte))
        {
            return ValueKind.SecureByte;
        }
        if (t == typeof(SecureShort))
        {
            return ValueKind.SecureShort;
        }
        if (t == typeof(SecureInt))
        {
            return ValueKind.SecureInt;
        }
        if (t == typeof(SecureLong))
        {
            return ValueKind.SecureLong;
        }
        if (t == typeof(SecureString))
        {
            return ValueKind.SecureString;
        }
        if (t == typeof(XByte))
        {
            return ValueKind.XByte;
        }
        if (t == typeof(XShort))
        {
            return ValueKind.XShort;
        }
        if (t == typeof(XInt))
        {
            return ValueKind.XInt;
        }
        if (t == typeof(XLong))
        {
            return ValueKind.XLong;
        }
        if (t == typeof(XString))
        {
            return ValueKind.XString;
        }
        // An unknown type is an answer here, not an error; passing this kind on to WriteScrambled
        // or ReadScrambled throws.
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Unwraps the value first and hands the plain result to the ordinary writer. A SecureInt of
    /// 300 goes out through WriteInt as 00 00 01 2C, just as a plain int would.
    /// </summary>
    private static void WriteScrambled(OutputStream os, object? value, ValueKind kind, Type type)
    {
        switch (kind)
        {
            case ValueKind.SecureByte:
                WriteByte(os, Present<SecureByte>(value, type).Get());
                break;
            case ValueKind.SecureShort:
                WriteShort(os, Present<SecureShort>(value, type).Get());
                break;
            case ValueKind.SecureInt:
                WriteInt(os, Present<SecureInt>(value, type).Get());
                break;
            case ValueKind.SecureLong:
                WriteLong(os, Present<SecureLong>(value, type).Get());
                break;
            // Text skips Present because null is legal here: the cast lets null through, and
            // WriteString then writes the length −1.
            case ValueKind.SecureString:
                WriteString(os, ((SecureString?)value)?.Get());
                break;
            case ValueKind.XByte:
                WriteByte(os, Present<XByte>(value, type).Value);
                break;
            case ValueKind.XShort:
                WriteShort(os, Present<XShort>(value, type).Value);
                break;
            case ValueKind.XInt:
                WriteInt(os, Present<XInt>(value, type).Value);
                break;
            case ValueKind.XLong:
                WriteLong(os, Present<XLong>(value, type).Value);
                break;
            case ValueKind.XString:
                WriteString(os, ((XString?)value)?.Value);
                break;
            // Nothing has been written when this throws, so the stream is still at the position it
            // had before the call.
            default:
                throw new ArgumentException($"{type.FullName} is not a scrambled value", nameof(type));
        }
    }

    /// <summary>
    /// Each arm must use the reader that pairs with the writer in WriteScrambled, since a different
    /// width would shift everything read after it. Numbers are wrapped in a new instance, while
    /// texts go through ValueOf, which takes whatever ReadString gives.
    /// </summary>
    private static object? ReadScrambled(InputStream stream, ValueKind kind) => kind switch
    {
        ValueKind.SecureByte => new SecureByte(ReadByte(stream)),
        ValueKind.SecureShort => new SecureShort(ReadShort(stream)),
        ValueKind.SecureInt => new SecureInt(ReadInt(stream)),
        ValueKind.SecureLong => new SecureLong(ReadLong(stream)),
        ValueKind.SecureString => SecureString.ValueOf(ReadString(stream)),
        ValueKind.XByte => new XByte(ReadByte(stream)),
        ValueKind.XShort => new XShort(ReadShort(stream)),
        ValueKind.XInt => new XInt(ReadInt(stream)),
        ValueKind.XLong => new XLong(ReadLong(stream)),
        ValueKind.XString => XString.ValueOf(ReadString(stream)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a scrambled kind"),
    };
}
