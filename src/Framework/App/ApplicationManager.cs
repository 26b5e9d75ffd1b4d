using System.Reflection;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.App;

/// <summary>
/// Knows which game module runs: the one the platform started (the root application), or another module that a
/// game booted in place. It boots modules, keeps each module's first class-wide state, its data folder and its
/// scramble key, reads and writes another module's system record and finds the plug-ins modules serve each other.
/// </summary>
/// <remarks>
/// Modules are the code modules linked into the executable and registered by name (<see cref="RegisterModule"/>);
/// loading by name looks only there, never at a path. The root module is the game the process started with, known
/// under its module name.
/// </remarks>
public static class ApplicationManager
{
    /// <summary>The scene object carrying the application component, in the two spellings looked for.</summary>
    public static readonly string[] MainObjectNames = ["main", "Main"];

    /// <summary>The scene object of the offscreen cameras, destroyed at a boot.</summary>
    public const string OffscreenObjectName = "Offscreen(Clone)";

    private static readonly Lock modulesLock_ = new();
    private static readonly Dictionary<string, Assembly> modules_ = new(StringComparer.Ordinal);

    /// <summary>The root module's application class, recorded at the first boot of another module.</summary>
    internal static Type? firstEntry_;

    /// <summary>The module booted in place; null while the root application runs.</summary>
    internal static Assembly? currentAssembly_;

    private static Assembly? rootAssembly_;
    private static string? currentAssemblyName_;
    private static int bootArg_;
    private static BootFlags bootFlag_;
    private static IRootPlugin? rootPlugin_;
    private static string rootFolderBackup_ = "";
    private static readonly List<KeyValuePair<string, SecureByteArray>> encryptionKeyTable_ = [];
    private static readonly Dictionary<string, AssemblyData> assemblyTable_ = new(StringComparer.Ordinal);

    /// <summary>True while the application started by the platform runs, false in a module booted in place.</summary>
    public static bool IsRootApplication() => currentAssembly_ == null;

    /// <summary>The module booted in place, or null for the root application.</summary>
    public static Assembly? GetCurrentAssembly() => currentAssembly_;

    /// <summary>The running module, or null for the root application.</summary>
    public static Assembly? Current => currentAssembly_;

    /// <summary>The root module's name: its code module's name; empty before the root is known.</summary>
    public static string RootAssemblyName => RootAssembly()?.GetName().Name ?? "";

    /// <summary>The running module's name.</summary>
    public static string CurrentAssemblyName => currentAssemblyName_ ?? RootAssemblyName;

    /// <summary>The argument of the last boot.</summary>
    public static int BootArg => bootArg_;

    /// <summary>The flags of the last boot.</summary>
    public static BootFlags BootFlag => bootFlag_;

    public static void ResetBootFlag() => bootFlag_ = BootFlags.Default;

