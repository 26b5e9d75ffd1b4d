using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using DuvizUrurary.Resource;

namespace DuvizUrurary.Util;

/// <summary>
/// Records the values of fields and puts them back later, so that classes and objects return to the state they had
/// when recorded (for instance to start the game's module again inside the same process). Scopes: the static fields
/// of one type, the static fields of every type of the game's module, the instance fields of one object.
/// </summary>
/// <remarks>
/// <para>
/// Recorded kinds: byte, sbyte, bool, short, ushort, int, uint, long, ulong, float, double, string and
/// one-dimensional arrays of each (arrays are copied when recorded and handed out as fresh copies when restored). A
/// field of any other reference type is recorded only while it holds null. Read-only and constant fields, characters,
/// enumerations, structures and fields of other reference types holding an object are left alone.
/// </para>
/// <para>A record is never removed. Recorded objects stay referenced. One thread at a time (the main thread).</para>
/// </remarks>
public static class FieldInitializer
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly HashSet<Type> Kinds =
    [
        typeof(byte), typeof(sbyte), typeof(bool), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(string),
        typeof(byte[]), typeof(sbyte[]), typeof(bool[]), typeof(short[]), typeof(ushort[]), typeof(int[]),
        typeof(uint[]), typeof(long[]), typeof(ulong[]), typeof(float[]), typeof(double[]), typeof(string[]),
    ];

    private static readonly Dictionary<Type, Data[]> staticFields_ = [];
    private static readonly Dictionary<object, Data[]> instanceFields_ = new(ReferenceEqualityComparer.Instance);
    private static bool backupAssembly_;

    /// <summary>One recorded field: its name, its type and the value when recorded (an array copied).</summary>
    public sealed class Data
    {
        internal Data(string name, Type type, object? value)
        {
            name_ = name;
            type_ = type;
            value_ = value;
        }

        internal readonly string name_;
        internal readonly Type type_;
        internal readonly object? value_;

        public string Name => name_;

        public Type Type => type_;

        /// <summary>The recorded value (an array as recorded; restoring hands out a copy).</summary>
        public object? Value => value_ is Array a ? a.Clone() : value_;
    }

    // ---- the three scopes ----

    /// <summary>Restores the object's record when it has one, else records it; nothing for null.</summary>
    public static void Execute(object? obj)
    {
        if (obj == null)
        {
            return;
        }
        if (obj is Type type)
        {
            Execute(type);
            return;
        }
        if (IsBackupFields(obj))
        {
            RestoreFields(obj);
        }
        else
        {
            BackupFields(obj);
        }
    }

    /// <summary>Restores the type's static record when it has one, else records it.</summary>
    public static void Execute(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsBackupFields(type))
        {
            RestoreFields(type);
        }
        else
        {
            BackupFields(type);
        }
    }

    /// <summary>Restores every type of the game's module when it has been recorded as a whole, else records it.</summary>
    public static void ExecuteAll()
    {
        if (backupAssembly_)
        {
            RestoreAllFields();
        }
        else
        {
            BackupAllFields();
        }
    }

    /// <summary>Records the object's instance fields (public and non-public), replacing an older record; nothing for null.</summary>
    public static void BackupFields(object? obj)
    {
        if (obj == null)
        {
            return;
        }
        if (obj is Type type)
        {
            BackupFields(type);
            return;
        }
        instanceFields_[obj] = Record(obj.GetType().GetFields(InstanceFields), obj);
    }

    /// <summary>Records the type's static fields (public and non-public), replacing an older record.</summary>
    public static void BackupFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
        {
            // An open generic type has no static fields of its own to read.
            return;
        }
        staticFields_[type] = Record(type.GetFields(StaticFields), null);
    }

    /// <summary>Records every type of the game's module (<see cref="IApplication.GetEntryAssembly"/>) and marks the module recorded.</summary>
    public static void BackupAllFields()
    {
        foreach (Type type in ModuleTypes())
        {
            BackupFields(type);
        }
        backupAssembly_ = true;
    }

    /// <summary>Restores the object's record; nothing without one.</summary>
    public static void RestoreFields(object? obj)
    {
        if (obj == null)
        {
            return;
        }
        if (obj is Type type)
        {
            RestoreFields(type);
            return;
        }
        if (instanceFields_.TryGetValue(obj, out Data[]? record))
        {
            Restore(obj.GetType(), obj.GetType().GetFields(InstanceFields), obj, record);
        }
    }

    /// <summary>Restores the type's static record; nothing without one.</summary>
    public static void RestoreFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (staticFields_.TryGetValue(type, out Data[]? record))
        {
            Restore(type, type.GetFields(StaticFields), null, record);
        }
    }

    /// <summary>Restores every type of the game's module.</summary>
    public static void RestoreAllFields()
    {
        foreach (Type type in ModuleTypes())
        {
            RestoreFields(type);
        }
    }

    /// <summary>Whether the object (or type) has a record; false for null.</summary>
    public static bool IsBackupFields(object? obj) => obj switch
    {
        null => false,
        Type type => IsBackupFields(type),
        _ => instanceFields_.ContainsKey(obj),
    };

    /// <summary>Whether the type has a static record.</summary>
    public static bool IsBackupFields(Type? type) => type != null && staticFields_.ContainsKey(type);

    /// <summary>Whether the game's module has been recorded as a whole.</summary>
    public static bool IsBackupAllFields() => backupAssembly_;

    // ---- recording and restoring ----

    private static Data[] Record(FieldInfo[] fields, object? owner)
    {
        var record = new List<Data>();
        foreach (FieldInfo f in fields)
        {
            if (f.IsInitOnly || f.IsLiteral)
            {
                continue;
            }
            if (MakeValue(f, owner) is { } data)
            {
                record.Add(data);
            }
        }
        return [.. record];
    }

    /// <summary>The record entry of one field, or null when the field is not of a recorded kind.</summary>
    private static Data? MakeValue(FieldInfo f, object? owner)
    {
        Type type = f.FieldType;
        object? value = f.GetValue(owner);
        if (Kinds.Contains(type))
        {
            return new Data(f.Name, type, value is Array a ? a.Clone() : value);
        }
        if (!type.IsValueType && value == null && !type.IsPointer && !type.IsByRefLike)
        {
            return new Data(f.Name, type, null);
        }
        return null;
    }

    private static void Restore(Type type, FieldInfo[] fields, object? owner, Data[] record)
    {
        var lines = new List<string>();
        foreach (FieldInfo f in fields)
        {
            if (f.IsInitOnly || f.IsLiteral)
            {
                continue;
            }
            foreach (Data d in record)
            {
                if (d.name_ != f.Name)
                {
                    continue;
                }
                object? current = f.GetValue(owner);
                if (Compare(current, d.value_))
                {
                    continue;
                }
                lines.Add(Line(f, current, d.value_));
                SetBack(f, owner, current, d.value_);
            }
        }
        if (lines.Count > 0)
        {
            Log.Info(
                "[RESTORE FIELDS]  " + type.Name + " (" + lines.Count.ToString(CultureInfo.InvariantCulture) + ")\n"
                + string.Join("\n", lines));
        }
    }

    private static void SetBack(FieldInfo f, object? owner, object? current, object? recorded)
    {
        if (recorded == null)
        {
            if (current is ResourceManager res && typeof(ResourceManager).IsAssignableFrom(f.FieldType))
            {
                res.Dispose();
            }
            f.SetValue(owner, null);
        }
        else if (recorded is Array a)
        {
            f.SetValue(owner, a.Clone());
        }
        else
        {
            f.SetValue(owner, recorded);
        }
    }

    /// <summary>
    /// Equality of a live value and a recorded one: integers by their bits, floats numerically (NaN never equal),
    /// strings ordinally, arrays by length and element; null equals only null.
    /// </summary>
    private static bool Compare(object? a, object? b)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }
        switch (a)
        {
            case float fa when b is float fb:
                return fa == fb;
            case double da when b is double db:
                return da == db;
            case string sa when b is string sb:
                return string.Equals(sa, sb, StringComparison.Ordinal);
            case Array aa when b is Array ab:
                if (aa.Length != ab.Length || aa.GetType() != ab.GetType())
                {
                    return false;
                }
                for (int i = 0; i < aa.Length; i++)
                {
                    if (!Compare(aa.GetValue(i), ab.GetValue(i)))
                    {
                        return false;
                    }
                }
                return true;
            default:
                return a.GetType() == b.GetType() && a.Equals(b);
        }
    }

    private static string Line(FieldInfo f, object? current, object? recorded)
    {
        string head = StringUtil.FormatString(f.FieldType.Name, 15, ' ', true) + " : " + StringUtil.FormatString(f.Name, 20, ' ', true);
        if (f.FieldType.IsArray)
        {
            return head + " ( " + Text(recorded) + " )";
        }
        return head + " ( " + Text(current) + " ⇒ " + Text(recorded) + " )";
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    private static IEnumerable<Type> ModuleTypes()
    {
        Assembly? module = IApplication.GetEntryAssembly();
        if (module == null)
        {
            return [];
        }
        Type?[] types;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        return types.OfType<Type>().Where(t => !t.ContainsGenericParameters && !IsCompilerMade(t));
    }

    // The compiler's closure and state-machine classes hold no state of the game's own.
    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    /// <summary>Forgets every record.</summary>
    internal static void ResetForTests()
    {
        staticFields_.Clear();
        instanceFields_.Clear();
        backupAssembly_ = false;
    }
}
