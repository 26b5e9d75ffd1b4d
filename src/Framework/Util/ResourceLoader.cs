using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;

namespace DuvizUrurary.Util;

/// <summary>
/// Collects deferred resource loads (<see cref="LoadTask"/>), runs them one after another on a worker thread of its
/// own and waits for them.
/// </summary>
/// <remarks>
/// The loader takes no lock: its worker writes each task's state and the waiting thread reads it. The waiting thread
/// blocks for the whole load; when it is the main thread of a running application, the main-thread work that the
/// tasks hand over (packaged reads) still runs while it waits.
/// </remarks>
public class ResourceLoader
{
    /// <summary>How often the waiting thread looks at the tasks, in ms.</summary>
    public const int POLL_INTERVAL = 10;

    private const BindingFlags AnyField = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    private readonly List<LoadTask> tasks_ = [];

    /// <summary>A loader without tasks.</summary>
    public ResourceLoader()
    {
    }

    /// <summary>The tasks in order.</summary>
    public IReadOnlyList<LoadTask> Tasks => tasks_;

    /// <summary>The number of tasks that have completed.</summary>
    public int Progress
    {
        get
        {
            int n = 0;
            foreach (LoadTask t in tasks_)
            {
                if (t.state_ == LoadTask.States.Complete)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// Replaces the first task that matches <paramref name="task"/> in place, else appends it. Tasks match by name
    /// when the new one has a name; a task without a name matches one that fills the same field of the same object.
    /// </summary>
    public void Add(LoadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        for (int i = 0; i < tasks_.Count; i++)
        {
            if (Matches(tasks_[i], task))
            {
                tasks_[i] = task;
                return;
            }
        }
        tasks_.Add(task);
    }

    private static bool Matches(LoadTask old, LoadTask task)
    {
        if (task.Name != null)
        {
            return task.Name == old.Name;
        }
        if (task.FieldInfo == null || old.FieldInfo == null || !task.FieldInfo.Equals(old.FieldInfo))
        {
            return false;
        }
        // An instance field of another object is another field to fill.
        return task.FieldInfo.IsStatic || ReferenceEquals(task.Object, old.Object);
    }

    /// <summary>Adds a task that runs <paramref name="method"/> with <paramref name="name"/>.</summary>
    public void Add(LoadTask.TaskMethod method, string? name) => Add(new LoadTask(method, name));

    /// <summary>Adds a task that loads the resource folder <paramref name="resName"/> into the field <paramref name="e"/> names, on <paramref name="obj"/>.</summary>
    /// <exception cref="MissingFieldException">The expression names no field of its type.</exception>
    /// <exception cref="ArgumentException">The field is an instance field and <paramref name="obj"/> is null.</exception>
    public void Add(Expression<Func<object?>> e, string resName, object? obj) =>
        Add(new LoadTask(GetField(obj, e), resName, obj, null));

    /// <summary>Adds a task that loads record <paramref name="resRecord"/> of the packaged store into that field, through <paramref name="res"/>.</summary>
    /// <exception cref="MissingFieldException">The expression names no field of its type.</exception>
    /// <exception cref="ArgumentException">The field is an instance field and <paramref name="obj"/> is null.</exception>
    public void Add(Expression<Func<object?>> e, int resRecord, object? obj, ResourceManager? res) =>
        Add(new LoadTask(GetField(obj, e), resRecord, obj, res));

    /// <summary>
    /// The field that <paramref name="e"/> names (such as <c>() =&gt; holder.res_</c> or <c>() =&gt; Owner.shared_</c>),
    /// public or not, static or instance, looked up by its declaring type's full name in the game's module (the
    /// declaring type itself when the module lacks it).
    /// </summary>
    /// <exception cref="MissingFieldException">"見つかりません": the expression names no field.</exception>
    /// <exception cref="ArgumentException">The field is an instance field and <paramref name="obj"/> is null; the message names the object the field was reached through.</exception>
    public static FieldInfo GetField(object? obj, Expression<Func<object?>> e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Expression body = e.Body;
        while (body is UnaryExpression { NodeType: ExpressionType.Convert or ExpressionType.ConvertChecked } convert)
        {
            body = convert.Operand;
        }
        if (body is not MemberExpression { Member: FieldInfo named } member || named.DeclaringType is not { } declaring)
        {
            throw new MissingFieldException("見つかりません");
        }
        Type type = declaring.FullName is { } fullName ? IApplication.GetEntryAssembly()?.GetType(fullName) ?? declaring : declaring;
        FieldInfo field = type.GetField(named.Name, AnyField) ?? throw new MissingFieldException("見つかりません");
        if (!field.IsStatic && obj == null)
        {
            Match m = Regex.Match(PathText(member), @"([^.]+)\.[^.]+$");
            string through = m.Success ? m.Groups[1].Value : "this";
            throw new ArgumentException(through + " を引数 obj に渡して下さい。");
        }
        return field;
    }

    /// <summary>The member path of the expression as written, without the closure the compiler wraps it in.</summary>
    private static string PathText(MemberExpression member)
    {
        var parts = new List<string>();
        Expression? e = member;
        while (e is MemberExpression m)
        {
            parts.Insert(0, m.Member.Name);
            e = m.Expression;
            if (e is MemberExpression { Expression: ConstantExpression } captured && IsClosure(captured.Member.DeclaringType))
            {
                parts.Insert(0, captured.Member.Name);
                break;
            }
        }
        return string.Join(".", parts);
    }

    private static bool IsClosure(Type? t) =>
        t != null && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    /// <summary>
    /// Runs every task that has not completed (failed ones again), in order, one at a time on a worker thread, and
    /// waits until all have ended. The first failed task's failure, in list order, is raised afterwards.
    /// </summary>
    public void StartLoading()
    {
        var queued = new List<LoadTask>();
        foreach (LoadTask t in tasks_)
        {
            if (t.state_ == LoadTask.States.Complete)
            {
                continue;
            }
            t.error_ = null;
            t.state_ = LoadTask.States.Loading;
            queued.Add(t);
        }
        if (queued.Count > 0)
        {
            // Not disposed: a worker still running after its waiter has ended with the application may yet set it.
            var finished = new ManualResetEventSlim(false);
            var worker = new JThread(() =>
            {
                try
                {
                    foreach (LoadTask t in queued)
                    {
                        CallBack(t);
                    }
                }
                finally
                {
                    finished.Set();
                }
            });
            worker.Start();
            WaitFor(finished);
        }
        foreach (LoadTask t in tasks_)
        {
            if (t.state_ == LoadTask.States.Failure && t.error_ is { } error)
            {
                ExceptionDispatchInfo.Capture(error).Throw();
            }
        }
    }

    /// <summary>Runs one task and notes how it ended.</summary>
    private static void CallBack(LoadTask task)
    {
        try
        {
            task.Execute();
            task.state_ = LoadTask.States.Complete;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            task.error_ = e;
            task.state_ = LoadTask.States.Failure;
        }
    }

    private static void WaitFor(ManualResetEventSlim finished)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app != null)
        {
            app.Wait(() => finished.IsSet, POLL_INTERVAL, 0);
            return;
        }
        while (!finished.Wait(POLL_INTERVAL))
        {
            if (JThread.IsAborting)
            {
                throw new JThreadAbortException();
            }
        }
    }
}
