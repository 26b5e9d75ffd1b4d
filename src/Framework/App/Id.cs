using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.App;

/// <summary>
/// A named integer identifier: it knows the class that made it, prints itself as that class's static field that
/// holds it ("CommonControl.EVT_SLEEP(2)"), compares by value only and has a byte form of its own.
/// </summary>
/// <remarks>
/// The texts of ids (keys, class names, names read from a stream) are interned, so that ids of one class and value
/// share one key text. The interning table grows for the life of the process.
/// </remarks>
public class Id : ISerializable
{
    /// <summary>The interned texts; guarded by itself.</summary>
    private static readonly HashSet<string> cache_ = new(StringComparer.Ordinal);

    /// <summary>An id with the value -1, no class and the empty key.</summary>
    public static readonly Id Empty = new(-1, null);

    /// <summary>The readable name, found on first request (or read from a stream).</summary>
    private string? name_;

    /// <summary>The class that made the id, in which its name is looked for; none when unknown.</summary>
    private readonly System.Type? type_;

    /// <summary>An id with the value -1 made by the calling class.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Id()
        : this(-1, CallingType())
    {
    }

    /// <summary>
    /// An id made by the calling class, found on the call stack; pass the class with <see cref="Id(int, System.Type)"/>
    /// where it must be known for certain.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Id(int id)
        : this(id, CallingType())
    {
    }

    /// <summary>An id of <paramref name="type"/> (none allowed).</summary>
    public Id(int id, System.Type? type)
    {
        type_ = type;
        Value = id;
        Type = Regist(type?.FullName) ?? "";
        Key = id == -1 ? "" : Regist(Type.Length != 0 ? Type + "." + id : id.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
    }

    /// <summary>The identifier; -1 means none.</summary>
    public int Value { get; set; }

    /// <summary>The qualified name of the class that made the id, or empty.</summary>
    public string Type { get; set; }

    /// <summary>Empty for the value -1; otherwise the class name and "." (when a class is known) and the value.</summary>
    public string Key { get; set; }

    /// <summary>
    /// The name of the making class's static field (public or not) that holds this very id, the last such field
    /// winning; "Unknown" when no class is known or no field holds it.
    /// </summary>
    public string Name => name_ ??= FindName();

    public static bool operator ==(Id? left, int right) => left is not null && left.Value == right;

    public static bool operator !=(Id? left, int right) => !(left == right);

    public static bool operator ==(Id? left, Id? right) =>
        left is null || right is null ? ReferenceEquals(left, right) : left.Value == right.Value;

    public static bool operator !=(Id? left, Id? right) => !(left == right);

    /// <summary>The value; none (-1) for no id.</summary>
    public static implicit operator int(Id? id) => id?.Value ?? -1;

    /// <summary>Against an int or an id, compares the values; against anything else, identity.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        int value => Value == value,
        Id other => Value == other.Value,
        _ => ReferenceEquals(this, obj),
    };

    public override int GetHashCode() => Value;

    /// <summary>The name and the value in parentheses, after the short class name and "." when the class name is qualified.</summary>
    public override string ToString()
    {
        string text = Name + "(" + Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        int dot = Type.LastIndexOf('.');
        return dot < 0 ? text : Type[(dot + 1)..] + "." + text;
    }

    /// <summary>The name, the class name and the key as strings, then the value as a big-endian int32.</summary>
    public virtual void Serialize(OutputStream os)
    {
        ArgumentNullException.ThrowIfNull(os);
        StreamUtil.WriteString(os, Name);
        StreamUtil.WriteString(os, Type);
        StreamUtil.WriteString(os, Key);
        StreamUtil.WriteInt(os, Value);
    }

    /// <summary>
    /// Reads the form of <see cref="Serialize"/>, interning its texts; the name read is kept as it is, whatever the
    /// class names now. A stream that ends early fails with <see cref="EOFException"/> and leaves this id unchanged.
    /// </summary>
    public virtual void Deserialize(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        string? name = StreamUtil.ReadString(stream);
        string? type = StreamUtil.ReadString(stream);
        string? key = StreamUtil.ReadString(stream);
        int value = StreamUtil.ReadInt(stream);
        name_ = Regist(name);
        Type = Regist(type) ?? "";
        Key = Regist(key) ?? "";
        Value = value;
    }

    /// <summary>Interning: null gives null; an equal text met before is returned instead of <paramref name="s"/>; otherwise <paramref name="s"/> is kept and returned.</summary>
    public static string? Regist(string? s)
    {
        if (s == null)
        {
            return null;
        }
        lock (cache_)
        {
            if (cache_.TryGetValue(s, out string? known))
            {
                return known;
            }
            cache_.Add(s);
            return s;
        }
    }

    private string FindName()
    {
        const string unknown = "Unknown";
        if (type_ == null || type_.ContainsGenericParameters)
        {
            return unknown;
        }
        string? found = null;
        foreach (FieldInfo field in type_.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (!field.IsLiteral && field.FieldType.IsAssignableFrom(typeof(Id)) && ReferenceEquals(field.GetValue(null), this))
            {
                found = field.Name;
            }
        }
        return found ?? unknown;
    }

    /// <summary>
    /// The class whose code called the constructor: the first frame above the constructors of ids, with
    /// compiler-made classes (closures, iterators) taken as the class they were made for.
    /// </summary>
    private static System.Type? CallingType()
    {
        foreach (StackFrame frame in new StackTrace(1, false).GetFrames())
        {
            MethodBase? method = frame.GetMethod();
            System.Type? type = method?.DeclaringType;
            if (type == null || (method is ConstructorInfo { IsStatic: false } && typeof(Id).IsAssignableFrom(type)))
            {
                // The constructors of ids themselves, a derived id's included.
                continue;
            }
            while (type != null && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                type = type.DeclaringType;
            }
            if (type != null)
            {
                return type;
            }
        }
        return null;
    }
}
