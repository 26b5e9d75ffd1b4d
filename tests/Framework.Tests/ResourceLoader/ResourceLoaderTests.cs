/*
 * Exercises the loader that runs queued tasks and fills ResourceManager fields named by lambda
 * expressions. Tests queue work with Add, call StartLoading, which returns or throws once the
 * tasks have run, and then read Tasks, Progress and the State and Error of a task. Scene supplies
 * the fields to fill. Its static Shared outlives a test, so the constructor and Dispose both reset
 * it.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Loader = DuvizUrurary.Util.ResourceLoader;
using TestSupport;

namespace Framework.Tests.ResourceLoader;

internal sealed class Scene
{
    public ResourceManager? Res;
    public ResourceManager? Other = null;
    public static ResourceManager? Shared;

    /// <summary>
    /// A property and not a field, so that GetField has a readable member it must refuse.
    /// </summary>
    public int Count => 0;
}

[Collection(FrameworkGlobals.Name)]
public class ResourceLoaderTests : FrameworkStateTest
{
    /// <summary>
    /// Reached through this and not through a captured local, which lets a test check that the
    /// error text then says this instead of a variable name.
    /// </summary>
    [SuppressMessage("Usage", "CA2213", Justification = "Always null: the field the loader is asked to look up.")]
    private readonly ResourceManager? own_ = null;

    public ResourceLoaderTests()
    {
        Scene.Shared = null;
    }

    public override void Dispose()
    {
        Scene.Shared = null;
        base.Dispose();
    }

    [Fact]
    public void Adding_a_task_of_the_same_name_replaces_it_in_place()
    {
        var loader = new Loader();
        loader.Add(_ => { }, "a");
        loader.Add(_ => { }, "b");
        var later = new LoadTask(_ => { }, "a");
        // The name a already belongs to index 0, so the new task takes that place and b stays at
        // index 1.
        loader.Add(later);
        Assert.Equal(2, loader.Tasks.Count);
        Assert.Same(later, loader.Tasks[0]);
        Assert.Equal("b", loader.Tasks[1].Name);
    }

    [Fact]
    public void A_task_without_a_name_replaces_the_one_that_fills_the_same_field()
    {
        var loader = new Loader();
        var scene = new Scene();
        var another = new Scene();
        loader.Add(() => scene.Res, "first", scene);
        loader.Add(() => scene.Other, "other", scene);
        // Field and object together form the key. This task aims at scene.Res again and takes over
        // index 0, while the next one names the same field on a different object and gets a place
        // of its own.
        loader.Add(() => scene.Res, "second", scene);
        loader.Add(() => another.Res, "third", another);
        Assert.Equal(["second", "other", "third"], loader.Tasks.Select(t => t.ResDirectory));
    }

    [Fact]
    public void Fields_are_filled_with_loaded_managers()
    {
        var loader = new Loader();
        var scene = new Scene();
        var given = new ResourceManager();
        loader.Add(() => scene.Res, "battle", scene);
        loader.Add(() => Scene.Shared, "common", null);
        // This task brings its own manager, so the loader has to load menu into that instance and
        // store it, not create another.
        loader.Add(new LoadTask(Field(nameof(Scene.Other)), "menu", scene, given));
        loader.StartLoading();
        Assert.Equal(("battle", LoadTask.LOAD_OPTION), (scene.Res?.Folder, scene.Res?.LoadOption));
        Assert.Equal("common", Scene.Shared?.Folder);
        Assert.Same(given, scene.Other);
        Assert.Equal("menu", given.Folder);
        Assert.Equal(3, loader.Progress);
        Assert.All(loader.Tasks, t => Assert.Equal(LoadTask.States.Complete, t.State));
    }

    [Fact]
    public void A_field_that_already_holds_a_manager_is_left_as_it_is()
    {
        var scene = new Scene { Res = new ResourceManager() };
        ResourceManager before = scene.Res;
        var loader = new Loader();
        loader.Add(() => scene.Res, "battle", scene);
        loader.StartLoading();
        Assert.Same(before, scene.Res);
        // Nothing was loaded into the existing manager, yet the task still counts as completed in
        // the progress below.
        Assert.False(before.IsLoaded);
        Assert.Equal(1, loader.Progress);
    }

    [Fact]
    public void One_failure_of_three_is_raised_after_the_others_have_run()
    {
        var loader = new Loader();
        var ran = new ConcurrentQueue<string?>();
        // One failure is in stock: the first run sees 1 and throws, leaving 0, and the second run
        // sees 0 and passes.
        int failures = 1;
        loader.Add(n => ran.Enqueue(n), "first");
        loader.Add(n =>
        {
            ran.Enqueue(n);
            if (failures-- > 0)
            {
                throw new InvalidDataException("sound bank unreadable");
            }
        }, "second");
        loader.Add(n => ran.Enqueue(n), "third");
        var e = Assert.Throws<InvalidDataException>(loader.StartLoading);
        Assert.Equal("sound bank unreadable", e.Message);
        // The third task ran although the second had thrown, so the exception is held back until
        // the queue has been worked through.
        Assert.Equal(["first", "second", "third"], ran);
        Assert.Equal(2, loader.Progress);
        Assert.Equal(LoadTask.States.Failure, loader.Tasks[1].State);
        Assert.Same(e, loader.Tasks[1].Error);

        // A second run takes only what has not completed.
        loader.StartLoading();
        Assert.Equal(["first", "second", "third", "second"], ran);
        Assert.Equal(3, loader.Progress);
        Assert.Null(loader.Tasks[1].Error);
    }

    [Fact]
    public void Tasks_run_one_at_a_time_on_one_worker_of_the_loaders_own()
    {
        // The pool limits apply to the whole process. Comparing them before and after shows that
        // loading leaves them as they were.
        ThreadPool.GetMaxThreads(out int workersBefore, out int portsBefore);
        var loader = new Loader();
        var threads = new ConcurrentBag<int>();
        int running = 0;
        int overlap = 0;
        for (int i = 0; i < 6; i++)
        {
            loader.Add(_ =>
            {
                // A result above 1 means another task is still between its increment and
                // decrement. The overlap is counted separately because running drops back to 0 by
                // the time of the assertions.
                if (Interlocked.Increment(ref running) > 1)
                {
                    Interlocked.Increment(ref overlap);
                }
                threads.Add(Environment.CurrentManagedThreadId);
                // A failed assertion here throws inside the task, and StartLoading raises a task's
                // error to its caller, so the test still fails.
                Assert.False(Thread.CurrentThread.IsThreadPoolThread);
                Interlocked.Decrement(ref running);
            }, "task " + i);
        }
        loader.StartLoading();
        Assert.Equal(0, overlap);
        int worker = Assert.Single(threads.Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        ThreadPool.GetMaxThreads(out int workersAfter, out int portsAfter);
        Assert.Equal((workersBefore, portsBefore), (workersAfter, portsAfter));
    }

    [Fact]
    public void A_loader_without_tasks_returns_at_once()
    {
        var loader = new Loader();
        loader.StartLoading();
        Assert.Equal(0, loader.Progress);
    }

    [Fact]
    public void Field_references_name_a_field()
    {
        var scene = new Scene();
        Assert.Equal(Field(nameof(Scene.Res)), Loader.GetField(scene, () => scene.Res));
        // A static field needs no object, so null is accepted here.
        Assert.True(Loader.GetField(null, () => Scene.Shared).IsStatic);
        var e = Assert.Throws<MissingFieldException>(() => Loader.GetField(scene, () => scene.Count));
        Assert.Equal("見つかりません", e.Message);
    }

    [Fact]
    public void An_instance_field_without_its_object_names_what_to_pass()
    {
        var holder = new Scene();
        // The message is built from the expression: it names the captured variable, here holder,
        // as the value to pass for obj.
        var e = Assert.Throws<ArgumentException>(() => Loader.GetField(null, () => holder.Res));
        Assert.Equal("holder を引数 obj に渡して下さい。", e.Message);
        var own = Assert.Throws<ArgumentException>(() => Loader.GetField(null, () => this.own_));
        Assert.Equal("this を引数 obj に渡して下さい。", own.Message);
        // Add makes the same check while queueing, so the mistake shows before StartLoading is
        // called.
        Assert.Throws<ArgumentException>(() => new Loader().Add(() => holder.Res, "battle", null));
    }

    [Fact]
    public void StartLoading_on_the_main_thread_lets_the_tasks_use_it()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        var loader = new Loader();
        int? answered = null;
        loader.Add(_ => answered = (int?)app.RunOnUiThread(() => Environment.CurrentManagedThreadId, true), "needs the main thread");
        // StartLoading holds the main thread while its task asks for work on that same thread and
        // waits for the answer. The loader must serve such requests while it waits, or the two
        // would block each other for good.
        host.Invoke(loader.StartLoading);
        Assert.Equal(host.Thread.ManagedThreadId, answered);
        Assert.Equal(1, loader.Progress);
    }

    /// <summary>
    /// Finds a static or instance field of Scene by reflection. The result is declared non-null, so
    /// pass only names of real fields: a property such as Count would give null.
    /// </summary>
    private static System.Reflection.FieldInfo Field(string name) =>
        typeof(Scene).GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)!;
}
