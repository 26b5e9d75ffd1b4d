using System.Collections.Concurrent;
using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Host;
using Engine.Input;

namespace Desktop.Tests;

/// <summary>
/// The framework's frame loop reaches the form stack, run through the executable's command line with the
/// framework's stand-in application: a form pushed at start is stepped once a frame by the application's update
/// step, and sees the end of the run when the window closes.
/// </summary>
[Trait("Category", "Window")]
public sealed class FormStepWindowTests : IDisposable
{
    private const int Frames = 30;

    public FormStepWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void A_form_pushed_at_start_is_stepped_once_a_frame_until_the_window_closes()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-forms-").FullName;
        var lines = new ConcurrentQueue<string>();
        try
        {
            Log.Output = lines.Enqueue;
            DesktopApplication app = DesktopApplication.Create();
            var form = new CountingForm();
            var counted = new CountingComponent(new PushingComponent(app, form), Frames);
            var error = new StringWriter();
            int code = -1;
            var failures = new List<Exception>();
            Thread main = DesktopWindow.Start(() => code = Program.Run(["--frames", "30", "--width", "240", "--height", "280"],
                TextWriter.Null, error, () => null, _ => null,
                options => DesktopHost.Run(counted, options with
                {
                    OpenAudioDevice = false,
                    FolderEnvironment = DesktopWindow.Options("", home).FolderEnvironment,
                })), failures);

            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
            Assert.Equal(Frames, counted.Frames);
            Assert.Equal(Enumerable.Range(1, Frames).Select(n => "form step " + n.ToString(CultureInfo.InvariantCulture)),
                lines.Where(l => l.StartsWith("form step ", StringComparison.Ordinal)));
            Assert.Equal(1, form.ExitEvents);
            Assert.Equal(2, app.GetFormManager()?.GetFormsNum());
        }
        finally
        {
            Log.Output = null;
            Directory.Delete(home, recursive: true);
        }
    }

    private sealed class CountingForm : FormBase
    {
        private int steps_;

        public int ExitEvents { get; private set; }

        public override bool Update()
        {
            steps_++;
            Log.Info("form step " + steps_.ToString(CultureInfo.InvariantCulture));
            return true;
        }

        public override bool ProcessEvent(AppEvent evt)
        {
            if (evt.Type == AppEventType.Exit)
            {
                ExitEvents++;
            }
            return false;
        }
    }

    /// <summary>Passes every callback on to the application, and pushes the form once the application has started.</summary>
    private sealed class PushingComponent(DesktopApplication inner, FormBase form) : IEngineComponent
    {
        private readonly IEngineComponent inner_ = inner;

        public void Create(IEngine engine) => inner_.Create(engine);

        /// <summary>The start-up splash is left out: the run's frames are the game's steps.</summary>
        public void Launch()
        {
            inner_.Launch();
            IApplication.Splash = null;
            inner.GetFormManager()?.Push(form);
        }

        public void Frame() => inner_.Frame();

        public void LateFrame() => inner_.LateFrame();

        public void PreRender() => inner_.PreRender();

        public void GuiEvent(GuiEvent e) => inner_.GuiEvent(e);

        public void Focus(bool focused) => inner_.Focus(focused);

        public void Pause(bool paused) => inner_.Pause(paused);

        public void Quit() => inner_.Quit();
    }
}
