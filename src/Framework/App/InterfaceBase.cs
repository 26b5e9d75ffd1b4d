using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.App;

/// <summary>
/// The base of framework components that live on the scene as single, named objects: a component of type
/// <typeparamref name="T"/> is found or created on a scene object named after it (under the framework object
/// <see cref="IApplication.FrameworkObjectName"/> for the framework's own), takes its settings from the packaged text
/// "SerializedObjects/" + class name, and pushes the values of its fields marked <see cref="ZorviFrameworkFieldAttribute"/>
/// into its properties of the same name, at creation or at start. Main thread only.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class InterfaceBase<T> : Behaviour
    where T : InterfaceBase<T>, new()
{
    /// <summary>The folder of the packaged settings texts.</summary>
    public const string SettingsFolder = "SerializedObjects/";

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Regex FrameworkName = new("Zorvi([a-zA-Z0-9]+)Interface", RegexOptions.CultureInvariant);

    private static readonly Regex RectPattern = new(
        @"x\s*:\s*([0-9.]+).*y\s*:\s*([0-9.]+).*width\s*:\s*([0-9.]+).*height\s*:\s*([0-9.]+)", RegexOptions.CultureInvariant);

    private bool initialized_;
    private List<ZorviFrameworkFieldAccessor> fieldAccessors_ = [];

    /// <summary>
    /// The scene object's name: the class name of <typeparamref name="T"/>, or, for a name of the form "Zorvi" + X +
    /// "Interface", X alone.
    /// </summary>
    public static string Name
    {
        get
        {
            string name = typeof(T).Name;
            Match match = FrameworkName.Match(name);
            return match.Success ? match.Groups[1].Value : name;
        }
    }

    /// <summary>The application component.</summary>
    public static IApplication? App => IApplication.GetCurrentApp();

    /// <summary>
    /// The scene object of the component, made with a new component when there is none, or given a component when it
    /// has no live one (which then loads its settings at once).
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application with a scene.</exception>
    public static SceneObject Instantiate()
    {
        Scene scene = Scene();
        SceneObject? framework = null;
        if ((typeof(T).AssemblyQualifiedName ?? "").Contains("framework", StringComparison.OrdinalIgnoreCase))
        {
            framework = scene.FindOrCreate(IApplication.FrameworkObjectName);
        }

        if (scene.Find(Name) is not { } found)
        {
            SceneObject made = scene.Create(Name, framework);
            made.AddBehaviour<T>();
            return made;
        }

        if (found.Behaviours.Any(b => !b.IsDestroyed))
        {
            return found;
        }

        T added = found.AddBehaviour<T>();
        MethodInfo? load = typeof(T).GetMethod(nameof(LoadSerializedObjects), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        load?.Invoke(added, BindingFlags.DoNotWrapExceptions, null, null, null);
        return found;
    }

    /// <summary>Whether a scene object named <see cref="Name"/> exists.</summary>
    public static bool Exist() => App?.Engine?.Scene.Find(Name) != null;

    /// <summary>The component on the scene object named <see cref="Name"/>, or null.</summary>
    public static T? GetInstance() => App?.Engine?.Scene.Find(Name)?.GetBehaviour<T>();

    private static Scene Scene() =>
        App?.Engine?.Scene ?? throw new InvalidOperationException(typeof(T).Name + " lives on the scene of a running application, and there is none");

    /// <summary>The creation step, once: outside a developer build the settings are loaded, then <see cref="Init"/>.</summary>
    public void OnCreate()
    {
        if (initialized_)
        {
            return;
        }
        initialized_ = true;
        if (!Config.ENGINE_EDITOR)
        {
            LoadSerializedObjects();
        }
        Init();
    }

    /// <summary>Pushes the fields applied at creation.</summary>
    public virtual void Init() => InitField(true);

    /// <summary>The start step: the settings when the creation step never ran, then the fields applied at start.</summary>
    protected override void Start()
    {
        if (!initialized_)
        {
            LoadSerializedObjects();
        }
        InitField(false);
    }

    /// <summary>
    /// Applies the packaged settings text, a line "name = value" at a time to the non-public instance field of that
    /// name; a line that cannot be applied is logged and the next one is read. Nothing without the text.
    /// </summary>
    public void LoadSerializedObjects()
    {
        string? text = LoadSettingsText();
        if (text == null)
        {
            return;
        }
        foreach (string line in text.Split('\n'))
        {
            if (line.Trim().Length == 0)
            {
                continue;
            }
            try
            {
                ApplySetting(line);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("[" + GetType().Name + ".LoadSerializedObjects] " + line.Trim() + " : " + e.Message);
            }
        }
    }

    /// <summary>The accessors the component registers in <see cref="OnInitFieldAccessor"/>, made afresh.</summary>
    public ZorviFrameworkFieldAccessor[] GetFieldAccessor()
    {
        fieldAccessors_ = [];
        OnInitFieldAccessor();
        return [.. fieldAccessors_];
    }

    /// <summary>Registers the component's accessors with <see cref="Add"/>; none in the base.</summary>
    protected virtual void OnInitFieldAccessor()
    {
    }

    /// <summary>Appends an accessor for <paramref name="fieldName"/>.</summary>
    protected void Add(string fieldName, Func<object?>? getter, Action<object?>? setter) =>
        fieldAccessors_.Add(new ZorviFrameworkFieldAccessor(fieldName, getter, setter));

    /// <summary>The settings text of the component's class; null when it is not packaged or not text.</summary>
    protected virtual string? LoadSettingsText()
    {
        string path = SettingsFolder + GetType().Name + ".txt";
        if (!AssetReader.Exist(path) || AssetReader.GetData(path) is not { } bytes)
        {
            return null;
        }
        try
        {
            return new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
    }

    private void ApplySetting(string line)
    {
        int equals = line.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0)
        {
            throw new FormatException("no \"=\"");
        }
        string name = line[..equals].Trim();
        string value = line[(equals + 1)..].Trim();
        FieldInfo field = FindField(name, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(GetType().Name, name);
        field.SetValue(this, Convert(field.FieldType, value));
    }

    private FieldInfo? FindField(string name, BindingFlags flags)
    {
        for (Type? type = GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            if (type.GetField(name, flags | BindingFlags.DeclaredOnly) is { } field)
            {
                return field;
            }
        }
        return null;
    }

    private static object Convert(Type type, string value)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (type == typeof(int))
        {
            return int.Parse(value, NumberStyles.Integer, inv);
        }
        if (type == typeof(long))
        {
            return long.Parse(value, NumberStyles.Integer, inv);
        }
        if (type == typeof(float))
        {
            return float.Parse(value, NumberStyles.Float, inv);
        }
        if (type == typeof(double))
        {
            return double.Parse(value, NumberStyles.Float, inv);
        }
        if (type == typeof(bool))
        {
            return bool.Parse(value);
        }
        if (type == typeof(string))
        {
            return value;
        }
        if (type == typeof(Engine.Rendering.RectF) || type == typeof(Types.RectF))
        {
            Match m = RectPattern.Match(value);
            if (!m.Success)
            {
                throw new FormatException("not a rectangle: " + value);
            }
            float F(int i) => float.Parse(m.Groups[i].Value, NumberStyles.Float, inv);
            return type == typeof(Types.RectF)
                ? new Types.RectF(F(1), F(2), F(3), F(4))
                : new Engine.Rendering.RectF(F(1), F(2), F(3), F(4));
        }
        if (type == typeof(Engine.Rendering.Color32))
        {
            return Engine.Rendering.Color32.FromArgb((int)long.Parse(value, NumberStyles.Integer, inv));
        }
        // Vectors, rotations, bounds and references to engine objects have no text form here, nor has anything else.
        throw new NotSupportedException("un suppoerted type");
    }

    /// <summary>
    /// Pushes every marked field applied at creation (<paramref name="onCreate"/> true) or at start into the property
    /// named by the field (first letter in upper case, one trailing "_" dropped), else into the setter of the accessor
    /// of the field's name; a field with neither is logged as an error.
    /// </summary>
    private void InitField(bool onCreate)
    {
        Dictionary<string, ZorviFrameworkFieldAccessor> accessors = new(StringComparer.Ordinal);
        MethodInfo? get = GetType().GetMethod(nameof(GetFieldAccessor), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (get?.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null) is ZorviFrameworkFieldAccessor[] list)
        {
            foreach (ZorviFrameworkFieldAccessor accessor in list)
            {
                accessors[accessor.Name] = accessor;
            }
        }
        for (Type? type = GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<ZorviFrameworkFieldAttribute>() is not { } mark || mark.OnCreate != onCreate)
                {
                    continue;
                }
                string property = PropertyName(field.Name);
                object? value = field.GetValue(this);
                PropertyInfo? target = GetType().GetProperty(property, InstanceFields);
                if (target is { CanWrite: true })
                {
                    target.SetValue(this, value);
                }
                else if (accessors.TryGetValue(field.Name, out ZorviFrameworkFieldAccessor accessor) && accessor.SetMethod != null)
                {
                    accessor.SetMethod(value);
                }
                else
                {
                    Log.Error("プロパティ「" + property + "」が見つかりません", null);
                }
            }
        }
    }

    private static string PropertyName(string field)
    {
        string name = field.EndsWith('_') ? field[..^1] : field;
        return name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
    }
}
