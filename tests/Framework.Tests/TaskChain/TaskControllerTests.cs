/*
 * Drives TaskController through whole updates and through its byte form. Most running tests build
 * their chain with Recording, whose handler notes each call in seen_ as "id@frame", so one list
 * shows both the order of the tasks and how many steps a single Update took. The stream tests
 * write a chain with Bytes, then read it into a fresh controller, either unchanged or with some
 * bytes overwritten to provoke a failure.
 */
using DuvizUrurary.App;
using DuvizUrurary.App.TaskChain;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Framework.Tests.Support;
using Task = DuvizUrurary.App.TaskChain.Task;


namespace Framework.Tests.TaskChain;

[Collection(FrameworkGlobals.Name)]
public sealed class TaskControllerTests : FrameworkStateTest
{
    private static readonly Id A = new(1, typeof(TaskControllerTests));
    private static readonly Id B = new(2, typeof(TaskControllerTests));
    private static readonly Id C = new(3, typeof(TaskControllerTests));

    private readonly List<string> seen_ = [];

    /// <summary>
    /// The two integer parameters also serve the damaged count test, which searches the stream for
    /// the number 2.
    /// </summary>
    private static Task Make(Id id) => new(id, [10, 20]);

    /// <summary>
    /// Builds a chain whose handler records the call first, then runs the extra action, then
    /// decides on finishing. A task added by the action is therefore already in the chain when the
    /// running task finishes.
    /// </summary>
    private TaskController Recording(Func<Task, bool> finishWhen, Action<TaskController, Task>? also = null) =>
        new((TaskController c, Task t, ref bool finish) =>
        {
            seen_.Add(t.Id.Value + "@" + t.Frame);
            also?.Invoke(c, t);
            finish = finishWhen(t);
            return true;
        });

    [Fact]
    public void Three_tasks_finishing_at_once_run_in_one_update_each_at_frame_0()
    {
        TaskController chain = Recording(_ => true);
        chain.Add(Make(A));
        chain.Add(Make(B));
        chain.Add(Make(C));
        Assert.Equal(3, chain.GetTotal());

        // A finished task hands over to the next within the same Update, so one call empties the
        // chain. The first id of an empty chain then reads -1.
        chain.Update();

        Assert.Equal(["1@0", "2@0", "3@0"], seen_);
        Assert.True(chain.Empty);
        Assert.Equal(-1, chain.FirstId.Value);
    }

    [Fact]
    public void Children_added_at_the_first_call_step_at_once_and_the_handler_runs_again_at_frame_1()
    {
        TaskController chain = Recording(t => t.Id.Value == 2, (c, t) =>
        {
            // The handler runs again after the child has finished, so without the check on Count
            // it would add a new child at that call as well.
            if (t.Id.Value == 1 && t.Count == 0)
            {
                c.BeginChilds();
                c.Add(Make(B));
                c.EndChilds();
            }
        });
        chain.Add(Make(A));

        chain.Update();

        // All three steps belong to one Update: the parent at frame 0, its child, which finishes
        // at once, and the parent again at frame 1. The parent never finishes here, so it is still
        // first, with its finished children gone.
        Assert.Equal(["1@0", "2@0", "1@1"], seen_);
        Assert.Empty(chain.First!.Childs);
    }

    [Fact]
    public void A_task_added_inside_a_handler_follows_the_running_task()
    {
        TaskController chain = Recording(_ => true, (c, t) =>
        {
            if (t.Id.Value == 1)
            {
                c.Add(Make(C));
            }
        });
        chain.Add(Make(A));
        chain.Add(Make(B));

        chain.Update();

        // Task 3 was added last but runs before task 2, because an addition from a handler goes
        // right behind the running task and not to the end of the chain.
        Assert.Equal(["1@0", "3@0", "2@0"], seen_);
    }

    [Fact]
    public void Phases_of_10_and_5_are_told_apart_by_the_frame_checker()
    {
        var phases = new List<string>();
        var chain = new TaskController((TaskController c, Task t, ref bool finish) =>
        {
            TaskFrameChecker check = t.FrameChecker;
            // The order of the checks matters: Check(5) is asked only once Check(10) has failed,
            // and it then counts from the end of the first phase. Frame 9 gives "a9", frame 10
            // gives "b0", and at frame 15 both fail and IsFinished is true.
            string phase = check.Check(10) ? "a" + check.Frame : check.Check(5) ? "b" + check.Frame : "-";
            phases.Add(phase + (check.IsFinished() ? "!" : ""));
            finish = t.Frame == 15;
            return false;
        });
        chain.Add(Make(A));

        // Sixteen updates cover frames 0 to 15, and the handler finishes the task at the last of
        // them.
        for (int i = 0; i < 16; i++)
        {
            chain.Update();
        }

        Assert.Equal(["a0", "a1", "a2", "a3", "a4", "a5", "a6", "a7", "a8", "a9", "b0", "b1", "b2", "b3", "b4", "-!"], phases);
        Assert.True(chain.Empty);
    }

