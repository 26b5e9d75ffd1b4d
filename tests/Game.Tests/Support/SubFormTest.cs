using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game.Account;
using Game.Form;
using Game.Tests.Data;
using Game.View;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.Support;

/// <summary>
/// The host of the sub-form tests: the game started on the headless host (240 × 280, manual clock) past its terms
/// screen, with the sample tables loaded, a service that counts its saves, and a press clock of the test's own.
/// It pushes forms over the top form on the main thread, steps frames, finds the areas the last repaint
/// registered and presses, holds, drags and releases the mouse on them; the browser's addresses and the repaint's
/// draws are at hand.
/// </summary>
public abstract class SubFormTest : GameStateTest
{
    protected const int Height = 280;

    private long now_ = 1_000_000;

    protected SubFormTest()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen over the bare folder: its loader is held.
        BootForm.holdLoader_ = true;
        Host = new TestHost(new Game.Main(), new Engine.Headless.HeadlessOptions
        {
            Width = 240,
            Height = Height,
            FolderRoot = DataPath,
            PackagedResourcesPath = ResourcesPath,
        });
        Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        Host.Invoke(() => IApplication.Splash = null);
        AgreeTerms(Host);
        Host.Invoke(() =>
        {
            UseTestClock();
            Service = new CountingService();
            App.LoadData(new JarInflater(SampleData.Archive()));
            App.resGakkou_ = SchoolSheets.Package();
        });
    }

    protected TestHost Host { get; }

    /// <summary>The device clock follows the host's frames, and the test may move it further (<see cref="Wait"/>).</summary>
    protected void UseTestClock() => JSystem.SetClock(() => Interlocked.Read(ref now_) + (long)(Host.Clock.Now * 1000));

    /// <summary>The game service, which counts the full saves asked of it.</summary>
    protected CountingService Service { get; private set; } = null!;

    protected static AppData App => AppData.GetInstance();

    /// <summary>The addresses handed to the browser so far.</summary>
    protected IReadOnlyList<string> OpenedUrls => Host.Invoke(() => Host.Engine.OpenedUrls.ToArray());

    public override void Dispose()
    {
        Host.Dispose();
        JSystem.SetClock(null);
        base.Dispose();
    }

    /// <summary>The sizes of the frame pictures the sub-form sheets hold.</summary>
    public const int ButtonW = 60;
    public const int ButtonH = 20;

    /// <summary>
    /// Gives the game the interface sprites the sub-forms draw, made in code: the view's own, the standard window and
    /// page frames (46), the small button (61, frames 0 and 1, two layers each), the dimming (30) and the talk window
    /// (80 with its text area as piece 1).
    /// </summary>
    protected void InstallSheets() => Host.Invoke(() =>
    {
        ResourceManager package = InterfacePackage.Make();
        Array.Resize(ref package.seb, 140);
        void Put(int index, int frames, params (int X, int Y, int W, int H)[] layers)
        {
            var writer = new SebWriter(1, frames);
            foreach ((int x, int y, int w, int h) in layers)
            {
                writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, x, y, 0, 0, w, h))]);
            }
            package.seb[index] = new Seb(writer.ToArray()) { Resource = package };
        }
        Put(MyFormBase.SEB_WINDOW, 10, (0, 0, 240, 200));
        Put(MyFormBase.SEB_BUTTON_SMALL, 2, (-ButtonW / 2, 0, ButtonW, ButtonH), (-ButtonW / 2, 0, ButtonW, ButtonH));
        Put(SubForm.SEB_DIMMING, 1, (0, 0, 8, 8));
        Put(SubForm.SEB_TALK_WINDOW, 1, (0, 0, 240, 110), (8, 10, SubForm.TALK_WIDTH, SubForm.TALK_HEIGHT));
        App.resInterface_ = package;
    });

    /// <summary>One logic step of the sub-form on the main thread with the keys clicked in it; no frame runs.</summary>
    protected void StepKeys(SubForm form, int keys = 0) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        canvas.DecideKeyState();
        form.Update1();
    });

    /// <summary>An event archive among the packaged files holding an empty picture set of each id.</summary>
    protected void InstallEventArchive(params int[] sets)
    {
        var archive = new ArchiveBuilder();
        foreach (int id in sets)
        {
            archive.AddText("img" + id + ".inf", "");
            archive.AddText("seb" + id + ".inf", "");
        }
        Package().WriteFile("event.dat", archive.ToArray());
    }

    /// <summary>Moves the press clock (the sub-forms' long presses read it) on.</summary>
    protected void Wait(int millis) => Interlocked.Add(ref now_, millis);

    /// <summary>A new game of the club "club", so that a game save is loaded.</summary>
    protected void NewGame() => Host.Invoke(() => App.NewGame(0, "club"));

    /// <summary>The form on top of the stack.</summary>
    protected FormBase? Top => Host.Invoke(() => FormManager.GetInstance().GetTopForm());

    /// <summary>The forms of the stack from the bottom up.</summary>
    protected FormBase[] Stack => Host.Invoke(() =>
    {
        FormManager fm = FormManager.GetInstance();
        return Enumerable.Range(0, fm.GetFormsNum()).Select(fm.GetForm).ToArray();
    });

    /// <summary>Pushes the form over the top form on the main thread; no frame runs.</summary>
    protected T PushOnly<T>(T form) where T : FormBase
    {
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        return form;
    }

    /// <summary>Pushes the form over the top form and runs frames until it has been set up and drawn once.</summary>
    protected T Push<T>(T form) where T : FormBase
    {
        PushOnly(form);
        Host.RunFramesUntil(() => form.IsAlive() || form.GetProcessMode() == FormBase.PROCMODE_FINISH);
        Host.RunFrame();
        return form;
    }

    protected void Frames(int count) => Host.RunFrames(count);

    /// <summary>Runs frames until the form has left the stack.</summary>
    protected void UntilGone(FormBase form) =>
        Host.RunFramesUntil(() => FormManager.GetInstance().GetFormIndex(form) < 0);

    protected bool IsStacked(FormBase form) => Host.Invoke(() => FormManager.GetInstance().GetFormIndex(form) >= 0 && form.GetProcessMode() != FormBase.PROCMODE_FINISH);

    /// <summary>A copy of the area of the kind and value registered in the last repaint; none when there is none.</summary>
    protected TouchComponent? Area(int id, int value) =>
        Host.Invoke(() => GameView.GetInstance().GetComponent(id, value) is { } c ? new TouchComponent(c) : null);

    /// <summary>Copies of every area of the last repaint.</summary>
    protected TouchComponent[] Areas() => Host.Invoke(() =>
    {
        GameView view = GameView.GetInstance();
        return Enumerable.Range(0, view.GetComponentLength()).Select(i => new TouchComponent(view.GetComponent(i))).ToArray();
    });

    private Vector2 At(int x, int y) => Host.Invoke(() =>
    {
        int[] p = GameView.GetInstance().LocalTouchToScreen(x, y);
        return new Vector2(p[0], Height - p[1]);
    });

    private static (int X, int Y) Centre(TouchComponent c) => (c.x + (c.width / 2), c.y + (c.height / 2));

    /// <summary>Presses the left button at the middle of the area of the kind and value; fails when there is none.</summary>
    protected void PressOn(int id, int value)
    {
        TouchComponent c = Area(id, value) ?? throw new Xunit.Sdk.XunitException($"no area of kind {id} and value 0x{value:X} in the last repaint");
        (int x, int y) = Centre(c);
        Press(x, y);
    }

    /// <summary>Clicks (presses and releases) the middle of the area of the kind and value.</summary>
    protected void ClickOn(int id, int value)
    {
        PressOn(id, value);
        Release();
    }

    protected void Press(int x, int y)
    {
        Host.Script.MouseMove(Host.NextFrame, At(x, y)).MouseDown(Host.NextFrame);
        Host.RunFrames(2);
    }

    /// <summary>Moves the held button to the point in the view.</summary>
    protected void DragTo(int x, int y)
    {
        Host.Script.MouseMove(Host.NextFrame, At(x, y));
        Host.RunFrames(2);
    }

    protected void Release()
    {
        Host.Script.MouseUp(Host.NextFrame);
        Host.RunFrames(3);
    }

    /// <summary>Presses the key for one frame and releases it.</summary>
    protected void Key(Engine.Input.KeyCode key)
    {
        Host.Script.KeyDown(Host.NextFrame, key);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, key);
        Host.RunFrame();
    }

    /// <summary>Runs one frame and gives the draws its repaint submitted.</summary>
    protected RenderCommand[] PaintFrame()
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray());
    }

    /// <summary>Whether a draw has a vertex of the colour.</summary>
    protected static bool HasColour(IEnumerable<RenderCommand> frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    // The image sides of the sheets that say what they are (see InstallTellingSheets).
    protected const int ComSide = 256;
    protected const int NumSide = 248;
    protected const int BgSide = 244;

    /// <summary>
    /// Gives the game common, number and background sheets that say what they are: every sprite n of a sheet is one
    /// picture n + 1 wide and frame + 1 high at its point, each sheet on an image of a side of its own, so that a
    /// textured draw reads back as sheet, index, frame and point (<see cref="SpritesOf"/>).
    /// </summary>
    protected void InstallTellingSheets() => Host.Invoke(() =>
    {
        App.resCom_ = TellingSheet(ComSide, 200, 40);
        App.resNum_ = TellingSheet(NumSide, 41, 25);
        App.resBG_ = TellingSheet(BgSide, 10, 2);
    });

    private static ResourceManager TellingSheet(int side, int count, int frames)
    {
        DuvizUrurary.Graphics.Image image = DuvizUrurary.Graphics.Image.CreateImage(side, side, DuvizUrurary.Graphics.Image.Format.ARGB32,
            DuvizUrurary.Graphics.Image.Filter.Point);
        image.SetARGBPixels(0, 0, side, side, [.. Enumerable.Repeat(unchecked((int)0xFF808080), side * side)], 0);
        var package = new ResourceManager { img = [image], seb = new Seb?[count] };
        for (int n = 0; n < count; n++)
        {
            var writer = new SebWriter(1, frames);
            writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, n + 1, f + 1))]);
            package.seb[n] = new Seb(writer.ToArray()) { Resource = package };
        }
        return package;
    }

    /// <summary>One sprite of a telling sheet drawn: the sheet (its image side), index, frame and top-left screen point.</summary>
    protected readonly record struct Sprite(int Sheet, int Index, int Frame, int X, int Y);

    /// <summary>The sprites of the telling sheets among the draws, in order.</summary>
    protected static Sprite[] SpritesOf(IEnumerable<RenderCommand> frame) =>
        [.. frame.Where(c => c.TextureIndex > 0 && c.TextureWidth is ComSide or NumSide or BgSide && c.Vertices is { Length: > 0 })
            .Select(c =>
            {
                float l = c.Vertices!.Min(v => v.X), r = c.Vertices!.Max(v => v.X);
                float t = c.TargetHeight - c.Vertices!.Max(v => v.Y), b = c.TargetHeight - c.Vertices!.Min(v => v.Y);
                return new Sprite(c.TextureWidth, (int)Math.Round(r - l) - 1, (int)Math.Round(b - t) - 1, (int)Math.Round(l), (int)Math.Round(t));
            })];

    /// <summary>The screen bounds (left, top, right, bottom; top down) of the draws whose vertices are all of the colour.</summary>
    protected static (float L, float T, float R, float B)[] BoundsOf(IEnumerable<RenderCommand> frame, int rgb) =>
        [.. frame.Where(c => c.Vertices is { Length: > 0 } v && v.All(p => ((p.Color.R << 16) | (p.Color.G << 8) | p.Color.B) == (rgb & 0xFFFFFF)))
            .Select(c => (c.Vertices!.Min(v => v.X), c.TargetHeight - c.Vertices!.Max(v => v.Y), c.Vertices!.Max(v => v.X), c.TargetHeight - c.Vertices!.Min(v => v.Y)))];

    /// <summary>Whether a draw all of the colour covers the screen point.</summary>
    protected static bool Covers(IEnumerable<RenderCommand> frame, int rgb, int x, int y) =>
        BoundsOf(frame, rgb).Any(b => b.L <= x && x < b.R && b.T <= y && y < b.B);

    /// <summary>A screen under the sub-forms that draws a full-screen fill of its colour and counts its steps.</summary>
    protected sealed class HostForm(int id, int colour) : MyFormBase(id)
    {
        public int Steps { get; private set; }

        public Func<HostForm, bool>? OnStep { get; set; }

        public override bool Update()
        {
            base.Update();
            Steps++;
            return OnStep?.Invoke(this) ?? true;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            g.SetColor(colour);
            g.FillRect(0, 0, 240, 280);
        }
    }

    /// <summary>The game service with its full saves counted; it can be told to fail them at a save step.</summary>
    protected sealed class CountingService : ZorviService
    {
        public int SaveAlls { get; private set; }

        public int FailAt { get; set; } = -1;

        /// <summary>Takes the service as started, as a successful start would leave it.</summary>
        public void MarkStarted() => started_ = true;

        public override void SaveAll()
        {
            SaveAlls++;
            if (FailAt >= 0)
            {
                AppData.GetInstance().saveLine_ = FailAt;
                throw new System.IO.IOException("the record store is full");
            }
            base.SaveAll();
        }
    }
}
