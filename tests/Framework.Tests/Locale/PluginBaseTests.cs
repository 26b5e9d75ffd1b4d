/*
 * Checks that PluginBase calls made on a worker thread are carried out on the host's thread and
 * that their result or failure comes back to the caller. FromWorker starts the call on the thread
 * pool and runs host frames until it has finished. FakeJavaObject supplies the canned answers and
 * records thread and arguments of the calls it receives.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Locale;

[Collection(FrameworkGlobals.Name)]
public class PluginBaseTests : HostedApplicationTest
{

    private T FromWorker<T>(Func<T> call)
    {
        Task<T> task = Task.Run(call);
        Host.RunFramesUntil(() => task.IsCompleted);
        // The task has already completed, so this does not block; unlike Result, it rethrows the
        // original exception without an AggregateException around it.
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void CallsRunOnTheMainThreadWithTheirArguments()
    {
        var target = new FakeJavaObject().Answer("setParam", null).Answer("getSdk", 25).Answer("NAME", "x").Answer("size", 3L);
        FromWorker(() =>
        {
            PluginBase.CallStatic(target, "setParam", "k", 1);
            PluginBase.Call(target, "setParam", "j");
            return 0;
        });
        Assert.Equal(25, FromWorker(() => PluginBase.CallStatic<int>(target, "getSdk")));
        Assert.Equal("x", FromWorker(() => PluginBase.GetStatic<string>(target, "NAME")));
        Assert.Equal(3L, FromWorker(() => PluginBase.Get<long>(target, "size")));
        Assert.All(target.Calls, c => Assert.Same(Host.Thread, c.Thread));
        Assert.Equal(["k", 1], target.Calls.First().Args);
    }

    [Fact]
    public void AValueOfAnotherTypeFailsInTheCallingThreadAndNullStaysNull()
    {
        var target = new FakeJavaObject().Answer("getName", 5).Answer("getNothing", null);
        // The task is held directly because its Exception is inspected: the stored answer is the
        // int 5, and the failed cast to string sits inside an AggregateException.
        Task<string?> wrong = Task.Run(() => PluginBase.Call<string>(target, "getName"));
        Host.RunFramesUntil(() => wrong.IsCompleted);
        Assert.IsType<InvalidCastException>(wrong.Exception!.InnerException);
        Assert.Null(FromWorker(() => PluginBase.Call<string>(target, "getNothing")));
        Assert.Throws<InvalidCastException>(() => Host.Invoke(() => PluginBase.GetStatic<string>(target, "getName")));
    }
}