    [Fact]
    public void A_removed_task_with_live_children_stops_at_once_and_the_chain_waits_for_the_children()
    {
        Task? child = null;
        TaskController chain = Recording(t => t.Id.Value == 3 && t.Frame == 2, (c, t) =>
        {
            if (t.Id.Value == 1 && t.Count == 0)
            {
                c.BeginChilds();
                child = c.Add(Make(C));
                c.EndChilds();
            }
        });
        Task parent = chain.Add(Make(A));
        chain.Add(Make(B));
        chain.Update();
        // Drops the calls of the first update, so that the lists below hold just what happens
        // after the removal.
        seen_.Clear();

        chain.Remove(parent);
        chain.Update();
        Assert.Equal(["3@1"], seen_);
        // The removed parent's handler no longer runs, but the parent keeps its place in the chain
        // while its child is alive, which holds back task 2.
        Assert.Same(parent, chain.First);

        chain.Update();
        // The child finishes at frame 2. That releases the parent, and task 2 starts within the
        // same update.
        Assert.Equal(["3@1", "3@2", "2@0"], seen_);
        Assert.NotNull(child);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_the_task_and_the_error_reaches_the_caller()
    {
        var chain = new TaskController((TaskController c, Task t, ref bool finish) => throw new InvalidOperationException("boom"));
        Task task = chain.Add(Make(A));

        Assert.Throws<InvalidOperationException>(chain.Update);

        // The failed call doesn't count as a step: frame and count both still read 0 after it.
        Assert.Equal((0, 0), (task.Frame, task.Count));
        Assert.Contains(LogLines, l => l.StartsWith("タスクの実行に失敗しました:[", StringComparison.Ordinal) && l.EndsWith(" : boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Searching_walks_each_chain_depth_first_and_the_text_lists_the_main_chain()
    {
        var chain = new TaskController();
        chain.Add(Make(A));
        // Opened outside a handler, the group belongs to the task just added, so the first B
        // becomes a child of A and the second B follows A in the main chain.
        chain.BeginChilds();
        Task inner = chain.Add(Make(B));
        chain.EndChilds();
        chain.Add(Make(B));
        // Additions after this go to the front of the chain, which is why C becomes the first task
        // below.
        chain.BeginInsert();
        chain.Add(Make(C));

        // The children of A are visited before A's successor, so the nested B is found ahead of
        // the one in the main chain. SearchAll returns both.
        Assert.Same(inner, chain.Search(2));
        Assert.Equal(2, chain.SearchAll(2).Length);
        Assert.Null(chain.Search(9));
        Assert.Equal(3, chain.FirstId.Value);
        // Only the main chain C, A, B is counted. The nested B adds neither to the total nor a
        // line to the text.
        Assert.Equal(3, chain.GetTotal());
        Assert.Equal(3, chain.ToString().Split('\n').Length);
        Assert.StartsWith("[0] [", chain.ToString(), StringComparison.Ordinal);
    }

    private static byte[] Bytes(TaskController chain)
    {
        var os = new ByteArrayOutputStream();
        chain.Serialize(os);
        return os.ToByteArray();
    }

    [Fact]
    public void A_chain_reads_back_with_its_parameters_children_paint_and_serialisable_option()
    {
        var chain = new TaskController();
        Task first = chain.Add(new Task(A, [1, 2], [3L], [0.5f], ["s", null], new PointF(1, 2, 3)));
        first.Paint = new Task.PaintInfo(false).SetArgs([7]);
        first.Paint.SetSeb(4, 5);
        chain.BeginChilds();
        // A plain object can't be written as an option. The task itself is still stored and comes
        // back with a null option.
        chain.Add(new Task(B, null, null, null, null, new object()));
        chain.EndChilds();
        chain.Add(Make(C));

        var back = new TaskController();
        back.Deserialize(new ByteArrayInputStream(Bytes(chain)));

        Task read = back.First!;
        Assert.Equal((1, -1, -1), (read.Id.Value, read.Frame, read.Count));
        Assert.Equal([1, 2], read.I!.Select(v => (int)v));
        Assert.Equal([3L], read.L!.Select(v => (long)v));
        Assert.Equal([0.5f], read.F!);
        Assert.Equal(new string?[] { "s", null }, read.S!.AsEnumerable());
        Assert.Equal(new PointF(1, 2, 3), read.Opt);
        Assert.Equal((4, 5, -1, false), (read.Paint!.Seb, read.Paint.Frame, read.Paint.Dir, read.Paint.AutoReset));
        Assert.Equal([7], read.Paint.Args!);
        Task child = read.Childs.Single();
        // A group of children starts with a node of id -1, and the added task hangs behind it as
        // Next. Code that walks the children must step past that node.
        Assert.Equal(-1, child.Id.Value);
        Assert.Equal(2, child.Next!.Id.Value);
        Assert.Null(child.Next.Opt);
        Assert.Equal(3, read.Next!.Id.Value);
        // Writing the restored chain again must give the same bytes, which covers written fields
        // that the checks above don't name.
        Assert.Equal(Bytes(chain), Bytes(back));
    }

    [Fact]
    public void A_stream_without_a_chain_leaves_the_chain_as_it_was()
    {
        var chain = new TaskController();
        Task kept = chain.Add(Make(A));

        // A single zero byte marks a stream without a chain. Reading it returns without clearing
        // the tasks already there.
        chain.Deserialize(new ByteArrayInputStream([0]));

        Assert.Same(kept, chain.First);
    }

    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("DuvizUrurary.App.ApplicationManager")]
    [InlineData("Somewhere.Else")]
    public void An_option_type_that_is_not_a_serialisable_framework_or_game_class_fails_the_read(string typeName)
    {
        var chain = new TaskController();
        chain.Add(new Task(A, null, null, null, null, new PointF(1, 1)));
        byte[] data = Bytes(chain);
        // Registered only after the chain was written, so that the point's type already holds the
        // first user number, which FindOptionNumber looks for.
        int number = DuvizUrurary.Resource.TextTable.Regist(typeName);
        int at = FindOptionNumber(data);
        // Overwrites the type number with the highest byte first, the byte order in which
        // FindOptionNumber reads it.
        data[at] = (byte)(number >> 24);
        data[at + 1] = (byte)(number >> 16);
        data[at + 2] = (byte)(number >> 8);
        data[at + 3] = (byte)number;

        var error = Assert.Throws<IOException>(() => new TaskController().Deserialize(new ByteArrayInputStream(data)));

        Assert.Contains(typeName, error.Message, StringComparison.Ordinal);
    }

    // The option's type number is the only int32 of the stream from the user table's range.
    private static int FindOptionNumber(byte[] data)
    {
        // Moves on one byte at a time, because the fields before the number need not be aligned to
        // four bytes. The bound keeps the last read of four bytes inside the array.
        for (int i = 0; i + 4 <= data.Length; i++)
        {
            int v = (data[i] << 24) | (data[i + 1] << 16) | (data[i + 2] << 8) | data[i + 3];
            // Matches the first number of the user table exactly, so the option's type must be the
            // first text registered there during the test.
            if (v == DuvizUrurary.Resource.TextTable.UserBase)
            {
                return i;
            }
        }
        throw new InvalidOperationException("no option type in the stream");
    }

    [Fact]
    public void A_count_longer_than_the_data_fails_before_anything_is_allocated()
    {
        var chain = new TaskController();
        chain.Add(Make(A));
        byte[] data = Bytes(chain);
        int at = FindInt(data, 2);
        // Changes the highest byte of the count, so 00 00 00 02 becomes 7F 00 00 02, which is
        // 2130706434 entries and far more than the stream can hold.
        data[at] = 0x7F;

        Assert.ThrowsAny<IOException>(() => new TaskController().Deserialize(new ByteArrayInputStream(data)));
    }

    /// <summary>
    /// Finds the first big-endian int32 equal to the value. The three upper bytes must be zero, so
    /// it works only for values from 0 to 255.
    /// </summary>
    private static int FindInt(byte[] data, int value)
    {
        for (int i = 0; i + 4 <= data.Length; i++)
        {
            if (data[i] == 0 && data[i + 1] == 0 && data[i + 2] == 0 && data[i + 3] == value)
            {
                return i;
            }
        }
        throw new InvalidOperationException("not found");
    }
}
