using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Fonts;

/// <summary>Font work asked for on another thread runs on the test host's main thread while the caller waits.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FontThreadTests : HostedApplicationTest
{
    [Fact]
    public void AWidthQueryFromAWorkerWaitsUntilTheMainThreadHasRunIt()
    {
        Font font = Host.Invoke(() => new Font());
        float onMain = Host.Invoke(() => font.StringWidthF("ABC あ"));
        Assert.True(onMain > 0);

        float onWorker = -1;
        var worker = new Thread(() => onWorker = font.StringWidthF("ABC あ"));
        worker.Start();
        Wait.Until(() => App.PendingUiTasks == 1, "the width query waits on the main thread's queue");
        Assert.True(worker.IsAlive);

        Host.RunFrame();
        Assert.True(worker.Join(Wait.Timeout));
        Assert.Equal(onMain, onWorker);
    }

    [Fact]
    public void ASizeSetOnAWorkerIsAppliedByTheMainThread()
    {
        Font font = Host.Invoke(() => new Font());
        var worker = new Thread(() => font.SetSize(Font.SIZE_MEDIUM, true));
        worker.Start();
        Wait.Until(() => App.PendingUiTasks == 1, "the size waits on the main thread's queue");
        Assert.Equal(12, font.GetHeight());
        Host.RunFrame();
        Assert.True(worker.Join(Wait.Timeout));
        Assert.Equal(24, font.GetHeight());
    }
}
