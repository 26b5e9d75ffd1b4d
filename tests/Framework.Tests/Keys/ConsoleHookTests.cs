/*
 * Checks the error dialog that a worker thread shows and waits for, the flag that stops execution,
 * and the buttons drawn only on the desktop platform. The dialog tests need frames to run while
 * the worker is blocked, so the test thread drives the host and ends the dialog by setting its
 * form mode. The button tests pass a register delegate that writes each touch area down as text,
 * which makes position, size and value comparable in one string. SteamInputManager keeps its
 * sprite source and review state in statics, so a test sets them before it draws.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Packages;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Image = DuvizUrurary.Graphics.Image;

namespace Framework.Tests.Keys;

/// <summary>The console manager's failure dialog and the desktop store's review button.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ConsoleHookTests : HostedApplicationTest
{
    [Theory]
    [InlineData(0, "起動に失敗しました", "再試行")]
    [InlineData(1, "Startup failed.", "Retry")]
    public void TheFailureDialogFromAWorkerShowsInTheBaseLanguageAndWaitsForItsForm(int language, string message, string button)
    {
        Config.LANGUAGE = language;
        // The language state is reset after the number changes, so that the dialog's texts are
        // looked up for the new language.
        DuvizUrurary.Language.Language.ResetState();
        // The call blocks until its dialog ends, hence a thread of its own. As a background thread
        // it cannot keep the process alive if the wait never ends.
        var worker = new Thread(() => XboxManager.ShowErrorDialog("Title", unchecked((int)0x8007ABCD))) { IsBackground = true };
        worker.Start();
        DialogForm? dialog = null;
        // The dialog may sit on the application's form stack or on the process-wide one, so both
        // are looked at on each frame.
        Host.RunFramesUntil(() => (dialog = App.Forms.GetTopForm() as DialogForm
            ?? FormManagerBase.GetInstance()?.GetTopForm() as DialogForm) != null);

        // The error code is added to the title as lowercase hexadecimal: 0x8007ABCD becomes
        // 8007abcd.
        Assert.Equal(("Title 8007abcd", message, button, 0), (dialog!.Title, dialog.Message, dialog.Commands, dialog.Type));
        // Shows that the worker is really waiting; finishing the form on the next line is what
        // releases it.
        Assert.True(worker.IsAlive);
        dialog.formProcMode_ = FormBase.PROCMODE_FINISH;
        Assert.True(worker.Join(Host.Patience));
    }

    /// <summary>
    /// Waiting on the main thread would block the very frames that could end the dialog, so the
    /// call throws first and leaves no dialog on the stack.
    /// </summary>
    [Fact]
    public void TheFailureDialogOnTheMainThreadIsAClearError()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Host.Invoke(() => XboxManager.ShowErrorDialog("T", 1)));
        Assert.Contains("worker thread", error.Message, StringComparison.Ordinal);
        Assert.Null(App.Forms.GetTopForm() as DialogForm);
    }

    [Fact]
    public void FinishingOutsideTheEditorStopsExecution()
    {
        // The first call runs with the editor flag still as the fixture leaves it and must have no
        // effect; only the second, with the flag off, sets the stop.
        XboxManager.Finish();
        Assert.False(XboxManager.IsStopExecution);
        Config.ENGINE_EDITOR = false;
        XboxManager.Finish();
        Assert.True(XboxManager.IsStopExecution);
    }

    [Fact]
    public void OnceTheStoreLinkWasUsedTheReviewButtonIsGoneAlsoAfterARestart()
    {
        Config.editorPlatform_ = (int)Platforms.x86;
        SteamInputManager.SpriteSource = n => n == 26 ? new Image(200, 100) : null;
        var areas = new List<string>();
        SteamInputManager.AddTouchDelegate register = (_, id, x, y, w, h, value, _) =>
        {
            areas.Add($"{id} {x},{y} {w}x{h} {value}");
            return null;
        };

        Host.Invoke(() => SteamInputManager.DrawReviewButton(null!, 100, 50, 2f, 0, 7, register));
        // The area is centred on the given point: 65 + 70 / 2 = 100 and 30 + 40 / 2 = 50.
        Assert.Equal(["7 65,30 70x40 20220418"], areas);

        Host.Invoke(SteamInputManager.OnReviewClick);
        // The host refuses to open the link and logs it, but the click still counts as used: the
        // next draw registers no second area.
        Assert.Contains(LogLines, l => l.StartsWith("[OpenURL] refused: ms-windows-store://pdp/", StringComparison.Ordinal));
        Host.Invoke(() => SteamInputManager.DrawReviewButton(null!, 100, 50, 2f, 0, 7, register));
        Assert.Single(areas);

        // Plays the restart by clearing the static state. The sprite source has to be set again,
        // or the button could be missing for want of a picture instead of because of the stored
        // preference.
        SteamInputManager.ResetForTests();
        SteamInputManager.SpriteSource = n => n == 26 ? new Image(200, 100) : null;
        Host.Invoke(() => SteamInputManager.DrawReviewButton(null!, 100, 50, 2f, 0, 7, register));
        Assert.Single(areas);
        Assert.Equal(1, Host.Invoke(() => DuvizUrurary.IO.PlayerPrefs.GetInt(SteamInputManager.PREF_STEAM_REVIEW, 0)));
    }

    [Fact]
    public void ByDefaultTheDesktopButtonsAndTheMouseButtonHintShowTheStockPackagesPictures()
    {
        Config.editorPlatform_ = (int)Platforms.x86;
        PackageFixture.InstallStock(Host, PackageFixture.SplitPictureStock(Duvizuru.BUTTON_GAMEPAD,
            Duvizuru.BUTTON_KEYBOARD, Duvizuru.BUTTON_REVIEW, Duvizuru.RIGHT_CLICK));
        var areas = new List<string>();
        SteamInputManager.AddTouchDelegate register = (_, id, x, y, w, h, value, _) =>
        {
            areas.Add($"{id} {x},{y} {w}x{h} {value}");
            return null;
        };
        // Stays at -1 if the draw action never runs, so the check below fails instead of passing
        // on no drawing.
        int drawn = -1;
        App.OnDrawAction = () =>
        {
            Canvas canvas = Canvas.GetInstance();
            GraphicsContext g = canvas.BeginPaint()!;
            // The command list may already hold entries, so only those added from here to EndPaint
            // are counted. The width of 40 picks out the package's pictures.
            int before = Host.Engine.RenderDevice.Commands.Count;
            SteamInputManager.DrawButton(g, 100, 60, 1, register);
            SteamInputManager.DrawKeyboardButton(g, 100, 120, 2, register);
            SteamInputManager.DrawReviewButton(g, 100, 180, 0, 3, register);
            canvas.EndPaint();
            drawn = Host.Engine.RenderDevice.Commands.Skip(before)
                .Count(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh && c.TextureWidth == 40);
        };

        Host.RunFrames(1);

        // Each 40 × 20 picture at its scale about its point, within its margin.
        Assert.Equal(["1 75,40 50x40 20211130", "2 75,100 50x40 20220329", "3 92,174 16x13 20220418"], areas);
        // Only a lower bound is asked, since the number of commands need not equal the number of
        // pictures.
        Assert.True(drawn >= 1, $"{drawn} draws of the pictures");
        // A missing image turns into (0, 0), which fails as a plain mismatch rather than as a null
        // reference.
        Assert.Equal((40, 20), Host.Invoke(() => SteamInputManager.GetMouseButtonImage(1) is { } i ? (i.Width, i.Height) : (0, 0)));
    }

    [Fact]
    public void TheDesktopButtonsDrawOnlyOnTheDesktopPlatform()
    {
        // A picture is on offer for every number, so only the platform check can keep the three
        // buttons from registering an area.
        SteamInputManager.SpriteSource = _ => new Image(100, 100);
        int areas = 0;
        SteamInputManager.AddTouchDelegate register = (_, _, _, _, _, _, _, _) =>
        {
            areas++;
            return null;
        };
        Host.Invoke(() =>
        {
            SteamInputManager.DrawButton(null!, 0, 0, 1, register);
            SteamInputManager.DrawKeyboardButton(null!, 0, 0, 1, register);
            SteamInputManager.DrawReviewButton(null!, 0, 0, 0, 1, register);
        });
        Assert.Equal(0, areas);
        Assert.False(SteamInputManager.HasController());
    }
}
