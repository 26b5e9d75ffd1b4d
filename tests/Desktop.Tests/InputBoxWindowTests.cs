using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using TestSupport;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The text-entry panel through the in-window input box in a real window: drawn over the game at its place, text
/// typed on the keyboard lands in its field, and Return gives the text to the game.
/// </summary>
[Trait("Category", "Window")]
public sealed class InputBoxWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-inputbox-").FullName;

    public InputBoxWindowTests()
    {
        FrameworkState.ResetAll();

        // The desktop edition, as the game's configuration gives it.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void Text_typed_into_the_box_reaches_the_game_when_Return_is_pressed()
    {
        string title = "input box " + Guid.NewGuid().ToString("N")[..8];
        var app = new NamingApplication();
        var failures = new List<Exception>();
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(app, DesktopWindow.Options(title, home_, Width, Height)), failures);
        try
        {
            ulong id = XTool.FindWindow(title);
            Wait.Until(() => app.Opened || failures.Count > 0, "the input box to open");
            Assert.Empty(failures);

            // At scale 2 the box is 480 by 254, centred, inside a 2-pixel frame: rows 151-152 and 407-408.
            WindowImage? shown = CaptureWhen(id, image => FullRow(image, 151) && FullRow(image, 408), failures,
                "the input box's frame in the window");
            Assert.Empty(failures);
            Assert.False(FullRow(shown!, 140), "only the frame's rows run across the window");

            // Without a window manager the keyboard goes to the window under the pointer.
            MovePointer(id, 100, 120);
            XTool.Run("type", "--delay", "50", "Kenji");

            // Held over a few frames, as a player presses it: a press and release within one frame is never seen.
            XTool.Run("keydown", "Return");
            Wait.Until(() => app.Answer != null || failures.Count > 0, "the game to get the answer");
            XTool.Run("keyup", "Return");
            Assert.Empty(failures);
            Assert.Equal((1, "Kenji"), app.Answer!.Value);
        }
        finally
        {
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }

        Assert.Empty(failures);
    }

    private static bool FullRow(WindowImage image, int y) =>
        Enumerable.Range(0, 60).All(k =>
        {
            (byte r, byte g, byte b) = image.At(4 + (k * 8), y);
            return r + g + b > 600;
        });

    /// <summary>A game that asks for a name through the text-entry panel once its first step runs, and keeps the answer.</summary>
    private sealed class NamingApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();
        private readonly NamePanel panel_ = new();
        private volatile bool opened_;
        private (int Result, string? Text)? answer_;

        public NamingApplication()
        {
            forms_.Push(new FormBase());
            Init(this);
        }

        public override FormManagerBase? GetFormManager() => forms_;

        public bool Opened => opened_;

        public (int Result, string? Text)? Answer
        {
            get
            {
                lock (panel_)
                {
                    return answer_;
                }
            }
        }

        public volatile bool Stop;

        protected override Type? FindConfigType() => null;

        protected override IEnumerable<Type> GetModuleTypes() => [];

        protected override void OnCreate() => SetViewport(240, 280);

        protected override void OnStart() => Splash = null;

        protected override void OnUpdate()
        {
            if (Stop)
            {
                Engine?.Quit();
                return;
            }

            if (!opened_)
            {
                panel_.Add(new FepPanel.Label("名前を入力してください"));
                panel_.Add(new FepPanel.TextBox("", 14, 1, 0));
                panel_.Add(new FepPanel.Button("決定"));
                panel_.Add(new FepPanel.Button("ｷｬﾝｾﾙ"));
                panel_.Start();
                opened_ = true;
            }

            // The form stack updates the open panel and decides the keys for it every frame.
            forms_.Execute();
            if (opened_ && Answer == null && panel_.Pressed != null)
            {
                lock (panel_)
                {
                    answer_ = (panel_.Pressed == panel_.GetButton1() ? 1 : 2, panel_.GetTextBox()?.GetText());
                }
            }
        }

        protected override void OnDraw()
        {
        }
    }

    /// <summary>A panel that keeps the button it was answered with.</summary>
    private sealed class NamePanel : FepPanel
    {
        public Component? Pressed { get; private set; }

        public override void ComponentAction(Component c, int type, int param) => Pressed = c;
    }
}
