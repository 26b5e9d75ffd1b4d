using System.Reflection;
using System.Text.RegularExpressions;

namespace DuvizUrurary.Util;

/// <summary>
/// Finds types, methods, fields, properties and enumeration values by name at run time and calls or reads them; used
/// where an operation's presence depends on the engine version. A type is named by its full dotted name, optionally
/// preceded by a module name in square brackets ("[Engine] Engine.Host.IEngine"); without brackets the module is the
/// text before the first ".".
/// </summary>
/// <remarks>
/// Modules: "Engine" is the engine layer's core module, "DuvizUrurary" the framework's own; any other name is the
/// loaded or loadable assembly of that simple name. Lookups fail with the framework's plain error and the messages
/// below; failures of the called operation itself reach the caller unchanged.
/// </remarks>
public static partial class ReflectionUtil
{
    /// <summary>The module name of the engine layer's core, which holds the engine's application interface.</summary>
    public const string EngineModule = "Engine";

    /// <summary>The module name of the framework, whose namespaces all begin with it.</summary>
    public const string FrameworkModule = "DuvizUrurary";

    private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
    private const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;

    [GeneratedRegex(@"\[([a-zA-Z0-9_.]+)\]\s*([a-zA-Z0-9_.]+)")]
    private static partial Regex ModulePattern();

    /// <summary>Calls the static method; no result.</summary>
    public static void Invoke(string typeFullName, string methodName, params object?[]? args) =>
        Call(null, GetType(typeFullName), methodName, args);

    /// <summary>Calls the method on <paramref name="obj"/>, looked up on its run-time type; no result.</summary>
    public static void Invoke(object obj, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Call(obj, obj.GetType(), methodName, args);
    }

    /// <summary>The static method's result as <typeparamref name="T"/> (null stays null).</summary>
    /// <exception cref="InvalidCastException">The result is of another type.</exception>
    public static T? Invoke<T>(string typeFullName, string methodName, params object?[]? args) =>
        As<T>(Call(null, GetType(typeFullName), methodName, args));

    /// <summary>The result of the method on <paramref name="obj"/> as <typeparamref name="T"/> (null stays null).</summary>
    /// <exception cref="InvalidCastException">The result is of another type.</exception>
    public static T? Invoke<T>(object obj, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return As<T>(Call(obj, obj.GetType(), methodName, args));
    }

    /// <summary>The static field's value, else the static property's, as <typeparamref name="T"/>.</summary>
    public static T? GetValue<T>(string typeFullName, string fieldName) => Read<T>(null, GetType(typeFullName), fieldName);

    /// <summary>The object's field value, else its property's, as <typeparamref name="T"/>.</summary>
    public static T? GetValue<T>(object obj, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Read<T>(obj, obj.GetType(), fieldName);
    }

    /// <summary>Sets the static field, else the static property.</summary>
    public static void SetValue(string typeFullName, string fieldName, object? value) =>
        Write(null, GetType(typeFullName), fieldName, value);

