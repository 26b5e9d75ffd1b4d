using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The console manager: made at start, updated at the start of every frame and finished at quit. No console runs
/// here, so it keeps only whether it was started and whether execution is to stop.
/// </summary>
public static class XboxManager
{
    private static bool initialized_;
    private static bool stopExecution_;

    public static bool IsInitialized => initialized_;

    public static bool IsStopExecution => stopExecution_;

    public static void Create()
    {
    }

    public static void Update()
    {
    }

    public static void Initialize() => initialized_ = true;

    public static void Finish()
    {
        if (!Config.ENGINE_EDITOR)
        {
            stopExecution_ = true;
        }
    }

    public static void DrawGamerTag(GraphicsContext? g)
    {
    }

    public static void DrawGamerTag(GraphicsContext? g, Point offset)
    {
    }

    /// <summary>
    /// Shows the start-up failure dialog, titled with <paramref name="title"/> and the code in hexadecimal, and
    /// waits until the player closes it, then a second more. Only a worker thread can wait for that.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called on the main thread, which would never let the dialog close.</exception>
    public static void ShowErrorDialog(string title, int code)
    {
        IApplication app = IApplication.GetCurrentApp()
            ?? throw new InvalidOperationException("the start-up failure dialog needs a running application");
        if (app.CheckUiThread())
        {
            throw new InvalidOperationException(
                "the start-up failure dialog waits for the player, so it must be shown from a worker thread, not the main thread");
        }
        bool japanese = Language.Language.Japanese();
        string message = japanese ? "起動に失敗しました" : "Startup failed.";
        string button = japanese ? "再試行" : "Retry";
        string caption = title + " " + code.ToString("x", CultureInfo.InvariantCulture);
        app.RunOnUiThread(() => DialogForm.Start(0, caption, message, button), true);
        while (FormManagerBase.GetInstance()?.GetTopForm()?.formProcMode_ != FormBase.PROCMODE_FINISH)
        {
            JThread.Sleep(50);
        }
        JThread.Sleep(1000);
    }

    internal static void ResetForTests()
    {
        initialized_ = false;
        stopExecution_ = false;
    }
}
