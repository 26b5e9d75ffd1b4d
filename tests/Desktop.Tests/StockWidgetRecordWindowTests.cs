/*
 * Draws one widget scene through the desktop host and then through the headless host, and requires
 * the same render commands in the same order. A watcher wrapped around each application keeps the
 * commands of one repaint, signals that it has them and asks the engine to quit. Texture indices
 * are renumbered in both recordings before they are compared. The framework's state is static, so
 * the two runs go one after the other with a reset between them.
 */
using DuvizUrurary;
using Engine.Desktop;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The stock widgets' frame of <see cref="StockWidgetWindowTests"/> drawn once through the desktop backend and once
/// through the headless one: the repaint gives both renderers the same calls, so the pixels read back in the window
/// stand for the headless frame too.
/// </summary>
[Trait("Category", "Window")]
public sealed class StockWidgetRecordWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public StockWidgetRecordWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_widget_frame_reaches_the_desktop_and_the_headless_renderer_alike()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-stock-record-").FullName;
        RenderCommand[] window;
        try
        {
            var app = new SceneWindowApplication(StockWidgetWindowTests.DrawScene, splash: false);
            var watch = new RecordWatch(app);
            var failures = new List<Exception>();
            Thread main = DesktopWindow.Start(() => DesktopHost.Run(watch,
                DesktopWindow.Options("stock record " + Guid.NewGuid().ToString("N")[..8], home, Width, Height) with { RecordRendering = true }),
                failures);
            Assert.True(watch.Recorded.Wait(DesktopWindow.Patience), $"no frame was recorded: {string.Join("\n", failures)}");
            // Waits for the quit the watcher asks for; the failures and the recording are checked
            // once the thread has ended.
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.Null(app.Failure);
            window = ByFirstUse(watch.Submissions!);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }

        FrameworkState.ResetAll();
        var headlessApp = new SceneWindowApplication(StockWidgetWindowTests.DrawScene, splash: false);
        var headlessWatch = new RecordWatch(headlessApp);
        using (var host = new TestHost(headlessWatch, new Engine.Headless.HeadlessOptions { Width = Width, Height = Height }))
        {
            host.RunFramesUntil(() => headlessWatch.Recorded.IsSet);
        }
        Assert.Null(headlessApp.Failure);
        RenderCommand[] headless = ByFirstUse(headlessWatch.Submissions!);

        // Needs at least one textured draw, so two empty recordings cannot pass as equal.
        Assert.Contains(window, c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh && c.TextureIndex >= 0);
        Assert.Equal(window.Length, headless.Length);
        for (int i = 0; i < window.Length; i++)
        {
            Assert.True(window[i] == headless[i], $"submission {i} differs: {window[i].Kind} and {headless[i].Kind}");
        }
    }

    // Textures are named by creation order, which the backends' start-ups differ in: within the repaint, by first use.
    private static RenderCommand[] ByFirstUse(RenderCommand[] commands)
    {
        // Indices 7, 3, 7 become 0, 1, 0: the count is read before the new entry goes in, so the
        // first texture gets 0. Negative indices are left alone. The commands must be visited in
        // order, as the numbering follows from it.
        var names = new Dictionary<int, int>();
        return
        [
            .. commands.Select(c => c.TextureIndex < 0 ? c : c with
            {
                TextureIndex = names.TryGetValue(c.TextureIndex, out int n) ? n : names[c.TextureIndex] = names.Count,
            }),
        ];
    }

    /// <summary>Keeps what the renderer was given in the third repaint, then ends the run.</summary>
    private sealed class RecordWatch(IEngineComponent inner) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private int repaints_;

        public ManualResetEventSlim Recorded { get; } = new();

        public RenderCommand[]? Submissions { get; private set; }

        /// <summary>
        /// Null before Create and for a renderer of neither type, in which case nothing is recorded
        /// and Recorded stays unset.
        /// </summary>
        private IReadOnlyList<RenderCommand>? Commands => engine_?.Renderer switch
        {
            RecordingRenderDevice r => r.Commands,
            Engine.Headless.Rendering.HeadlessRenderDevice h => h.Commands,
            _ => null,
        };

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void GuiEvent(GuiEvent e)
        {
            // Marks where this event's commands begin: with 40 before and 65 after, the last 25
            // are kept.
            int from = Commands?.Count ?? 0;
            base.GuiEvent(e);
            // Repaints are counted only until the recording is made; >= lets a later one serve if
            // the third found no command list.
            if (e.Type == GuiEventType.Repaint && !Recorded.IsSet && ++repaints_ >= 3 && Commands is { } commands)
            {
                // Stored before the event is set, so whoever sees Recorded set finds the array in
                // place.
                Submissions = [.. commands.Skip(from)];
                Recorded.Set();
                engine_?.Quit();
            }
        }

    }
}