    /// <summary>Sets the object's field, else its property.</summary>
    public static void SetValue(object obj, string fieldName, object? value)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Write(obj, obj.GetType(), fieldName, value);
    }

    /// <summary>The value of the enumeration type whose number is <paramref name="value"/>.</summary>
    public static object GetEnum(string typeFullName, int value)
    {
        System.Type type = GetType(typeFullName);
        if (!type.IsEnum)
        {
            throw new ArgumentException(type.FullName + " is not an enumeration", nameof(typeFullName));
        }
        return Enum.ToObject(type, value);
    }

    /// <summary>
    /// The public method of that name (text from its last "(" on is dropped, so the name may carry a parameter list).
    /// With <paramref name="args"/> its parameters must take the arguments' run-time types: the method whose parameter
    /// types equal them, else the only one whose parameters accept them. Without, the static method, else the instance one.
    /// </summary>
    public static MethodInfo GetMethod(string typeFullName, string methodName, params object?[]? args) =>
        GetMethod(GetType(typeFullName), methodName, args);

    /// <inheritdoc cref="GetMethod(string, string, object?[])"/>
    public static MethodInfo GetMethod(System.Type type, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(methodName);
        int paren = methodName.LastIndexOf('(');
        string name = paren >= 0 ? methodName[..paren] : methodName;
        MethodInfo? found = args == null ? ByName(type, name) : ByArguments(type, name, ArgumentTypes(args, type, name));
        return found ?? throw new Exception("メソッド名が見つかりません:" + type.FullName + "." + name);
    }

    /// <summary>The public static field of that name, else the public instance field.</summary>
    public static FieldInfo GetField(string typeFullName, string fieldName) => GetField(GetType(typeFullName), fieldName);

    /// <inheritdoc cref="GetField(string, string)"/>
    public static FieldInfo GetField(System.Type type, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetField(fieldName, Static) ?? type.GetField(fieldName, Instance)
            ?? throw new Exception("フィールド名が見つかりません:" + type.FullName + "." + fieldName);
    }

    /// <summary>The public static property of that name, else the public instance property.</summary>
    public static PropertyInfo GetProperty(string typeFullName, string propertyName) =>
        GetProperty(GetType(typeFullName), propertyName);

    /// <inheritdoc cref="GetProperty(string, string)"/>
    public static PropertyInfo GetProperty(System.Type type, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetProperty(propertyName, Static) ?? type.GetProperty(propertyName, Instance)
            ?? throw new Exception("プロパティ名が見つかりません:" + type.FullName + "." + propertyName);
    }

    /// <summary>
    /// The type of that name in its module. A name not found is tried again with its dots turned, from the last one
    /// back, into the nested-type separator: A.B.C, then A.B+C, then A+B+C.
    /// </summary>
    public static System.Type GetType(string typeFullName)
    {
        Assembly module = GetAssembly(typeFullName);
        Match match = ModulePattern().Match(typeFullName);
        string name = match.Success ? match.Groups[2].Value : typeFullName;
        string tried = name;
        while (true)
        {
            System.Type? type = module.GetType(tried, false);
            if (type != null)
            {
                return type;
            }
            int dot = tried.LastIndexOf('.');
            if (dot < 0)
            {
                throw new Exception("クラスが見つかりません:" + name);
            }
            tried = tried[..dot] + "+" + tried[(dot + 1)..];
        }
    }

    /// <summary>The module of a type name: the bracketed name when given, else the text before the first ".".</summary>
    public static Assembly GetAssembly(string typeFullName)
    {
        ArgumentNullException.ThrowIfNull(typeFullName);
        Match match = ModulePattern().Match(typeFullName);
        string moduleName;
        if (match.Success)
        {
            moduleName = match.Groups[1].Value;
        }
        else
        {
            int dot = typeFullName.IndexOf('.');
            if (dot < 0)
            {
                throw new Exception("DLLが見つかりません:" + typeFullName);
            }
            moduleName = typeFullName[..dot];
        }
        return FindModule(moduleName) ?? throw new Exception("DLLが見つかりません:" + moduleName);
    }

    private static Assembly? FindModule(string moduleName)
    {
        switch (moduleName)
        {
            case EngineModule:
                return typeof(Engine.Host.IEngine).Assembly;
            case FrameworkModule:
                return typeof(ReflectionUtil).Assembly;
        }
        foreach (Assembly loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(loaded.GetName().Name, moduleName, StringComparison.Ordinal))
            {
                return loaded;
            }
        }
        try
        {
            return Assembly.Load(new AssemblyName(moduleName));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }

    private static object? Call(object? target, System.Type type, string methodName, object?[]? args)
    {
        MethodInfo method = GetMethod(type, methodName, args);
        return method.Invoke(method.IsStatic ? null : target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private static T? Read<T>(object? target, System.Type type, string name)
    {
        try
        {
            return As<T>(GetField(type, name).GetValue(target));
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            // Not a readable field of that type: the property of that name answers instead.
        }
        return As<T>(GetProperty(type, name).GetValue(target));
    }

    private static void Write(object? target, System.Type type, string name, object? value)
    {
        try
        {
            GetField(type, name).SetValue(target, value);
            return;
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            // Not a writable field for that value: the property of that name takes it instead.
        }
        GetProperty(type, name).SetValue(target, value);
    }

    private static System.Type[] ArgumentTypes(object?[] args, System.Type type, string name)
    {
        var types = new System.Type[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            types[i] = args[i]?.GetType()
                ?? throw new ArgumentException($"Argument {i} for {type.FullName}.{name} is null: it has no run-time type to find the method by", nameof(args));
        }
        return types;
    }

    private static MethodInfo? ByName(System.Type type, string name) =>
        type.GetMethod(name, Static) ?? type.GetMethod(name, Instance) ?? FromInterfaces(type, i => i.GetMethod(name, Instance));

    private static MethodInfo? ByArguments(System.Type type, string name, System.Type[] wanted)
    {
        var candidates = type.GetMethods(Static | BindingFlags.Instance)
            .Concat(type.IsInterface ? [] : type.GetInterfaces().SelectMany(i => i.GetMethods(Instance)))
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition)
            .ToArray();
        MethodInfo? exact = candidates.FirstOrDefault(m => m.GetParameters().Select(p => p.ParameterType).SequenceEqual(wanted));
        if (exact != null)
        {
            return exact;
        }
        // Engine operations take interfaces (a texture) while the argument is the backend's class.
        MethodInfo[] accepting = candidates.Where(m => Accepts(m, wanted)).Distinct().ToArray();
        return accepting.Length switch
        {
            0 => null,
            1 => accepting[0],
            _ => throw new AmbiguousMatchException(
                $"{accepting.Length} methods {type.FullName}.{name} take arguments of types {string.Join(", ", wanted.Select(t => t.Name))}"),
        };
    }

    private static bool Accepts(MethodInfo method, System.Type[] wanted)
    {
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length != wanted.Length)
        {
            return false;
        }
        for (int i = 0; i < wanted.Length; i++)
        {
            if (!parameters[i].ParameterType.IsAssignableFrom(wanted[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static MethodInfo? FromInterfaces(System.Type type, Func<System.Type, MethodInfo?> find) =>
        type.IsInterface ? null : type.GetInterfaces().Select(find).FirstOrDefault(m => m != null);

    private static T? As<T>(object? value) => value is null ? default : (T)value;
}
