/*
 * Compares the render commands of one scene between the two backends, without looking at pixels.
 * Compare runs the scene in a window, resets the framework state and runs it headless; both runs
 * wrap the application in a SubmissionCapture, which copies one repaint's commands and then quits.
 * The scene's label alone picks the drawing, the scale and whether it is batched, so both runs are
 * set up alike.
 */
using DuvizUrurary;
using DuvizUrurary.App;
using Engine.Desktop;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The shapes scene (drawn at once and in a batch), the sprite scene and the text scene, each drawn once in the
/// desktop window and once on the headless backend: the renderer is given the same calls in the same order on both.
/// </summary>
[Trait("Category", "Window")]
public sealed class SceneSubmissionWindowTests : IDisposable
{
    /// <summary>
    /// Both backends get this size, so a difference in the calls cannot come from the screen's
    /// dimensions.
    /// </summary>
    private const int Width = 480;
    private const int Height = 560;

    public SceneSubmissionWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_shapes_drawn_at_once_submit_the_same_calls_on_both_backends() => Compare("shapes at once");

    [WindowFact]
    public void The_shapes_drawn_in_a_batch_submit_the_same_calls_on_both_backends() => Compare("shapes in a batch");

    [WindowFact]
    public void The_sprite_scene_submits_the_same_calls_on_both_backends() => Compare("sprites");

    /// <summary>Labels reach the renderer as glyph quads from the engine's glyph atlas on both backends.</summary>
    [WindowFact]
    public void The_text_scene_submits_the_same_calls_on_both_backends() => Compare("text");

    private static void Compare(string scene)
    {
        RenderCommand[] window = RunInWindow(scene);
        // Without this the second run would start with the framework state the window run left
        // behind.
        FrameworkState.ResetAll();
        RenderCommand[] headless = RunHeadless(scene);

        // Two empty recordings would match as well, so the window's must hold calls, at least one
        // of them with vertices.
        Assert.NotEmpty(window);
        Assert.Contains(window, c => c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    /// <summary>
    /// Both shapes labels fall to the default arm; the runs read the batching from the label
    /// separately.
    /// </summary>
    private static Action<GraphicsContext> Scene(string scene) => scene switch
    {
        "sprites" => SebSceneWindowTests.DrawScene,
        "text" => TextScene(),
        _ => ShapesWindowTests.DrawScene,
    };

    /// <summary>The text scene, with the image it draws a text into made on the main thread at the first repaint.</summary>
    private static Action<GraphicsContext> TextScene()
    {
        // Belongs to one returned delegate: each run asks Scene for its own, so the headless run
        // never draws into the window run's image.
        DuvizUrurary.Graphics.Image? target = null;
        return g =>
        {
            target ??= new DuvizUrurary.Graphics.Image(64, 32, "text target");
            TextWindowTests.DrawScene(g, target, IApplication.GetCurrentApp()!.Engine!);
        };
    }

    private static float ScaleOf(string scene) => scene == "text" ? 200f : 100f;

    private static RenderCommand[] RunInWindow(string scene)
    {
        // The run gets a data folder of its own, deleted in the finally block even when an
        // assertion fails.
        string home = Directory.CreateTempSubdirectory("fightingclub-submissions-").FullName;
        try
        {
            var app = new SceneWindowApplication(Scene(scene), ScaleOf(scene), batch: scene == "shapes in a batch");
            var capture = new SubmissionCapture(app);
            var failures = new List<Exception>();
            string title = "submissions " + Guid.NewGuid().ToString("N")[..8];
            // The host runs on another thread while this one waits. RecordRendering is what makes
            // the window's renderer keep its commands.
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(title, home, Width, Height) with { RecordRendering = true }),
                failures);
            // Waiting for the capture first tells a run that never drew from one that drew but did
            // not end.
            Assert.True(capture.Captured.Wait(DesktopWindow.Patience), $"no frame was drawn: {string.Join("\n", failures)}");
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.Null(app.Failure);
            return capture.Submissions ?? throw new InvalidOperationException("the window's renderer records nothing");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static RenderCommand[] RunHeadless(string scene)
    {
        var app = new SceneWindowApplication(Scene(scene), ScaleOf(scene), batch: scene == "shapes in a batch");
        var capture = new SubmissionCapture(app);
        using (var host = new TestSupport.TestHost(capture, new Engine.Headless.HeadlessOptions { Width = Width, Height = Height }))
        {
            // The condition is met within the third repaint, which also asks the engine to quit.
            host.RunFramesUntil(() => capture.Captured.IsSet);
        }

        Assert.Null(app.Failure);
        return capture.Submissions ?? throw new InvalidOperationException("the headless renderer records nothing");
    }

    /// <summary>Keeps what the renderer was given during the third repaint, then quits.</summary>
    private sealed class SubmissionCapture(IEngineComponent inner) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private int repaints_;

        public ManualResetEventSlim Captured { get; } = new();

        public RenderCommand[]? Submissions { get; private set; }

        /// <summary>
        /// Null when nothing is recorded; Submissions then stays null and the run throws instead of
        /// comparing.
        /// </summary>
        private IReadOnlyList<RenderCommand>? Commands => WindowSupport.Commands(engine_);

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void GuiEvent(GuiEvent e)
        {
            // The list may already hold earlier calls, so only those added during this event are
            // kept: with 12 before and 30 after, the last 18.
            int from = Commands?.Count ?? 0;
            base.GuiEvent(e);
            // The increment stands last, so only repaints before the capture are counted; other
            // events leave the count alone.
            if (e.Type == GuiEventType.Repaint && !Captured.IsSet && engine_ != null && ++repaints_ >= 3)
            {
                // Copied into an array, so later changes to the renderer's list do not reach the
                // test.
                Submissions = Commands is { } commands ? [.. commands.Skip(from)] : null;
                // Set only after Submissions is stored, because the waiting test thread goes on
                // from here; the quit then lets its Join return.
                Captured.Set();
                engine_.Quit();
            }
        }
    }
}
