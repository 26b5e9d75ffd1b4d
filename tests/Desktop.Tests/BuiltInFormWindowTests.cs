using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Media;
using Engine.Rendering;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The framework's own forms pushed on a stand-in application's form stack in a real 480 × 560 window and clicked
/// with the pointer: the language chooser, the account deletion locks, a yes/no dialog; and the bitmap-font
/// generator writing its picture from a capture of the window.
/// </summary>
[Trait("Category", "Window")]
public sealed class BuiltInFormWindowTests : IDisposable
{
    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-builtin-").FullName;
    private readonly List<Exception> failures_ = [];

    public BuiltInFormWindowTests()
    {
        FrameworkState.ResetAll();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="body"/> against a window showing <paramref name="form"/> on top of the stand-in's stack.</summary>
    private void WithForm(FormBase form, Action<ulong, FormApplication> body)
    {
        string title = "built-in " + Guid.NewGuid().ToString("N")[..8];
        var app = new FormApplication(form);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(app, DesktopWindow.Options(title, home_, 480, 560)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            Wait.Until(() => form.IsAlive() || failures_.Count > 0, "the form to run");
            Assert.Empty(failures_);
            body(window, app);
        }
        finally
        {
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    /// <summary>A held click at a game point: pressed over a few frames, as a player clicks.</summary>
    private void Click(ulong window, int x, int y, FormApplication app) => ClickGame(window, x, y, () => app.Steps, failures_);

    [WindowFact]
    public void AHeldClickOnAnotherRowOfSevenLanguagesAnswersItsIndex()
    {
        var form = new LanguageSelectForm(["日本語", "English", "中文(简体)", "中文(繁體)", "한국어", "Español", "Français"], 0, "");
        WithForm(form, (window, app) =>
        {
            Assert.True(form.TwoColumns);
            // Two columns of 111 in a window 224 wide at (8, 76): entry 3 is the right cell of the second row.
            Click(window, 175, 139, app);
            Wait.Until(() => form.GetResults()[0] != null || failures_.Count > 0, "the chooser to answer");
            Assert.Equal("3", form.GetResults()[0]);
        });
    }

    [WindowFact]
    public void TheDeleteButtonAnswersOnlyOnceAllFourLocksAreOpenedByClicks()
    {
        var form = new AccountDeleteForm(AccountDeleteForm.TYPE_GAME_ACCOUNT, "2", "", 10000, 10001);
        WithForm(form, (window, app) =>
        {
            // The 212 × 200 window at (14, 40); "はい" is the left button of the row at y 218.
            Click(window, 67, 226, app);
            Wait.Until(() => form.Page == AccountDeleteForm.PAGE_1_FOURCORNERS || failures_.Count > 0, "the locks page");
            (int X, int Y)[] corners = [(30, 140), (211, 140), (30, 220)];
            foreach ((int x, int y) in corners)
            {
                Click(window, x, y, app);
            }
            Assert.False(form.IsUnlocked);
            Click(window, 119, 176, app);
            Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);

            Click(window, 211, 220, app);
            Assert.True(form.IsUnlocked);
            Click(window, 119, 176, app);
            Wait.Until(() => form.Page == AccountDeleteForm.PAGE_2_FINALANSWER || failures_.Count > 0, "the final question");
        });
    }

    /// <summary>A dialog of one message line: 200 × 76 at (20, 102), its buttons in the row at y 158.</summary>
    private void ClickDialog(int type, string? cmds, int x, int expected)
    {
        var dialog = new DialogForm(type, "確認", "よろしいですか？", cmds, false);
        WithForm(dialog, (window, app) =>
        {
            Click(window, x, 166, app);
            Wait.Until(() => dialog.GetOwnResult() != DialogForm.RESULT_NONE || failures_.Count > 0, "the dialog to answer");
            Assert.Equal(expected, dialog.GetOwnResult());
        });
    }

    /// <summary>"いいえ" is the right one of two 93-wide buttons.</summary>
    [WindowFact]
    public void AClickOnNoOfAYesNoDialogAnswersEight() => ClickDialog(3, null, 169, 8);

    /// <summary>"中止" is the right one of three 60-wide buttons.</summary>
    [WindowFact]
    public void AClickOnCancelOfAYesNoCancelDialogAnswersTwo() => ClickDialog(4, null, 186, 2);

    /// <summary>Three labels of a selection, the middle one clicked.</summary>
    [WindowFact]
    public void AClickOnTheMiddleOfThreeLabelsAnswersOne() => ClickDialog(7, " a , b ,c ", 120, 1);

    /// <summary>A one-button dialog takes a tap anywhere.</summary>
    [WindowFact]
    public void ATapAnywhereOnAOneButtonDialogAnswersOne() => ClickDialog(0, null, 30, 1);

    [WindowFact]
    public void TheSplashShowsItsStatusLineInTheBottomRightCorner()
    {
        var splash = new SplashForm();
        splash.SetNextForm(new FormBase());
        WithForm(splash, (window, app) =>
        {
            // "システム準備中" in white, right and bottom at (192, 266) of the 240 × 280 game: pixels left of 384, above 532.
            bool seen = false;
            Wait.Until(() =>
            {
                seen = Any(XTool.Capture(window), 250, 500, 384, 532, p => p.R + p.G + p.B > 600);
                return seen || splash.State != SplashForm.STATE_SPLASHWAIT || failures_.Count > 0;
            }, "the status line");
            Assert.True(seen, "the status line is drawn while the splash waits");
            Assert.False(Any(XTool.Capture(window), 0, 0, 480, 300, p => p.R + p.G + p.B > 600), "nothing else is drawn above it");
        });
    }

    [WindowFact]
    public void TheReviewWindowDimsTheScreenAndShowsItsButton()
    {
        var review = new ReviewForm(240, 280, LibraryFormBase.ID_DLGCMD);
        WithForm(review, (window, app) =>
        {
            // The 120 × 16 button at (60, 183) in the review's cyan; the screen around it black under the veil.
            bool seen = false;
            Wait.Until(() =>
            {
                WindowImage image = XTool.Capture(window);
                (byte r, byte g, byte b) = image.At(240, 382);
                seen = r < 120 && g > 200 && b > 200;
                return seen || failures_.Count > 0;
            }, "the review button");
            Assert.Empty(failures_);
            WindowImage shown = XTool.Capture(window);
            Assert.True(shown.IsBlack(20, 20), "the veil over the black screen");
            Assert.Equal(ReviewForm.RESLUT_NONE, review.Result);
        });
    }

    [WindowFact]
    public void TheGeneratorRendersATextWithOneOutlineColourIntoATrimmedPicture()
    {
        string output = Path.Combine(home_, "fonts");
        DeveloperSettings.GraphicsFontFolder = output;
        var holder = new FormBase();
        WithForm(holder, (window, app) =>
        {
            var data = new GraphicsFont.Data("ab_title", "AB", 16, 0, [new GraphicsFont.ColorF(1, 1, 0, 1)], null, default,
                [new GraphicsFont.ColorF(0, 0.5f, 0, 1)]);
            // Only the editor queues work for the generator; the start-up's configuration left it off.
            app.Run(() =>
            {
                Config.ENGINE_EDITOR = true;
                GraphicsFont.Create(data, false);
            });
            string folder = Path.Combine(output, GraphicsFont.GetFolder());
            string png = Path.Combine(folder, "ab_title.png.bytes");
            Wait.Until(() => (File.Exists(png) && File.Exists(Path.Combine(folder, "ab_title_hash.txt"))) || failures_.Count > 0,
                "the picture and its hash file");
            Assert.Empty(failures_);

            // The completion message is the built-in window, which holds the frame until it is answered.
            Wait.Until(() => app.IsGUIOpen() || failures_.Count > 0, "the completion message");
            MoveToGame(window, 120, 140);
            XTool.Run("keydown", "Return");
            Wait.Until(() => !app.IsGUIOpen() || failures_.Count > 0, "the message to close");
            XTool.Run("keyup", "Return");
            // The picture holds a texture of the window's renderer: it goes on the main thread.
            bool released = false;
            app.Run(() =>
            {
                GraphicsFont.ResetForTests();
                released = true;
            });
            Wait.Until(() => Volatile.Read(ref released) || failures_.Count > 0, "the picture to be released");

            ImageData picture = new RaylibImageCodec().Decode(File.ReadAllBytes(png));
            Assert.InRange(picture.Width, 10, 200);
            bool Visible(int x, int y) => picture.GetPixel(x, y).A > 0;
            Assert.Contains(Enumerable.Range(0, picture.Height), y => Visible(0, y));
            Assert.Contains(Enumerable.Range(0, picture.Height), y => Visible(picture.Width - 1, y));
            Assert.Contains(Enumerable.Range(0, picture.Width), x => Visible(x, 0));
            Assert.Contains(Enumerable.Range(0, picture.Width), x => Visible(x, picture.Height - 1));
        });
    }

    /// <summary>
    /// A stand-in game: one game view over the window at scale 200 on the viewport of 240 × 280, the form stack
    /// stepped every frame and drawn by the view, and the form under test pushed on top of a base form.
    /// </summary>
    private sealed class FormApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();
        private readonly List<Action> queued_ = [];
        private int steps_;

        public FormApplication(FormBase form)
        {
            forms_.Push(new FormBase());
            forms_.Push(form);
            Init(this);
        }

        public int Steps => Volatile.Read(ref steps_);

        public volatile bool Stop;

        public override FormManagerBase? GetFormManager() => forms_;

        /// <summary>Runs <paramref name="action"/> in the next game step.</summary>
        public void Run(Action action)
        {
            lock (queued_)
            {
                queued_.Add(action);
            }
        }

        protected override Type? FindConfigType() => null;

        protected override IEnumerable<Type> GetModuleTypes() => [];

        protected override void OnCreate()
        {
            SetViewport(240, 280);
            var view = new FormsGameView(forms_);
            view.SetSize(480, 560);
            view.SetScaleRatio(200);
            var surfaces = new Surfaces();
            surfaces.Add(view);
            Canvas.GetInstance().SetSurfaceManager(surfaces);
        }

        protected override void OnStart() => Splash = null;

        protected override void OnUpdate()
        {
            if (Stop)
            {
                Engine?.Quit();
                return;
            }
            Action[] run;
            lock (queued_)
            {
                run = [.. queued_];
                queued_.Clear();
            }
            foreach (Action a in run)
            {
                a();
            }
            forms_.Execute();
            Interlocked.Increment(ref steps_);
        }

        protected override void OnDraw()
        {
            Engine!.Renderer.Clear(ClearFlags.All, new Color32(0, 0, 0, 255));
            forms_.OnDraw();
        }
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        public void Add(SurfaceBase surface) => surfaceList_.Add(surface);
    }

    /// <summary>The game's view: draws the forms at the view's scale; the built-in forms find it by its name.</summary>
    private sealed class FormsGameView(FormManagerBase forms) : SurfaceBase
    {
        public override bool IsGameSurface() => true;

        protected override void Draw(GraphicsContext g)
        {
            g.Scale(scaleRatio_);
            forms.Draw(g);
        }
    }
}
