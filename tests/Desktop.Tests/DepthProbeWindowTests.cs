using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;

namespace Desktop.Tests;

/// <summary>
/// The canvas's depth-buffer measurement with the low-depth switch off, through the desktop backend: its picture
/// of alternating rows comes back alternating from the GPU, so the depth buffer counts as 24 bits.
/// </summary>
[Trait("Category", "Window")]
public sealed class DepthProbeWindowTests : IDisposable
{
    public DepthProbeWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_first_game_step_measures_twenty_four_bits()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-depth-").FullName;
        try
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
            Config.LOWDEPTH_TEST = false;
            var app = new PlainApplication();
            var counted = new CountingComponent(app, 5);
            var failures = new List<Exception>();
            string title = "depth probe " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(counted, DesktopWindow.Options(title, home, 240, 280)), failures);

            Assert.True(counted.FramesReached.Wait(DesktopWindow.Patience), $"five frames did not run: {string.Join("\n", failures)}");
            int bits = Offscreen.GetDepthBits();
            XTool.RequestClose(XTool.FindWindow(title));
            Assert.True(main.Join(DesktopWindow.Patience), "the window did not close");

            Assert.Empty(failures);
            Assert.Equal(24, bits);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>An application with no configuration of its own and one idle form, drawing nothing.</summary>
    private sealed class PlainApplication : IApplication
    {
        private readonly DuvizUrurary.Form.FormManagerBase forms_ = new();

        public PlainApplication()
        {
            Init(this);
            forms_.Push(new DuvizUrurary.Form.FormBase());
        }

        public override DuvizUrurary.Form.FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        // The desktop edition's 3-second splash would hold the first game step back past the five frames.
        protected override void OnStart() => Splash = null;

        protected override void OnUpdate() => forms_.Execute();

        protected override void OnDraw()
        {
        }
    }
}
