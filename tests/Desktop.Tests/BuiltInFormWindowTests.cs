using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Input;
using Engine.Media;
using Engine.Rendering;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The framework's own forms pushed on a stand-in application's form stack in a real 480 × 560 window and clicked
/// with the pointer: the language chooser, the account deletion locks, the dialogs, the splash and the review
/// request, drawn from a stock package made here; each run is made again on the headless backend, whose repaint of
/// the same settled form submits the same calls and whose answers and pixels are the same. And the bitmap-font
/// generator writing its picture from a capture of the window.
/// </summary>
[Trait("Category", "Window")]
public sealed class BuiltInFormWindowTests : IDisposable
{
    /// <summary>The game steps after which a run is held still, drawn but not stepped, to be recorded on both backends.</summary>
    private const int Settled = 10;

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-builtin-").FullName;
    private readonly List<Exception> failures_ = [];

    public BuiltInFormWindowTests() => Reset();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
    }

    /// <summary>
    /// Runs <paramref name="body"/> in the window and then on the headless backend, each time against a new form
    /// from <paramref name="make"/> on top of the stand-in's stack; the stock package is installed first. Each run
    /// is first held still after <paramref name="settle"/> steps, and the two recorded repaints must match.
    /// </summary>
    private void OnBoth<T>(Func<T> make, Action<FormRun, T> body, int settle = Settled, Action? startUp = null)
        where T : FormBase
    {
        RenderCommand[] window = InWindow(make(), body, settle, startUp);
        Reset();
        RenderCommand[] headless = Headless(make(), body, settle, startUp);
        Assert.Contains(window, c => c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    private RenderCommand[] InWindow<T>(T form, Action<FormRun, T> body, int settle, Action? startUp)
        where T : FormBase
    {
        RenderCommand[]? recorded = null;
        WithForm(form, (window, app, capture) =>
        {
            var run = new WindowRun(app, capture, window, failures_);
            run.StepTo(settle);
            recorded = run.Frame().Submissions;
            app.StepLimit = int.MaxValue;
            body(run, form);
        }, record: true, stepLimit: settle, startUp: startUp);
        return recorded ?? throw new InvalidOperationException("the window's renderer records nothing");
    }

    private static RenderCommand[] Headless<T>(T form, Action<FormRun, T> body, int settle, Action? startUp)
        where T : FormBase
    {
        var app = new FormApplication(form) { StepLimit = settle, StartUp = startUp };
        var capture = new RepaintCapture(app);
        using var host = new TestHost(capture, new Engine.Headless.HeadlessOptions { Width = 480, Height = 560 });
        var run = new HeadlessRun(app, capture, host);
        run.StepTo(settle);
        RenderCommand[] recorded = run.Frame().Submissions ?? throw new InvalidOperationException("the headless renderer records nothing");
        app.StepLimit = int.MaxValue;
        body(run, form);
        return recorded;
    }

    /// <summary>Runs <paramref name="body"/> against a window showing <paramref name="form"/> on top of the stand-in's stack.</summary>
    private void WithForm(FormBase form, Action<ulong, FormApplication, RepaintCapture> body, bool record = false, int stepLimit = int.MaxValue,
        Action? startUp = null)
    {
        string title = "built-in " + Guid.NewGuid().ToString("N")[..8];
        var app = new FormApplication(form) { StepLimit = stepLimit, StartUp = startUp };
        var capture = new RepaintCapture(app);
        Thread main = DesktopWindow.Start(
            () => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, 480, 560) with { RecordRendering = record }), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            // The pointer in a corner outside every touch area, where a earlier run may have left it anywhere.
            MovePointer(window, 1, 1);
            Wait.Until(() => form.IsAlive() || failures_.Count > 0, "the form to run");
            Assert.Empty(failures_);
            body(window, app, capture);
        }
        finally
        {
            app.StepLimit = int.MaxValue;
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    /// <summary>The colour at a game point of a frame drawn at twice the game size (the middle of its 2 × 2 pixels).</summary>
    private static (int R, int G, int B) At(ImageData frame, int x, int y) => Rgb(frame, (2 * x) + 1, (2 * y) + 1);

    private static bool Near((int R, int G, int B) want, (int R, int G, int B) got, int tolerance = 3) =>
        Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance;

    private static void AssertColour((int R, int G, int B) want, ImageData frame, int x, int y, string what)
    {
        (int R, int G, int B) got = At(frame, x, y);
        Assert.True(Near(want, got), $"{what} at ({x}, {y}): {got}, not {want}");
    }

    /// <summary>How many pixels of the game rectangle (in window pixels of the frame) satisfy <paramref name="test"/>.</summary>
    private static int Count(ImageData frame, int x, int y, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int py = 2 * y; py < 2 * (y + h); py++)
        {
            for (int px = 2 * x; px < 2 * (x + w); px++)
            {
                n += test(Rgb(frame, px, py)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Seven names, the last one Thai, which is drawn as its plate of the stock image.</summary>
    private static string[] SevenNames() => ["日本語", "English", "中文(简体)", "中文(繁體)", "한국어", "Español", LanguageSelectForm.Thai];

    /// <summary>
    /// Seven names in two columns of 111 in a window 224 wide at (8, 76), rows 26 high from y 100: entry i's bar
    /// lies at (8 + 112 × (i mod 2) + 16, 100 + 26 × (i ÷ 2) + 6), the one in use at 2 units up and left of that.
    /// </summary>
    private static (int X, int Y) Bar(int i) => (8 + (112 * (i % 2)) + 16, 100 + (26 * (i / 2)) + 6);

    [WindowFact]
    public void SevenLanguagesDrawTwoColumnsWithTheOneInUseOnTheCurrentBarAndAHeldClickAnswersAnotherRow() =>
        OnBoth(() => new LanguageSelectForm(SevenNames(), 0, ""), (run, form) =>
        {
            Assert.True(form.TwoColumns);
            Stock(run);
            // Down moves the selection two entries on, off the language in use.
            run.Key("Down", KeyCode.DownArrow);
            Assert.Equal(2, form.Select);
            run.Look(frame =>
            {
                (int x0, int y0) = Bar(0);
                AssertColour(DialogFormWindowTests.CurrentBar, frame, x0 - 1, y0 - 1, "the current bar's edge");
                AssertColour(DialogFormWindowTests.CurrentBar, frame, x0 + 1, y0 + 1, "the current bar, not selected");
                for (int i = 1; i < 7; i++)
                {
                    (int x, int y) = Bar(i);
                    AssertColour(i == 2 ? DialogFormWindowTests.SelectedBar : DialogFormWindowTests.NormalBar, frame, x + 1, y + 1, $"entry {i}'s bar");
                }
                // The Thai plate, 152 × 42 at a third of its size, centred in entry 6's cell (8, 178, 111, 26) from 7 below its top.
                AssertColour(PeripheryStock.Plates, frame, 40, 186, "the Thai plate's top left");
                AssertColour(PeripheryStock.Plates, frame, 87, 197, "the Thai plate's bottom right");
                AssertColour(DialogFormWindowTests.NormalBar, frame, 36, 190, "left of the Thai plate");
            });

            // Entry 3 is the right cell of the second row.
            run.Click(175, 139);
            run.Until(() => form.GetResults()[0] != null, "the chooser to answer");
            Assert.Equal("3", form.GetResults()[0]);
        });

    /// <summary>
    /// Each name in its own script: the titles the framework gives the packs of its codes, names of packs in Latin
    /// and Cyrillic letters, and the Thai and Hindi plates.
    /// </summary>
    private static string[] EveryScript() =>
    [
        .. new[] { "ja-JP", "en-US", "zh-CN", "zh-TW", "ko-KR" }.Select(c => DuvizUrurary.Language.Language.GetTitle(c)!),
        "Español", "Русский", "Türkçe", LanguageSelectForm.Thai, LanguageSelectForm.Hindi,
    ];

    [WindowFact]
    public void EveryLanguageNameDrawsInItsOwnScriptWithNoGlyphMissing() =>
        OnBoth(() => new LanguageSelectForm(EveryScript(), 0, ""), (run, form) =>
        {
            Assert.Contains("中文(简体)", EveryScript());
            Assert.Contains("한국어", EveryScript());
            run.Frame();
            IReadOnlyList<int> missing = run.App.Engine!.Text.MissingCodepoints;
            Assert.True(missing.Count == 0,
                $"drawn as boxes: {string.Join(' ', missing.Select(char.ConvertFromUtf32))}; install "
                + $"{string.Join(" and ", FontLocator.FallbackPackages)} (tools/deps.sh installs them)");
        });

    /// <summary>The window and its bars as the stock package draws them: the window's body colour inside it, the veil outside.</summary>
    private static void Stock(FormRun run) => run.Look(frame =>
    {
        AssertColour(DialogFormWindowTests.BodyColour, frame, 12, 200, "the window's body");
        Assert.True(At(frame, 2, 2) is { R: < 10, G: < 10, B: < 10 }, "the black screen under the veil");
    });

    [WindowFact]
    public void ThePagedDeleteButtonLightsAndAnswersOnlyOnceAllFourLocksAreOpenedByClicks() =>
        OnBoth(() => new AccountDeleteForm(AccountDeleteForm.TYPE_GAME_ACCOUNT, "2", "", 10000, 10001), (run, form) =>
        {
            // The 212 × 200 window at (14, 40); "はい" is the left button of the row at y 218.
            run.Click(67, 226);
            run.Until(() => form.Page == AccountDeleteForm.PAGE_1_FOURCORNERS, "the locks page");
            (int X, int Y)[] corners = [(30, 140), (211, 140), (30, 220), (211, 220)];
            run.Look(frame => AssertLocks(frame, corners, open: 0));
            foreach ((int x, int y) in corners[..3])
            {
                run.Click(x, y);
            }
            Assert.False(form.IsUnlocked);
            run.Look(three =>
            {
                AssertLocks(three, corners, open: 3);
                Assert.Equal(0, Count(three, 20, 168, 200, 16, p => Near(DialogFormWindowTests.SelectedBar, p)));
            });
            run.Click(119, 176);
            Assert.Equal(AccountDeleteForm.PAGE_1_FOURCORNERS, form.Page);

            run.Click(211, 220);
            Assert.True(form.IsUnlocked);
            run.Look(four =>
            {
                AssertLocks(four, corners, open: 4);
                Assert.True(Count(four, 20, 168, 200, 16, p => Near(DialogFormWindowTests.SelectedBar, p)) > 100, "the lit delete button");
            });
            run.Click(119, 176);
            run.Until(() => form.Page == AccountDeleteForm.PAGE_2_FINALANSWER, "the final question");
        });

    /// <summary>The first <paramref name="open"/> corners show the open lock, the rest the closed one, each a 40-unit square at its corner.</summary>
    private static void AssertLocks(ImageData frame, (int X, int Y)[] corners, int open)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            (int x, int y) = corners[i];
            (int R, int G, int B) want = i < open ? PeripheryStock.Unlocked : PeripheryStock.Locked;
            (int R, int G, int B) other = i < open ? PeripheryStock.Locked : PeripheryStock.Unlocked;
            int shown = Count(frame, x - 19, y - 19, 38, 38, p => Near(want, p));
            Assert.True(shown > 38 * 38 * 4 * 3 / 4, $"lock {i}: {shown} pixels of {want}");
            Assert.Equal(0, Count(frame, x - 19, y - 19, 38, 38, p => Near(other, p)));
        }
    }

    /// <summary>A dialog of one message line: 200 × 76 at (20, 102), its buttons in the row at y 158.</summary>
    private void ClickDialog(int type, string? cmds, int x, int expected) =>
        OnBoth(() => new DialogForm(type, "確認", "よろしいですか？", cmds, false), (run, dialog) =>
        {
            run.Click(x, 166);
            run.Until(() => dialog.GetOwnResult() != DialogForm.RESULT_NONE, "the dialog to answer");
            Assert.Equal(expected, dialog.GetOwnResult());
        });

    /// <summary>"いいえ" is the right one of two 93-wide buttons.</summary>
    [WindowFact]
    public void AClickOnNoOfAYesNoDialogAnswersEight() => ClickDialog(3, null, 169, 8);

    /// <summary>A click whose press and release come within one frame (xdotool's click, a touch-pad tap) is the held click's answer.</summary>
    [WindowFact]
    public void AnInstantClickOnNoOfAYesNoDialogAnswersEight() =>
        OnBoth(() => new DialogForm(3, "確認", "よろしいですか？", null, false), (run, dialog) =>
        {
            run.Tap(169, 166);
            run.Until(() => dialog.GetOwnResult() != DialogForm.RESULT_NONE, "the dialog to answer");
            Assert.Equal(8, dialog.GetOwnResult());
        });

    /// <summary>"中止" is the right one of three 60-wide buttons.</summary>
    [WindowFact]
    public void AClickOnCancelOfAYesNoCancelDialogAnswersTwo() => ClickDialog(4, null, 186, 2);

    /// <summary>Three labels of a selection, the middle one clicked.</summary>
    [WindowFact]
    public void AClickOnTheMiddleOfThreeLabelsAnswersOne() => ClickDialog(7, " a , b ,c ", 120, 1);

    /// <summary>A one-button dialog takes a tap anywhere.</summary>
    [WindowFact]
    public void ATapAnywhereOnAOneButtonDialogAnswersOne() => ClickDialog(0, null, 30, 1);

    private static bool White((int R, int G, int B) p) => p.R + p.G + p.B > 600;

    /// <summary>"システム準備中" in white, right and bottom at (192, 266) of the 240 × 280 game.</summary>
    [WindowFact]
    public void TheSplashShowsItsStatusLineInTheBottomRightCornerAfterItsFirstThreeFrames() =>
        OnBoth(() =>
        {
            var splash = new SplashForm();
            splash.SetNextForm(new FormBase());
            return splash;
        }, (run, splash) =>
        {
            Assert.Equal(SplashForm.STATE_SPLASHWAIT, splash.State);
            run.Look(frame =>
            {
                Assert.True(Count(frame, 125, 250, 67, 16, White) > 0, "the status line is drawn while the splash waits");
                Assert.Equal(0, Count(frame, 0, 0, 240, 150, White));
            });
        });

    /// <summary>The 200 × 130 review window at (20, 75) of the 240 × 280 game; its mascot at (30, 97), balloon at (60, 106), button at (60, 183).</summary>
    private void Review(bool balloon) =>
        OnBoth(() =>
        {
            var review = new ReviewForm(240, 280, LibraryFormBase.ID_DLGCMD);
            review.SetFukidashiVisible(balloon);
            return review;
        }, (run, review) =>
        {
            run.Look(frame => LooksLikeReview(frame, balloon));
            Assert.Equal(ReviewForm.RESLUT_NONE, review.Result);
        });

    private static void LooksLikeReview(ImageData frame, bool balloon)
    {
        Assert.True(At(frame, 2, 2) is { R: < 10, G: < 10, B: < 10 }, "the veil over the black screen");
        AssertColour(PeripheryStock.Tiles, frame, 25, 200, "the window's tiles");
        Assert.True(Count(frame, 90, 77, 60, 14, White) > 0, "the title");
        AssertColour(PeripheryStock.Mascot, frame, 32, 130, "the mascot");
        AssertColour(PeripheryStock.Hand, frame, 51, 191, "the pointing hand");
        AssertColour((87, 248, 251), frame, 62, 185, "the button");
        int balloonPixels = Count(frame, 0, 0, 240, 280, p => Near(PeripheryStock.Balloon, p));
        if (balloon)
        {
            Assert.True(balloonPixels > 1000, $"the balloon: {balloonPixels} pixels");
        }
        else
        {
            Assert.Equal(0, balloonPixels);
        }
    }

    [WindowFact]
    public void TheReviewWindowDimsTheScreenAndShowsTitleMascotBalloonAndButton() => Review(balloon: true);

    [WindowFact]
    public void TheReviewWindowWithItsBalloonHiddenShowsTitleMascotAndButtonOnly() => Review(balloon: false);

    [WindowFact]
    public void TheGeneratorRendersATextWithOneOutlineColourIntoATrimmedPicture()
    {
        string output = Path.Combine(home_, "fonts");
        DeveloperSettings.GraphicsFontFolder = output;
        var holder = new FormBase();
        WithForm(holder, (window, app, _) =>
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

    /// <summary>The social menu, 152 wide at (44, 30), rows 28 high from y 54: without sign-in a click on a row asks to sign in.</summary>
    [WindowFact]
    public void AClickOnARowOfTheSocialMenuWithoutSignInShowsTheSignInDialog() =>
        OnBoth(() => new SocialForm(), (run, form) =>
        {
            run.Click(119, 68);
            run.Until(() => run.App.Top is DialogForm, "the sign-in dialog");
            Assert.StartsWith("この機能を利用するにはGame Centerへのログインが必要です。", ((DialogForm)run.App.Top!).Message, StringComparison.Ordinal);
            Assert.Equal(SocialForm.STATE_MAINSELECT, form.State);
        });

    /// <summary>The achievement tool lists its entries from (25, 10), 11 apart; off the console the first ones are locked.</summary>
    [WindowFact]
    public void AClickOnALockedEntryOfTheAchievementToolUnlocksIt() =>
        OnBoth(() =>
        {
            for (int i = 0; i < DuvizUrurary.Native.Trophy.STEAM_ACHIEVEMENT_IDS.Length; i++)
            {
                DuvizUrurary.Native.Trophy.STEAM_ACHIEVEMENT_IDS[i] = i < 2 ? "ACH_" + i : null;
            }
            return new TrophyManagementForm();
        }, (run, form) =>
        {
            run.Click(100, 15);
            run.Until(() => form.Message != null, "the tool's message");
            Assert.Equal("[ACH_0] をアンロックしました", form.Message);
        });

    /// <summary>
    /// The screen cursor's help page, over the 240 × 280 game from (−35, 55): its cursor picture at half size around
    /// (65, 175); "戻る" closes it.
    /// </summary>
    [WindowFact]
    public void TheControllerHelpShowsItsHalfSizeCursorAtItsPointAndBackClosesIt() =>
        OnBoth(() => new ControllerForm(), (run, form) =>
        {
            Assert.Same(form, run.App.Top);
            run.Look(frame =>
            {
                AssertColour(PeripheryStock.CursorHelp, frame, 65, 175, "the cursor picture's centre");
                AssertColour(PeripheryStock.CursorHelp, frame, 56, 166, "the cursor picture's corner");
                Assert.False(Near(PeripheryStock.CursorHelp, At(frame, 53, 175)), "left of the half-size picture");
            });
            run.Key("Shift_R", KeyCode.RightShift);
            run.Until(() => run.App.Top is not ControllerForm, "the help page to close");
        }, startUp: () => Canvas.GetInstance().ChangeControllerType());

    [WindowFact]
    public void GameOverIgnoresAClickAndTheConfirmKey() =>
        OnBoth(() => new GameoverForm(), (run, form) =>
        {
            run.Click(120, 140);
            run.Key("Return", KeyCode.Return);
            Assert.Same(form, run.App.Top);
        });

    /// <summary>One run of a form on one backend, driven as a player would and read back frame by frame.</summary>
    private abstract class FormRun(FormApplication app, RepaintCapture capture)
    {
        public FormApplication App { get; } = app;

        protected RepaintCapture Capture { get; } = capture;

        /// <summary>Lets the game step on until it has stepped <paramref name="steps"/> times, then holds it still.</summary>
        public void StepTo(int steps)
        {
            App.StepLimit = steps;
            Until(() => App.Steps >= steps, "the game's steps");
        }

        /// <summary>A held click at a game point.</summary>
        public abstract void Click(int x, int y);

        /// <summary>A click at a game point whose press and release come before one frame.</summary>
        public abstract void Tap(int x, int y);

        /// <summary>A key held over a few game steps: <paramref name="xKey"/> in the window, <paramref name="key"/> headless.</summary>
        public abstract void Key(string xKey, KeyCode key);

        public abstract void Until(Func<bool> done, string what);

        /// <summary>The next frame drawn and what the renderer was given for it.</summary>
        public abstract (ImageData Frame, RenderCommand[]? Submissions) Frame();

        /// <summary>Runs the pixel checks on the next frame drawn, where the backend draws pixels (the window).</summary>
        public abstract void Look(Action<ImageData> check);
    }

    private sealed class WindowRun(FormApplication app, RepaintCapture capture, ulong window, List<Exception> failures) : FormRun(app, capture)
    {
        public override void Click(int x, int y) => ClickGame(window, x, y, () => App.Steps, failures);

        public override void Tap(int x, int y)
        {
            MoveToGame(window, x, y);
            WaitCount(() => App.Steps, 3, failures, "the pointer to be seen");
            XTool.Run("click", "1");
            WaitCount(() => App.Steps, 4, failures, "the click");
        }

        public override void Key(string xKey, KeyCode key)
        {
            XTool.Run("keydown", xKey);
            WaitCount(() => App.Steps, 4, failures, "the key held");
            XTool.Run("keyup", xKey);
            WaitCount(() => App.Steps, 3, failures, "the key's release");
        }

        public override void Until(Func<bool> done, string what)
        {
            Wait.Until(() => done() || failures.Count > 0, what);
            Assert.Empty(failures);
        }

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame() => Capture.NextRecorded(failures);

        public override void Look(Action<ImageData> check) => check(Frame().Frame);
    }

    /// <summary>The same on the headless backend: the script's pointer and keys, in engine positions from the bottom-left.</summary>
    private sealed class HeadlessRun(FormApplication app, RepaintCapture capture, TestHost host) : FormRun(app, capture)
    {
        private static System.Numerics.Vector2 P(int x, int y) => new(x * 2, 560 - (y * 2));

        public override void Click(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, P(x, y));
            host.RunFrames(3);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(4);
            host.Script.MouseUp(host.NextFrame);
            host.RunFrames(4);
        }

        public override void Tap(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, P(x, y));
            host.RunFrames(3);
            host.Script.MouseDown(host.NextFrame).MouseUp(host.NextFrame);
            host.RunFrames(4);
        }

        public override void Key(string xKey, KeyCode key)
        {
            host.Script.KeyDown(host.NextFrame, key);
            host.RunFrames(4);
            host.Script.KeyUp(host.NextFrame, key);
            host.RunFrames(3);
        }

        public override void Until(Func<bool> done, string what) => host.RunFramesUntil(done);

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame()
        {
            Capture.Request();
            host.RunFramesUntil(() => Capture.Ready);
            return Capture.Taken;
        }

        /// <summary>The headless renderer records the calls but draws no pixels: the checks are the window's.</summary>
        public override void Look(Action<ImageData> check)
        {
        }
    }

    /// <summary>
    /// A stand-in game: one game view over the window at scale 200 on the viewport of 240 × 280, the form stack
    /// stepped every frame and drawn by the view, the form under test pushed on top of a base form, and the
    /// periphery stock package installed.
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

        /// <summary>Run once the start-up is done, before the first step of the forms.</summary>
        public Action? StartUp { get; init; }

        /// <summary>The steps the game takes before it is held still (drawn, not stepped); queued actions still run.</summary>
        public volatile int StepLimit = int.MaxValue;

        public override FormManagerBase? GetFormManager() => forms_;

        /// <summary>The form on top of the stack.</summary>
        public FormBase? Top => forms_.GetTopForm();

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

        /// <summary>
        /// After the start-up has loaded the built stock package, which the periphery stock replaces; in the release
        /// look, without the debug view of the touch areas over the forms.
        /// </summary>
        protected override void OnStart()
        {
            Splash = null;
            PeripheryStock.Install();
            Config.DEBUG = false;
            StartUp?.Invoke();
        }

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
            if (Steps >= StepLimit)
            {
                return;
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
