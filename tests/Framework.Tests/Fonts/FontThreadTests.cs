/*
 * Checks which font calls made on a worker thread need the main thread. Measuring a text and
 * choosing the engine font for a new language are queued as UI tasks and block the worker until
 * the host runs a frame. Making and sizing a font needs no such task once the engine font is
 * chosen.
 */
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
        // The frame may run only after the task has been queued; otherwise it would find nothing
        // to do and the worker would stay blocked.
        Wait.Until(() => App.PendingUiTasks == 1, "the width query waits on the main thread's queue");
        Assert.True(worker.IsAlive);

        Host.RunFrame();
        Assert.True(worker.Join(Wait.Timeout));
        Assert.Equal(onMain, onWorker);
    }

    [Fact]
    public void AFontIsMadeAndSizedOnAWorkerWithoutTheMainThreadOnceItsEngineFontIsChosen()
    {
        // Choosing the engine font beforehand matters: left to the worker, it would be queued, and
        // no frame is run here to serve it.
        Host.Invoke(() => Font.GetDefaultGUIFont());
        Font? made = null;
        var worker = new Thread(() =>
        {
            made = new Font();
            made.SetSize(Font.SIZE_MEDIUM, true);
        });
        worker.Start();
        Assert.True(worker.Join(Wait.Timeout), "making a font waited for the main thread");
        Assert.Equal(24, made!.GetHeight());
        Assert.Equal(0, App.PendingUiTasks);
    }

    [Fact]
    public void ChoosingTheEngineFontAfterALanguageChangeIsTheMainThreadsWork()
    {
        Host.Invoke(() => Font.GetDefaultGUIFont());
        // The changed code outdates the choice made above, so the worker's call has to choose
        // again.
        DuvizUrurary.Language.Language.langPackCode_ = "fr-FR";
        var worker = new Thread(() => Font.GetDefaultGUIFont());
        worker.Start();
        Wait.Until(() => App.PendingUiTasks == 1, "the choice waits on the main thread's queue");
        Host.RunFrame();
        Assert.True(worker.Join(Wait.Timeout));
        Assert.Equal("fr-FR", Font.defaultGUIFontLanguage_);
    }
}
