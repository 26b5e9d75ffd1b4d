using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Form.Panel;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Input;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The framework's dialog form and text-entry panel on the framework's stand-in application in a 480 by 560 window
/// (scale 200): a white check form asks a yes-or-no question in a dialog drawn with a stock window made in code, the
/// player answers it with held clicks; a second check form asks for a name, typed on the keyboard.
/// </summary>
[Trait("Category", "Window")]
public sealed class DialogFormWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    // The stock window's pieces, each its own flat colour.
    internal static readonly (int R, int G, int B) FrameColour = (200, 120, 40);
    internal static readonly (int R, int G, int B) BodyColour = (240, 230, 200);
    internal static readonly (int R, int G, int B) TitleColour = (60, 40, 160);
    internal static readonly (int R, int G, int B) NormalBar = (120, 120, 120);
    internal static readonly (int R, int G, int B) SelectedBar = (250, 200, 0);
    internal static readonly (int R, int G, int B) CurrentBar = (0, 160, 80);

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-dialogform-").FullName;
    private readonly List<Exception> failures_ = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines_ = new();

    private IEnumerable<string> LogLines => lines_;

    public DialogFormWindowTests()
    {
        FrameworkState.ResetAll();
        Log.Output = lines_.Enqueue;
    }

    public void Dispose()
    {
        Log.Output = null;
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static int Argb((int R, int G, int B) c) => unchecked((int)0xFF000000) | (c.R << 16) | (c.G << 8) | c.B;

    private static SebSprite Fill(int frame, int x, int y, int w, int h, (int R, int G, int B) c) =>
        SebSprite.Shape(frame, Seb.TEXID_FRECT, x, y, w, h, Argb(c));

    /// <summary>
    /// The stock window: frame 0 holds the nine 8 × 8 frame pieces (layers 0-8, the centre in the body colour) and
    /// the 21-high title bar (layers 9-11); frames 1, 2, 3 the 16-high normal, selected and current bars (layers 0-2).
    /// </summary>
    internal static Seb StockWindow()
    {
        var w = new SebWriter(1, 4);
        (int R, int G, int B)[] bars = [NormalBar, SelectedBar, CurrentBar];
        for (int layer = 0; layer < 12; layer++)
        {
            var sprites = new List<SebSprite>();
            // The middle row's pieces stand below the top row, the centre also right of the left edge.
            if (layer < 9)
            {
                sprites.Add(Fill(0, layer == 4 ? 8 : 0, layer is >= 3 and <= 5 ? 8 : 0, 8, 8, layer == 4 ? BodyColour : FrameColour));
            }
            else
            {
                sprites.Add(Fill(0, 0, 0, 4, 21, TitleColour));
            }
            if (layer < 3)
            {
                for (int f = 1; f <= 3; f++)
                {
                    sprites.Add(Fill(f, 0, 0, 4, 16, bars[f - 1]));
                }
            }
            w.AddLayer([.. sprites]);
        }
        return new Seb(w.ToArray());
    }

    internal static void InstallStockWindow()
    {
        var stock = new ResourceManager { seb = new Seb?[31] };
        stock.seb[Duvizuru.WINDOW] = StockWindow();
        Duvizuru.resource = stock;
    }

    private Thread Start(IEngineComponent app, string title) =>
        DesktopWindow.Start(() => DesktopHost.Run(app, DesktopWindow.Options(title, home_, Width, Height)), failures_);

    private static void Near((int R, int G, int B) want, (byte R, byte G, byte B) got, int tolerance, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance,
            $"{what}: {got}, not {want}");

    [WindowFact]
    public void A_yes_or_no_dialog_over_a_white_form_is_placed_drawn_and_answered_by_held_clicks()
    {
        var form = new DialogCheckForm((Dialog.DIALOG_YESNO, null), (Dialog.DIALOG_YESNO, null));
        var watch = new FormWatch(DesktopApplication.Create(), form);
        string title = "dialog form " + Guid.NewGuid().ToString("N")[..8];
        Thread main = Start(watch, title);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 5, 5);
            Wait.Until(() => form.Dialog is { } d && d.Draws >= 3 || failures_.Count > 0, "the dialog to be drawn");
            Assert.Empty(failures_);
            DialogForm dialog = form.Dialog!;

            // 200 × 76 units, top-left at (20, 102); buttons 93 wide at x 24 and 123, y 158.
            Assert.Equal((200, 76), dialog.WindowSize);
            Assert.Equal(93, dialog.ButtonWidth);

            WindowImage? shot = null;
            Wait.Until(() =>
            {
                WindowImage image = XTool.Capture(window);
                (byte r, byte g, byte b) = image.At(2 * (24 + 5), 2 * 159);
                if ((r, g, b) == ((byte)SelectedBar.R, (byte)SelectedBar.G, (byte)SelectedBar.B))
                {
                    shot = image;
                }
                return shot != null || failures_.Count > 0;
            }, "the selected button in the window");
            Assert.Empty(failures_);

            Near((63, 63, 63), shot!.At(10, 10), 1, "the white form under the veil");
            Near((63, 63, 63), shot.At(2 * 20 - 20, 2 * 102 + 40), 1, "left of the window");
            Near(FrameColour, shot.At(2 * 15, 2 * 142), 0, "the window's frame left of its body");
            Near(FrameColour, shot.At(2 * 225, 2 * 142), 0, "the window's frame right of its body");
            Near((63, 63, 63), shot.At(2 * 231, 2 * 142), 1, "right of the window");
            Near(TitleColour, shot.At((2 * 20) + 4, (2 * 102) + 2), 0, "the title bar");
            Near(BodyColour, shot.At(2 * 22, 2 * 140), 0, "the window's body");
            // Left of the labels, inside the bars.
            Near(SelectedBar, shot.At(2 * (24 + 5), 2 * 159), 0, "the selected first button");
            Near(NormalBar, shot.At(2 * (123 + 5), 2 * 159), 0, "the second button");
            Near(BodyColour, shot.At(2 * (24 + 5), 2 * 156), 0, "above the first button");
            Near(BodyColour, shot.At((2 * 24) - 4, (2 * 158) + 4), 0, "between the window's frame and the first button");

            // Held clicks: one on "いいえ" answers 8, then one on "はい" of the next question answers 4.
            Click(window, form, 338, 332);
            Wait.Until(() => form.Answers.Count >= 1 || failures_.Count > 0, "the answer no");
            Wait.Until(() => form.Dialog != dialog && form.Dialog is { Draws: >= 3 } || failures_.Count > 0, "the second question");
            Click(window, form, 140, 332);
            Wait.Until(() => form.Answers.Count >= 2 || failures_.Count > 0, "the answer yes");
            Assert.Empty(failures_);
            Assert.Equal([8, 4], form.Answers);
        }
        finally
        {
            watch.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
        Assert.Null(form.Failure);
    }

    [WindowFact]
    public void One_button_three_button_and_selection_dialogs_show_their_bars_and_answer_their_codes()
    {
        var form = new DialogCheckForm((Dialog.DIALOG_INFO, null), (Dialog.DIALOG_YESNOCANCEL, null), (7, "a,b,c"));
        var watch = new FormWatch(DesktopApplication.Create(), form);
        string title = "dialog kinds " + Guid.NewGuid().ToString("N")[..8];
        Thread main = Start(watch, title);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 5, 5);

            // Kind 0: one 100-wide button centred; a tap anywhere answers 1.
            int[] one = Shown(window, form, 1, 100);
            Assert.Equal([70], one);
            Click(window, form, 10, 10);
            Wait.Until(() => form.Answers.Count >= 1 || failures_.Count > 0, "the one-button answer");

            // Kind 4: three 60-wide buttons; the third, "中止", answers 2.
            int[] three = Shown(window, form, 3, 60);
            Assert.Equal([24, 90, 156], three);
            Click(window, form, 2 * (156 + 30), 2 * 166);
            Wait.Until(() => form.Answers.Count >= 2 || failures_.Count > 0, "the cancel answer");

            // Kind 7 with three labels: the second answers its index 1.
            Shown(window, form, 3, 60);
            Click(window, form, 2 * (90 + 30), 2 * 166);
            Wait.Until(() => form.Answers.Count >= 3 || failures_.Count > 0, "the selection answer");
            Assert.Empty(failures_);
            Assert.Equal([1, 2, 1], form.Answers);
        }
        finally
        {
            watch.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
        Assert.Null(form.Failure);
    }

    /// <summary>
    /// Waits for a new question of <paramref name="n"/> buttons <paramref name="bw"/> wide to be drawn, checks the
    /// selected bar on its first button and the normal bar on the others, and answers the buttons' left edges.
    /// </summary>
    private int[] Shown(ulong window, DialogCheckForm form, int n, int bw)
    {
        int answered = form.Answers.Count;
        Wait.Until(() => form.Answers.Count == answered && form.Dialog is { Draws: >= 3, Counted: false } d
            && d.ButtonTexts.Count == n || failures_.Count > 0, "the next question");
        Assert.Empty(failures_);
        DialogForm dialog = form.Dialog!;
        Assert.Equal(bw, dialog.ButtonWidth);
        int[] lefts = [.. Enumerable.Range(0, n).Select(i => 20 + ((200 - bw) / 2) - ((n - 1) * (bw + 6) / 2) + ((bw + 6) * i))];
        WindowImage? shot = null;
        Wait.Until(() =>
        {
            WindowImage image = XTool.Capture(window);
            if (image.At(2 * (lefts[0] + 5), 2 * 159) == ((byte)SelectedBar.R, (byte)SelectedBar.G, (byte)SelectedBar.B))
            {
                shot = image;
            }
            return shot != null || failures_.Count > 0;
        }, "the selected first button");
        for (int i = 1; i < n; i++)
        {
            Near(NormalBar, shot!.At(2 * (lefts[i] + 5), 2 * 159), 0, $"button {i}");
        }
        Near(BodyColour, shot!.At(2 * (lefts[0] - 2), 2 * 159), 0, "left of the first button");
        return lefts;
    }

    [WindowFact]
    public void The_same_dialog_on_the_headless_backend_records_the_same_frame()
    {
        var windowForm = new DialogCheckForm((Dialog.DIALOG_YESNO, null));
        var windowWatch = new FormWatch(DesktopApplication.Create(), windowForm);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(windowWatch,
            DesktopWindow.Options("dialog record " + Guid.NewGuid().ToString("N")[..8], home_, Width, Height) with { RecordRendering = true }),
            failures_);
        Assert.True(windowWatch.Recorded.Wait(DesktopWindow.Patience), $"the dialog was not drawn: {string.Join("\n", failures_)}");
        windowWatch.Stop = true;
        Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        Assert.Empty(failures_);

        FrameworkState.ResetAll();
        var form = new DialogCheckForm((Dialog.DIALOG_YESNO, null));
        var watch = new FormWatch(DesktopApplication.Create(), form);
        using (var host = new TestHost(watch, new Engine.Headless.HeadlessOptions { Width = Width, Height = Height }))
        {
            host.RunFramesUntil(() => watch.Recorded.IsSet);
        }

        Engine.Rendering.RenderCommand[] window = windowWatch.Submissions!;
        Assert.Contains(window, c => c.Kind == Engine.Rendering.RenderCommandKind.Mesh || c.VertexCount > 0);
        AssertSameSubmissions(window, watch.Submissions!);
    }

    /// <summary>A click held over a few drawn frames, as a player taps: a press within one frame is never seen.</summary>
    private void Click(ulong window, DialogCheckForm form, int x, int y)
    {
        MovePointer(window, x, y);
        HoldButton("1", () => form.Dialog?.Draws ?? 0, failures_, held: 4, after: 0);
    }

    /// <summary>Runs <paramref name="body"/> against a window whose panel check form has opened its first panel.</summary>
    private void WithPanel(PanelCheckForm form, string what, Action body)
    {
        var watch = new FormWatch(DesktopApplication.Create(), form);
        string title = what + " " + Guid.NewGuid().ToString("N")[..8];
        Thread main = Start(watch, title);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 100, 120);
            Wait.Until(() => form.Panel != null && FepPanel.Current == form.Panel || failures_.Count > 0, "the " + what + " to open");
            Assert.Empty(failures_);
            body();
        }
        finally
        {
            watch.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
        Assert.Null(form.Failure);
    }

    [WindowFact]
    public void A_name_typed_into_the_name_panel_comes_back_marked_and_a_refused_one_shows_why_and_opens_again()
    {
        var form = new PanelCheckForm();
        WithPanel(form, "name panel", () =>
        {
            ReplaceText("abc");
            Hold("Return", () => form.Results.Count >= 1, "the name");
            Assert.Empty(failures_);
            Assert.Equal("abc\b", form.Results[0]);

            // The second entry: "a/b" is refused with a message in the window, after which the panel opens again.
            Wait.Until(() => form.Panel is { } p && FepPanel.Current == p || failures_.Count > 0, "the panel again");
            // While the message is up the main thread waits in it: it is watched from here.
            IApplication app = IApplication.GetCurrentApp()!;
            FrameworkMainPanel panel = form.Panel!;
            ReplaceText("a/b");
            Hold("Return", () => app.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG, "the refusal message");
            Hold("Return", () => app.GetGUI_Mode() == IApplication.GUI_MODE_INPUT && FepPanel.Current == panel, "the panel after the message");
            Assert.Empty(failures_);
            Assert.Equal("a/b", panel.GetTextBox()?.GetText());
            Assert.Contains(LogLines, l => l.Contains("システムの都合上 / | < > は使えません", StringComparison.Ordinal));
            Assert.Single(form.Results);
            Assert.False(panel.IsEnd);
        });
    }

    /// <summary>A code panel (modes 0 and 1) trims the typed code and hands it back without the end mark.</summary>
    [WindowFact]
    public void A_code_typed_into_the_code_panel_comes_back_trimmed_and_unmarked()
    {
        var form = new PanelCheckForm(inputMode: 0);
        WithPanel(form, "code panel", () =>
        {
            ReplaceText(" AB12cd ");
            Hold("Return", () => form.Results.Count >= 1, "the code");
            Assert.Empty(failures_);
            Assert.Equal("AB12cd", form.Results[0]);
        });
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="done"/>, as a player presses it.</summary>
    private void Hold(string key, Func<bool> done, string what) => HoldKey(key, done, failures_, what);

    /// <summary>A white form that asks its questions in turn, "よろしいですか？" of the given kinds, and keeps the answers.</summary>
    private sealed class DialogCheckForm(params (int Type, string? Cmds)[] questions) : FormBase
    {
        private int asked_;

        public volatile CountingDialog? Dialog;

        public List<int> Answers { get; } = [];

        public Exception? Failure { get; private set; }

        public override bool Update()
        {
            try
            {
                if (Dialog == null || (Dialog.GetProcessMode() == PROCMODE_FINISH && Dialog.IsDecided && !Dialog.Counted))
                {
                    if (Dialog != null)
                    {
                        Dialog.Counted = true;
                        lock (Answers)
                        {
                            Answers.Add(Dialog.GetOwnResult());
                        }
                    }
                    if (asked_ < questions.Length)
                    {
                        (int type, string? cmds) = questions[asked_++];
                        var d = new CountingDialog(type, cmds);
                        Push(d);
                        Dialog = d;
                    }
                }
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                Failure = e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            g.FillRect(-100, -100, 600, 600, unchecked((int)0xFFFFFFFF));
            g.DrawString(string.Join(",", Answers), 120, 20, GraphicsContext.ANCHOR_CENTER, unchecked((int)0xFF000000));
        }
    }

    /// <summary>The question "確認" / "よろしいですか？" of a kind, counting its draws.</summary>
    private sealed class CountingDialog(int type, string? cmds) : DialogForm(type, "確認", "よろしいですか？", cmds, false)
    {
        public volatile int Draws;

        public bool Counted;

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            Draws++;
        }
    }


    /// <summary>
    /// A form that asks for an entry twice and keeps the results: by default a name (mode 2, at most 14, default
    /// "なまえ"), or a code of the given input mode (at most 12, no default).
    /// </summary>
    private sealed class PanelCheckForm(int inputMode = 2) : FormBase
    {
        private FrameworkMainPanel NewPanel() => inputMode == 2
            ? new FrameworkMainPanel("名前を入力", "なまえ", 14, 2, null)
            : new FrameworkMainPanel("コードを入力", "", 12, inputMode, "コード");

        public volatile FrameworkMainPanel? Panel;

        public List<string?> Results { get; } = [];

        public Exception? Failure { get; private set; }

        public override bool Update()
        {
            try
            {
                if (Panel == null)
                {
                    FrameworkMainPanel panel = NewPanel();
                    Panel = panel;
                    panel.Show(Canvas.GetInstance(), r =>
                    {
                        lock (Results)
                        {
                            Results.Add(r);
                        }
                        Panel = null;
                    });
                }
                else if (Results.Count == 1 && Panel == null)
                {
                    Panel = NewPanel();
                    Panel.Show(Canvas.GetInstance(), r =>
                    {
                        lock (Results)
                        {
                            Results.Add(r);
                        }
                    });
                }
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                Failure = e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g) =>
            g.FillRect(-100, -100, 600, 600, unchecked((int)0xFFFFFFFF));
    }

    /// <summary>Pushes the check form once the application exists; ends the run when told.</summary>
    private sealed class FormWatch(IEngineComponent inner, FormBase form) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private bool pushed_;

        public volatile bool Stop;

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        /// <summary>The start-up splash is left out; the stock window is installed once the start-up has looked for its package.</summary>
        public override void Launch()
        {
            base.Launch();
            IApplication.Splash = null;
            InstallStockWindow();

            // The release look: no debug view of the touch areas over the buttons.
            Config.DEBUG = false;
        }

        public override void Frame()
        {
            if (Stop)
            {
                engine_?.Quit();
                return;
            }
            if (!pushed_ && IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
            {
                pushed_ = true;
                forms.Push(form);
            }
            base.Frame();
        }

        /// <summary>Set once a repaint after the form's dialog was drawn three times has been recorded.</summary>
        public ManualResetEventSlim Recorded { get; } = new();

        /// <summary>What the renderer was given in the recorded repaint.</summary>
        public Engine.Rendering.RenderCommand[]? Submissions { get; private set; }

        private IReadOnlyList<Engine.Rendering.RenderCommand>? Commands => WindowSupport.Commands(engine_);

        public override void GuiEvent(GuiEvent e)
        {
            int from = Commands?.Count ?? 0;
            base.GuiEvent(e);
            if (e.Type == GuiEventType.Repaint && !Recorded.IsSet && form is DialogCheckForm { Dialog.Draws: >= 3 }
                && Commands is { } commands)
            {
                Submissions = [.. commands.Skip(from)];
                Recorded.Set();
            }
        }
    }
}
