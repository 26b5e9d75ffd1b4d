using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.App.TaskChain;

/// <summary>
/// A small scheduler for scripted sequences that run a step per logic frame: a main chain of tasks of which only the
/// first runs, each task with child chains that run beside it, and a handler that does the work of each task step.
/// Single-threaded: the owner calls everything from its logic step.
/// </summary>
public class TaskController : ISerializable
{
    /// <summary>The work of one task step; setting <paramref name="finish"/> finishes the task. The result is ignored.</summary>
    public delegate bool DoTaskDelegate(TaskController controller, Task task, ref bool finish);

    private Task? first_;

    // The insertion point: the task running or the one last added.
    private Task? pointer_;

    private readonly List<Task> stack_ = [];
    private bool beginInsert_;

    public TaskController()
    {
    }

    public TaskController(DoTaskDelegate? method)
    {
        DoTask = method;
    }

    /// <summary>The handler of the task steps; without one a task finishes at its first step.</summary>
    public DoTaskDelegate? DoTask { get; set; }

    /// <summary>The first task's id; <see cref="Id.Empty"/> without a chain.</summary>
    public Id FirstId => first_?.Id ?? Id.Empty;

    public Task? First => first_;

    /// <summary>No main chain.</summary>
    public bool Empty => first_ == null;

    /// <summary>The last task of the main chain; none when it is empty.</summary>
    public Task? Last
    {
        get
        {
            Task? task = first_;
            while (task?.Next != null)
            {
                task = task.Next;
            }
            return task;
        }
    }

    public void SetDoTaskMethod(DoTaskDelegate? method) => DoTask = method;

    /// <summary>The number of tasks in the main chain.</summary>
    public int GetTotal()
    {
        int total = 0;
        for (Task? task = first_; task != null; task = task.Next)
        {
            total++;
        }
        return total;
    }

    /// <summary>
    /// One step of the chain: the first task steps, and while it is done (finished, without child chains) the chain
    /// moves on to the next one and steps that in the same update.
    /// </summary>
    public void Update()
    {
        if (first_ == null)
        {
            return;
        }
        OnBeginTask();
        while (first_ != null && Step(first_))
        {
            first_ = first_.Next;
        }
        OnEndTask();
    }

    /// <summary>Called before each step of a non-empty chain.</summary>
    public virtual void OnBeginTask()
    {
    }

    /// <summary>Called after each step of a non-empty chain.</summary>
    public virtual void OnEndTask()
    {
    }

    // One step of a task; true when afterwards it is finished and has no child chains.
    private bool Step(Task task)
    {
        while (true)
        {
            StepChilds(task);
            if (task.IsFinished)
            {
                return task.Childs.Count == 0;
            }
            pointer_ = task;
            task.Frame++;
            task.Count++;
            if (task.Paint is { AutoReset: true } paint)
            {
                paint.Reset();
            }
            if (DoTask is not { } handler)
            {
                task.Id = Id.Empty;
                pointer_ = null;
                return task.Childs.Count == 0;
            }
            task.FrameChecker.Init(task);
            int before = task.Childs.Count;
            bool finish = false;
            try
            {
                handler(this, task, ref finish);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("タスクの実行に失敗しました:" + task + " : " + e.Message);
                pointer_ = null;
                throw;
            }
            if (finish)
            {
                task.Id = Id.Empty;
            }
            else if (before == 0 && task.Childs.Count > 0)
            {
                // New child chains take their first step, and the handler sees the task again, in this update.
                continue;
            }
            pointer_ = null;
            return task.IsFinished && task.Childs.Count == 0;
        }
    }

    private void StepChilds(Task task)
    {
        int i = 0;
        while (i < task.Childs.Count)
        {
            Task? child = task.Childs[i];
            while (child != null && Step(child))
            {
                child = child.Next;
                if (child != null)
                {
                    task.Childs[i] = child;
                }
            }
            if (child == null)
            {
                task.Childs.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// Inserts <paramref name="task"/>: at the front after <see cref="BeginInsert"/>, else right after the insertion
    /// point, else at the end of the main chain; it becomes the insertion point.
    /// </summary>
    public virtual Task Add(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (beginInsert_)
        {
            task.Next = first_;
            first_ = task;
            beginInsert_ = false;
        }
        else if (pointer_ != null)
        {
            task.Next = pointer_.Next;
            pointer_.Next = task;
        }
        else if (Last is { } last)
        {
            last.Next = task;
        }
        else
        {
            first_ = task;
        }
        pointer_ = task;
        return task;
    }

    /// <summary>Finishes <paramref name="task"/>; it leaves its chain at its next step once its children are done.</summary>
    public void Remove(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.Id = Id.Empty;
    }

    /// <summary>Opens a child chain of the insertion point; the following adds fill it in order.</summary>
    public void BeginChilds()
    {
        if (first_ == null)
        {
            Add(new Task());
        }
        pointer_ ??= first_;
        stack_.Add(pointer_!);
        var head = new Task();
        pointer_!.Childs.Add(head);
        pointer_ = head;
    }

    /// <summary>Closes the child chain opened last: its parent is the insertion point again.</summary>
    public void EndChilds()
    {
        if (stack_.Count == 0)
        {
            return;
        }
        pointer_ = stack_[^1];
        stack_.RemoveAt(stack_.Count - 1);
    }

    /// <summary>The next <see cref="Add"/> puts its task at the front of the main chain.</summary>
    public void BeginInsert() => beginInsert_ = true;

    /// <summary>Drops the main chain and the insertion point.</summary>
    public virtual void Clear()
    {
        first_ = null;
        pointer_ = null;
    }

    /// <summary>The first task, depth first, whose id value is <paramref name="id"/>; none when there is none.</summary>
    public Task? Search(int id) => Walk().FirstOrDefault(t => t.Id.Value == id);

    /// <summary>Every task, depth first, whose id value is <paramref name="id"/>.</summary>
    public Task[] SearchAll(int id) => [.. Walk().Where(t => t.Id.Value == id)];

    private IEnumerable<Task> Walk() => Walk(first_);

    private static IEnumerable<Task> Walk(Task? chain)
    {
        for (Task? task = chain; task != null; task = task.Next)
        {
            yield return task;
            foreach (Task child in task.Childs)
            {
                foreach (Task found in Walk(child))
                {
                    yield return found;
                }
            }
        }
    }

    /// <summary>One line per task of the main chain: its index and its text.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        int index = 0;
        for (Task? task = first_; task != null; task = task.Next)
        {
            if (index > 0)
            {
                text.Append('\n');
            }
            text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append("] ").Append(task);
            index++;
        }
        return text.ToString();
    }

    /// <summary>Whether a main chain exists, then the first task's form.</summary>
    public virtual void Serialize(OutputStream os)
    {
        StreamUtil.WriteBoolean(os, first_ != null);
        first_?.Serialize(os);
    }

    /// <summary>Reads a new main chain when the stream holds one; otherwise the chain stays as it is.</summary>
    public virtual void Deserialize(InputStream stream)
    {
        if (!StreamUtil.ReadBoolean(stream))
        {
            return;
        }
        var first = new Task();
        first.Deserialize(stream);
        first_ = first;
        pointer_ = null;
    }
}
