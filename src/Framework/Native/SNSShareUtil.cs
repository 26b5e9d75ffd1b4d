using System.Collections;
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.Native;

/// <summary>
/// Hands a text, a link and optionally an image to the platform's share chooser, the image possibly a screenshot
/// captured first. A share with an image waits on its own scene object until the image file exists.
/// </summary>
public static class SNSShareUtil
{
    /// <summary>The scene object each share routine runs on.</summary>
    public const string ObjectName = "SNSShare";

    /// <summary>Called once a screenshot capture has reported its files.</summary>
    public delegate void OnCaptureCompleted();

    /// <summary>The text translated with every "&lt;br&gt;" as a line feed; the empty text for none.</summary>
    public static string PrepareText(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Language.Language.LT(text, (string?)null).Replace("<br>", "\n", StringComparison.Ordinal);

    /// <summary>Shares the translated text (with "&lt;br&gt;" as line feeds) and the link.</summary>
    public static void ShareText(string? text, string? url) => Share(PrepareText(text), url ?? "", null);

    /// <summary>
    /// Starts the share routine on a scene object of its own: at once without an image; with one, from the end of
    /// this frame it tests once per frame whether the file exists and, at the end of the frame after it does, opens
    /// the chooser. There is no time limit.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application with a scene.</exception>
    public static void Share(string? text, string? url, string? imagePath)
    {
        Scene scene = IApplication.GetCurrentApp()?.Engine?.Scene
            ?? throw new InvalidOperationException("a share runs on the scene of a running application, and there is none");
        SceneObject holder = scene.Create(ObjectName);
        ShareRoutine routine = holder.AddBehaviour<ShareRoutine>();
        routine.StartRoutine(routine.Run(text, url, imagePath));
    }

    /// <summary>
    /// Empties the temporary capture folder, captures the screen and shares the capture with the prepared text and
    /// link; <paramref name="method"/> is called when the capture reports its files.
    /// </summary>
    public static void ShareScreenshot2(string? text, string? url, OnCaptureCompleted? method)
    {
        string prepared = PrepareText(text);
        string link = url ?? "";
        IApplication? app = IApplication.GetCurrentApp();
        Form.FormManagerBase forms = app?.GetFormManager()
            ?? throw new InvalidOperationException("a screenshot is captured by the form stack of a running application");
        ZorviPlugin.DeleteTmpCaptureDirectory();
        forms.Capture(Canvas.GetInstance().GetSurfaceManager(), GetCaptureTables(), files =>
        {
            method?.Invoke();
            if (files.Length == 0)
            {
                return;
            }
            string data = app!.GetDataPath() ?? "";
            int android = data.IndexOf("/Android", StringComparison.Ordinal);
            string path = (android < 0 ? data : data[..android]) + "/pelmarine/" + files[0];
            if (Config.PRINT)
            {
                Log.Info("[SNSShareUtil.ShareScreenshot] textureUrl = " + path);
            }
            Share(prepared, link, path);
        }, false, true);
    }

    /// <summary>Retired: logs that the storage cannot be reached and calls <paramref name="method"/> on the main thread 2 s later.</summary>
    public static void ShareScreenshot(string? text, string? url, OnCaptureCompleted? method)
    {
        _ = (text, url);
        Log.Info("ストレージにアクセス出来ないのでこの機能は廃止中");
        new JThread(() =>
        {
            JThread.Sleep(2000);
            if (method != null)
            {
                IApplication.GetCurrentApp()?.RunOnUiThread(() => method(), false);
            }
        }).Start();
    }

    /// <summary>The one-entry capture table: the canvas size and the share suffix.</summary>
    public static string[] GetCaptureTables()
    {
        Canvas canvas = Canvas.GetInstance();
        return [canvas.GetWidth().ToString(CultureInfo.InvariantCulture) + ":"
            + canvas.GetHeight().ToString(CultureInfo.InvariantCulture) + ",_share_screenshot"];
    }

    /// <summary>The behaviour a share routine runs on; the routine destroys its object when it has shared.</summary>
    public sealed class ShareRoutine : Behaviour
    {
        internal IEnumerator Run(string? text, string? url, string? imagePath)
        {
            if (imagePath != null)
            {
                yield return EndOfFrame.Mark;
                while (!File.Exists(imagePath))
                {
                    yield return null;
                }
                yield return EndOfFrame.Mark;
            }
            ZorviPlugin.ShowShareChooser(text, url, imagePath);
            if (SceneObject is { Scene: { } scene } holder)
            {
                scene.Destroy(holder);
            }
        }
    }
}
