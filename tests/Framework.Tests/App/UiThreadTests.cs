/*
 * Covers the time between constructing the application and starting its host. Each test builds a
 * host with start set to false, so calls reach the application before any creation callback has
 * run. Work submitted in that time is kept and served later by frames.
 */
using Framework.Tests.Support;
using TestSupport;
using Wait = TestSupport.Wait;

namespace Framework.Tests.App;

/// <summary>The UI thread is known only once the creation callback has recorded it.</summary>
[Collection(FrameworkGlobals.Name)]
public class UiThreadTests : FrameworkStateTest
{
    [Fact]
    public void BeforeCreationNoThreadIsTheUiThreadAndEachCheckWarns()
    {
        var app = new TestApplication();
        using var host = new TestHost(app, start: false);
        Assert.False(app.CheckUiThread());
        // Even the host's own main thread is refused here, so the two checks log two warnings.
        Assert.False(host.Invoke(app.CheckUiThread));
        Assert.Equal(2, LogLines.Count(l => l.StartsWith("アプリケーションの初期化が完了していません。", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AWaitingSubmissionBeforeCreationCompletesAtTheFirstDrain()
    {
        var app = new TestApplication();
        using var host = new TestHost(app, start: false);
        Task<object?> early = Task.Run(() => app.RunOnUiThread(() => Thread.CurrentThread.Name, true));
        Wait.Until(() => app.PendingUiTasks == 1, "the early submission is queued");

        host.Start();
        // Starting records the UI thread but does not drain the queue; the early worker is
        // released only by the frames that follow.
        Assert.False(early.IsCompleted);
        host.RunFramesUntil(() => early.IsCompleted);

        Assert.Equal("main", await early);
        Assert.True(host.Invoke(app.CheckUiThread));
        Assert.False(app.CheckUiThread());
    }
}