    /// <summary>Registers <paramref name="module"/> to be loaded as <paramref name="name"/>; a later one replaces it.</summary>
    public static void RegisterModule(string name, Assembly module)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(module);
        lock (modulesLock_)
        {
            modules_[name] = module;
        }
    }

    /// <summary>
    /// The module registered as <paramref name="name"/>; the root module is found under its own name too.
    /// </summary>
    /// <exception cref="FileNotFoundException">No module of that name is linked in.</exception>
    public static Assembly LoadModule(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (modulesLock_)
        {
            if (modules_.TryGetValue(name, out Assembly? found))
            {
                return found;
            }
        }
        if (RootAssembly() is { } root && string.Equals(root.GetName().Name, name, StringComparison.Ordinal))
        {
            return root;
        }
        throw new FileNotFoundException("「" + name + "」のDLLが見つかりません。", name);
    }

    // ---- Boot ----

    public static void Boot(string? assemblyName, BootFlags bootFlags) => Boot(assemblyName, 0, bootFlags);

    /// <summary>
    /// Boots the module <paramref name="assemblyName"/> in place of the running one, or, for an empty name, goes back
    /// to the root module. The work runs on the main thread and the caller waits; its errors reach the caller.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application, or no scene object "main" or "Main".</exception>
    /// <exception cref="FileNotFoundException">No module of that name is linked in.</exception>
    /// <exception cref="TypeLoadException">The module has no main class; the running component is left as it was.</exception>
    public static void Boot(string? assemblyName, int arg, BootFlags bootFlags)
    {
        IApplication app = IApplication.GetCurrentApp()
            ?? throw new InvalidOperationException("a module boots in place of a running application, and there is none");
        app.RunOnUiThread(() => BootStep(app, assemblyName, arg, bootFlags), true);
    }

    private static void BootStep(IApplication app, string? name, int arg, BootFlags flags)
    {
        Scene scene = app.Engine?.Scene
            ?? throw new InvalidOperationException("シーンに main または Main という名前のオブジェクトが見つかりません。");
        if (MainObjectNames.Select(scene.Find).FirstOrDefault(o => o != null) == null)
        {
            throw new InvalidOperationException("シーンに main または Main という名前のオブジェクトが見つかりません。");
        }

        if (string.IsNullOrEmpty(name))
        {
            flags |= BootFlags.BackToRoot;
        }
        bootArg_ = arg;
        bootFlag_ = flags;

        Offscreen.DisposeAll();
        scene.Destroy(OffscreenObjectName);

        if (!string.IsNullOrEmpty(name))
        {
            Assembly module = LoadModule(name);

            // The main class is found before anything of the running module is touched, so that a module without
            // one leaves the running application as it was.
            Type main = FindMainClass(module, name);
            IEngineComponent next = CreateComponent(main);
            if (firstEntry_ == null && scene.Application is { } running)
            {
                firstEntry_ = running.GetType();
                rootAssembly_ ??= firstEntry_.Assembly;
            }
            ReleaseAllResource();
            Config.ROOT_FOLDER = name + "/";
            currentAssembly_ = module;
            currentAssemblyName_ = name;
            scene.Application = next;
            Config.ADMOB_ENABLE = BootFlagsExtension.HasFlag(flags, BootFlags.AdMob)
                && Config.APPLI_TYPE != Config.APPLITYPE_STEAM;
            AssetReader.ClearFileList();
            return;
        }

        if (firstEntry_ == null)
        {
            return;
        }
        IEngineComponent root = CreateComponent(firstEntry_);
        ReleaseAllResource();
        Config.ROOT_FOLDER = "";
        currentAssembly_ = null;
        currentAssemblyName_ = null;
        scene.Application = root;
        AssetReader.ClearFileList();
    }

    private static Type FindMainClass(Assembly module, string name)
    {
        Type? main = module.GetType("main.Main") ?? module.GetType(name.ToLowerInvariant() + ".main.Main");
        if (main == null || !typeof(IEngineComponent).IsAssignableFrom(main) || main.IsAbstract)
        {
            throw new TypeLoadException("「" + name + "」の Main クラスが見つかりません。");
        }
        return main;
    }

    /// <summary>A new instance made with the constructor that needs no arguments (every parameter optional).</summary>
    private static IEngineComponent CreateComponent(Type type)
    {
        ConstructorInfo? ctor = type.GetConstructors().FirstOrDefault(c => c.GetParameters().All(p => p.IsOptional))
            ?? throw new TypeLoadException(type.FullName + " has no constructor without arguments");
        object?[] args = [.. ctor.GetParameters().Select(p => p.DefaultValue)];
        return (IEngineComponent)ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    /// <summary>Stops every sound and disposes every resource package, the last first.</summary>
    public static void ReleaseAllResource()
    {
        SoundPlayer.GetInstance().StopAll();
        ResourceManager.DisposeAll();
    }

    private static Assembly? RootAssembly() =>
        rootAssembly_ ?? (currentAssembly_ == null ? IApplication.GetEntryAssembly() : null);

    // ---- Static-field snapshots ----

    /// <summary>
    /// For the running module at start-up: puts its class-wide fields back from their snapshot when one exists, else
    /// takes one, so that a module booted again starts from its first state.
    /// </summary>
    public static void RestoreOrBackupStaticFields(Assembly module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (CheckBackupedStaticFields(module))
        {
            RestoreStaticFields(module);
        }
        else
        {
            BackupStaticFields(module);
        }
    }

    /// <summary>Whether a snapshot of <paramref name="module"/> (null: the root module) is kept.</summary>
    public static bool CheckBackupedStaticFields(Assembly? module)
    {
        Assembly? m = module ?? RootAssembly();
        return m?.FullName is { } full && assemblyTable_.ContainsKey(full);
    }

    /// <summary>Takes the snapshot of <paramref name="module"/> (null: the root module), replacing an older one.</summary>
    public static void BackupStaticFields(Assembly? module)
    {
        Assembly? m = module ?? RootAssembly();
        if (m?.FullName is not { } full)
        {
            return;
        }
        var data = new AssemblyData(full);
        foreach (Type type in ModuleTypes(m))
        {
            var typeData = new TypeData(type.FullName ?? type.Name);
            foreach (FieldInfo field in SnapshotFields(type, m))
            {
                try
                {
                    typeData.Fields[field.Name] = CopyValue(field.GetValue(null));
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("[ApplicationManager.BackupStaticFields] " + type.FullName + "." + field.Name, e);
                }
            }
            data.Types[typeData.Name] = typeData;
        }
        assemblyTable_[full] = data;
    }

    /// <summary>Puts the class-wide fields of <paramref name="module"/> (null: the root module) back from fresh copies of its snapshot.</summary>
    public static void RestoreStaticFields(Assembly? module)
    {
        Assembly? m = module ?? RootAssembly();
        if (m?.FullName is not { } full || !assemblyTable_.TryGetValue(full, out AssemblyData? data))
        {
            return;
        }
        foreach (Type type in ModuleTypes(m))
        {
            if (!data.Types.TryGetValue(type.FullName ?? type.Name, out TypeData? typeData))
            {
                continue;
            }
            foreach (FieldInfo field in SnapshotFields(type, m))
            {
                if (!typeData.Fields.TryGetValue(field.Name, out object? value))
                {
                    continue;
                }
                try
                {
                    field.SetValue(null, CopyValue(value));
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("[ApplicationManager.RestoreStaticFields] " + type.FullName + "." + field.Name, e);
                }
            }
        }
    }

    /// <summary>
    /// The copy rule of the snapshots: arrays are copied through every level of nesting, any other value is shared.
    /// </summary>
    public static object? CopyValue(object? o)
    {
        if (o is not Array array)
        {
            return o;
        }
        if (array.Rank != 1)
        {
            return array.Clone();
        }
        Array copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i)), i);
        }
        return copy;
    }

    private static IEnumerable<Type> ModuleTypes(Assembly module)
    {
        Type?[] types;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        return types.Where(t => t is { ContainsGenericParameters: false }).Select(t => t!);
    }

    /// <summary>
    /// The class-wide fields of <paramref name="type"/> a snapshot holds: neither constant nor read-only, declared by
    /// the class or by a base class of the same module (the framework's own fields are the framework's, not the
    /// module's, and stay as they are).
    /// </summary>
    private static IEnumerable<FieldInfo> SnapshotFields(Type type, Assembly module)
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t.Assembly.FullName == module.FullName; t = t.BaseType)
        {
            if (t.ContainsGenericParameters)
            {
                yield break;
            }
            foreach (FieldInfo field in t.GetFields(Declared))
            {
                if (!field.IsLiteral && !field.IsInitOnly)
                {
                    yield return field;
                }
            }
        }
    }

    // ---- Key registry ----

    /// <summary>Registers the key that the module <paramref name="assemblyName"/>'s plug-in supplies, once per name.</summary>
    public static void RegisterEncryptionKey(string? assemblyName)
    {
        if (string.IsNullOrWhiteSpace(assemblyName) || GetEncryptionKey(assemblyName) != null)
        {
            return;
        }
        if (GetContainerPlugin(assemblyName) is not { } plugin)
        {
            return;
        }
        Encrypter.BackupKey();
        try
        {
            RegisterEncryptionKey(assemblyName, plugin.GetEncryptionKey());
        }
        finally
        {
            Encrypter.RestoreKey();
        }
    }

    /// <summary>Registers <paramref name="key"/> under the name unless the name is blank or already registered.</summary>
    public static void RegisterEncryptionKey(string? assemblyName, SecureByteArray? key)
    {
        if (string.IsNullOrWhiteSpace(assemblyName) || key == null || GetEncryptionKey(assemblyName) != null)
        {
            return;
        }
        lock (encryptionKeyTable_)
        {
            encryptionKeyTable_.Add(new(assemblyName, key));
        }
    }

    /// <summary>The key registered under the name, or null.</summary>
    public static SecureByteArray? GetEncryptionKey(string? assemblyName)
    {
        lock (encryptionKeyTable_)
        {
            return encryptionKeyTable_.FirstOrDefault(e => string.Equals(e.Key, assemblyName, StringComparison.Ordinal)).Value;
        }
    }

    /// <summary>The first name, in registration order, whose key has the same bytes as <paramref name="key"/>; null when none.</summary>
    public static string? SearchKeyAssembly(SecureByteArray? key)
    {
        if (key == null)
        {
            return null;
        }
        byte[] bytes = key.ToArray();
        lock (encryptionKeyTable_)
        {
            foreach (KeyValuePair<string, SecureByteArray> entry in encryptionKeyTable_)
            {
                if (entry.Value.ToArray().AsSpan().SequenceEqual(bytes))
                {
                    return entry.Key;
                }
            }
        }
        return null;
    }

    private static List<KeyValuePair<string, SecureByteArray>> KeysInOrder()
    {
        lock (encryptionKeyTable_)
        {
            return [.. encryptionKeyTable_];
        }
    }

    // ---- Plug-ins ----

    /// <summary>A new instance of the module's container plug-in, or null (logged) when there is none.</summary>
    public static IContainerPlugin? GetContainerPlugin(string assemblyName)
    {
        ArgumentNullException.ThrowIfNull(assemblyName);
        return FindPlugin<IContainerPlugin>(assemblyName, "GetContainerPlugin", "IContainerPlugin", "コンテナプラグイン");
    }

    /// <summary>The root module's plug-in, made on first use; null (logged) when there is none.</summary>
    public static IRootPlugin? GetRootPlugin() =>
        rootPlugin_ ??= FindPlugin<IRootPlugin>(RootAssemblyName, "GetRootPlugin", "IRootPlugin", "ルートプラグイン");

    private static T? FindPlugin<T>(string name, string caller, string interfaceName, string kind)
        where T : class
    {
        Assembly module;
        try
        {
            module = LoadModule(name);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Error($"[ApplicationManager.{caller}] アセンブリ {name} の読み込みに失敗しました。", e);
            return null;
        }
        Type? type = module.GetExportedTypes().FirstOrDefault(t => t.IsClass && !t.IsAbstract && typeof(T).IsAssignableFrom(t));
        if (type == null)
        {
            Log.Info($"[ApplicationManager.{caller}] {name} に {interfaceName} を実装したクラスが見つかりません。");
            return null;
        }
        object? instance = null;
        try
        {
            instance = Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info(e);
        }
        if (instance is not T plugin)
        {
            Log.Info($"[ApplicationManager.{caller}] {name} の{kind}メソッドの呼び出しに失敗しました。\r\n{name} の{kind}クラスの生成に失敗しました。");
            return null;
        }
        return plugin;
    }

    /// <summary>
    /// Opens a call into the module <paramref name="assemblyName"/>: its data folder, record-store root and scramble
    /// key become current until <see cref="EndAssemblyCall"/>. Null, with nothing changed, when it has no plug-in.
    /// </summary>
    public static IContainerPlugin? BeginContainerPlugin(string assemblyName)
    {
        if (GetContainerPlugin(assemblyName) is not { } plugin)
        {
            return null;
        }
        rootFolderBackup_ = Config.ROOT_FOLDER;
        Config.ROOT_FOLDER = string.IsNullOrWhiteSpace(assemblyName) || assemblyName == RootAssemblyName ? "" : assemblyName + "/";
        RecordStore.Setup();
        Encrypter.BackupKey();
        byte[] key = GetEncryptionKey(assemblyName)?.ToArray() ?? plugin.GetEncryptionKey().ToArray();
        Encrypter.SetEncryptionKey(key);
        return plugin;
    }

    /// <summary>Closes a call into another module: the caller's data folder, record-store root and key come back.</summary>
    public static void EndAssemblyCall()
    {
        Config.ROOT_FOLDER = rootFolderBackup_;
        RecordStore.Setup();
        Encrypter.RestoreKey();
    }

    /// <summary>The play data module <paramref name="assemblyName"/> reports, or null when it has no plug-in.</summary>
    public static Dictionary<string, object?>? GetGamePlayData(string assemblyName, string[] args) =>
        OnMainThread(() =>
        {
            if (BeginContainerPlugin(assemblyName) is not { } plugin)
            {
                return null;
            }
            try
            {
                return plugin.GetGamePlayData(args);
            }
            finally
            {
                EndAssemblyCall();
            }
        });

    /// <summary>
    /// Module <paramref name="assemblyName"/>'s system record (record store 0) in the exchange form: the record count,
    /// then each record as a length and its bytes (a missing record has length 0). A record that fails its check
    /// with the module's key is read with each registered key in turn, and the one that worked is logged.
    /// </summary>
    /// <exception cref="IllegalFileException">A record cannot be read with any registered key.</exception>
    public static byte[]? ReadSystemRecord(string assemblyName) =>
        OnMainThread(() =>
        {
            if (BeginContainerPlugin(assemblyName) is null)
            {
                return null;
            }
            try
            {
                byte[]? own = GetEncryptionKey(assemblyName)?.ToArray();
                RecordStore store = RecordStore.OpenRecordStore(0, assemblyName, own);
                try
                {
                    using var output = new ByteArrayOutputStream();
                    int count = store.GetNumRecords();
                    StreamUtil.WriteInt(output, count);
                    for (int i = 0; i < count; i++)
                    {
                        byte[] record = ReadWithAnyKey(store, assemblyName, i);
                        StreamUtil.Write(output, record, true);
                    }
                    return output.ToByteArray();
                }
                finally
                {
                    store.CloseRecordStore();
                }
            }
            finally
            {
                EndAssemblyCall();
            }
        });

    private static byte[] ReadWithAnyKey(RecordStore store, string assemblyName, int record)
    {
        try
        {
            return store.ReadRecord(record);
        }
        catch (IllegalFileException)
        {
            foreach (KeyValuePair<string, SecureByteArray> entry in KeysInOrder())
            {
                byte[] key = entry.Value.ToArray();
                Encrypter.SetEncryptionKey(key);
                try
                {
                    byte[] data = RecordStore.OpenRecordStore(0, assemblyName, key).ReadRecord(record);
                    Log.Info($"[ApplicationManager.ReadSystemRecord] {assemblyName}「{entry.Key}」の暗号化キーが適用されていました。");
                    return data;
                }
                catch (IllegalFileException)
                {
                }
            }
            throw;
        }
    }

    /// <summary>Writes the exchange form <paramref name="data"/> as module <paramref name="assemblyName"/>'s system record.</summary>
    /// <exception cref="IOException">The data ends inside a record (the data-stream error).</exception>
    public static void WriteSystemRecord(string assemblyName, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        OnMainThread<object?>(() =>
        {
            if (BeginContainerPlugin(assemblyName) is null)
            {
                return null;
            }
            try
            {
                RecordStore store = RecordStore.OpenRecordStore(0, assemblyName, GetEncryptionKey(assemblyName)?.ToArray());
                try
                {
                    using var input = new ByteArrayInputStream(data);
                    int count = StreamUtil.ReadInt(input);
                    for (int i = 0; i < count; i++)
                    {
                        store.WriteRecord(i, StreamUtil.Read(input, true));
                    }
                }
                finally
                {
                    store.CloseRecordStore();
                }
            }
            finally
            {
                EndAssemblyCall();
            }
            return null;
        });
    }

    /// <summary>
    /// Runs <paramref name="func"/> against the root module's plug-in on the main thread, with the root's data folder
    /// current, and gives back its result; the caller's folder and key come back afterwards.
    /// </summary>
    /// <exception cref="ArgumentNullException">No function is given ("func").</exception>
    public static T InvokeRootPlugin<T>(Func<IRootPlugin?, T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return OnMainThread(() =>
        {
            string folder = Config.ROOT_FOLDER;
            Encrypter.BackupKey();
            Config.ROOT_FOLDER = "";
            RecordStore.Setup();
            try
            {
                return func(GetRootPlugin());
            }
            finally
            {
                Config.ROOT_FOLDER = folder;
                RecordStore.Setup();
                Encrypter.RestoreKey();
            }
        });
    }

    private static T OnMainThread<T>(Func<T> step)
    {
        if (IApplication.GetCurrentApp() is not { } app)
        {
            return step();
        }
        T result = default!;
        app.RunOnUiThread(() => result = step(), true);
        return result;
    }

    internal static void ResetForTests()
    {
        lock (modulesLock_)
        {
            modules_.Clear();
        }
        firstEntry_ = null;
        currentAssembly_ = null;
        rootAssembly_ = null;
        currentAssemblyName_ = null;
        bootArg_ = 0;
        bootFlag_ = BootFlags.None;
        rootPlugin_ = null;
        rootFolderBackup_ = "";
        lock (encryptionKeyTable_)
        {
            encryptionKeyTable_.Clear();
        }
        assemblyTable_.Clear();
    }
}
