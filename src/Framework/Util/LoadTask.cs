using System.Reflection;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;

namespace DuvizUrurary.Util;

/// <summary>
/// One deferred load of <see cref="ResourceLoader"/>: either a call of a method with a name, or the filling of a
/// field with a resource manager loaded from a resource folder or from a record of the packaged record store 1.
/// </summary>
public class LoadTask
{
    /// <summary>The load option the resource loads use.</summary>
    public const int LOAD_OPTION = 3;

    /// <summary>The packaged record store the record loads read.</summary>
    public const int RECORD_STORE = 1;

    /// <summary>The work of a plain task, given the task's name.</summary>
    public delegate void TaskMethod(string? name);

    /// <summary>Where a task stands.</summary>
    public enum States
    {
        /// <summary>Not yet run by a resource loader.</summary>
        None = 0,
        Loading = 1,
        Complete = 2,
        Failure = 3,
    }

    /// <summary>The object whose field is filled; not used for a static field.</summary>
    public object? Object;

    /// <summary>The text passed to <see cref="Method"/>; also what tells tasks apart in a loader.</summary>
    public string? Name;

    /// <summary>The field to fill.</summary>
    public FieldInfo? FieldInfo;

    /// <summary>The record number, −1 when the package comes from <see cref="ResDirectory"/>.</summary>
    public int ResRecord = -1;

    /// <summary>The resource folder of the package.</summary>
    public string? ResDirectory;

    public TaskMethod? Method;

    /// <summary>The manager to fill; a new one when none is given.</summary>
    public ResourceManager? Resource;

    internal volatile States state_ = States.None;
    internal volatile Exception? error_;

    /// <summary>A field load from a record of the packaged record store 1.</summary>
    public LoadTask(FieldInfo fieldInfo, int resRecord, object? obj, ResourceManager? res)
    {
        FieldInfo = fieldInfo ?? throw new ArgumentNullException(nameof(fieldInfo));
        ResRecord = resRecord;
        Object = obj;
        Resource = res;
    }

    /// <summary>A field load from a resource folder.</summary>
    public LoadTask(FieldInfo fieldInfo, string resDirectory, object? obj, ResourceManager? res)
    {
        FieldInfo = fieldInfo ?? throw new ArgumentNullException(nameof(fieldInfo));
        ResDirectory = resDirectory ?? throw new ArgumentNullException(nameof(resDirectory));
        Object = obj;
        Resource = res;
    }

    /// <summary>A plain task that runs <paramref name="method"/> with <paramref name="name"/>.</summary>
    public LoadTask(TaskMethod method, string? name)
    {
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Name = name;
    }

    /// <summary>Where the task stands.</summary>
    public States State => state_;

    /// <summary>The failure of the task's last run in a loader, or null.</summary>
    public Exception? Error => error_;

    /// <summary>
    /// Runs the task: calls the method, or, when the field is still empty, loads the package into the manager and
    /// stores the manager in the field. A failed load passes to the caller and leaves the field empty.
    /// </summary>
    public void Execute()
    {
        if (FieldInfo == null)
        {
            Method?.Invoke(Name);
            return;
        }
        object? owner = FieldInfo.IsStatic ? null : Object;
        if (FieldInfo.GetValue(owner) != null)
        {
            return;
        }
        ResourceManager manager = Resource ?? new ResourceManager();
        if (ResRecord == -1)
        {
            manager.Load(ResDirectory ?? throw new InvalidOperationException("load task " + FieldInfo.Name + ": no resource folder"), LOAD_OPTION);
        }
        else
        {
            byte[] bytes;
            using (RecordStore store = RecordStore.OpenRecordStore(RECORD_STORE))
            {
                bytes = store.ReadRecord(ResRecord);
            }
            manager.Load(bytes, LOAD_OPTION);
        }
        FieldInfo.SetValue(owner, manager);
    }
}
