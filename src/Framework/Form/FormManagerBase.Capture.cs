using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;

namespace DuvizUrurary.Form;

/// <summary>
/// The multi-resolution screen capture: for each entry of a capture table the canvas takes the entry's aspect
/// ratio, the engine writes a screenshot, and the picture is cropped or padded, scaled to the entry's size and saved
/// through the platform bridge. The stack is paused meanwhile; pause, full screen and aspect ratio come back in
/// every case.
/// </summary>
public partial class FormManagerBase
{
    /// <summary>The longest wait for one screenshot file before the capture gives up.</summary>
    public const long CaptureFileTimeout = 5000;

    /// <summary>Frames left between the capture's steps, so that a changed layout is drawn before it is taken.</summary>
    private const int CaptureFrameGap = 9;

    /// <summary>A screenshot is being taken; the replayed input waits meanwhile.</summary>
    public volatile bool capturing_;

    private int captureStopFrame_;

    /// <summary>The clock of the capture's waits, in ms; tests give their own.</summary>
    internal Func<long> CaptureClock { get; set; } = JSystem.CurrentTimeMillis;

    /// <summary>
    /// Saves one encoded capture (name, bytes, temporary folder) and answers the saved name or null; the platform
    /// bridge's save by default.
    /// </summary>
    internal Func<string, byte[], bool, string?> CaptureSaver { get; set; } = SaveCapture;

    /// <summary>Whether the screenshot file has been written; tests give their own.</summary>
    internal Func<string, bool> CaptureFileExists { get; set; } = File.Exists;

    private volatile bool captureRunning_;

    /// <summary>Whether a capture worker runs, its restoring included.</summary>
    internal bool CaptureRunning => captureRunning_;

    /// <summary>The built-in capture table for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static string[] GetCaptureTable(int width, int height) => (width, height) switch
    {
        (1280, 720) => ["1280:720,_1280_720_switch"],
        (1920, 1080) => ["1920:1080,_1920_1080_androidLand"],
        _ when Config.LANDSCAPE_GAME => ["2796:1290,_i67", "2208:1242,_i55", "2732:2048,_iPro"],
        _ => ["1290:2796,_i67", "1242:2208,_i55", "2048:2732,_iPro"],
    };

    /// <summary>The saved name of a capture: the date text, "_gm", the product number in three digits or more, the suffix.</summary>
    public static string CaptureFileName(string? suffix) =>
        "{date}_gm" + Config.PID.ToString("000", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(suffix) ? "" : suffix) + ".png";

    /// <summary>The height taken from a capture <paramref name="width"/> wide for an entry of the target size.</summary>
    public static int CaptureSourceHeight(int width, int targetWidth, int targetHeight) =>
        (int)((width * (float)targetHeight / targetWidth) + 0.1f);

    /// <summary>Captures after the storage-write permission is granted; a refusal does nothing.</summary>
    public void Capture(object? view, string[]? captureTables, OnCaptureCompleted? method, bool saveToTmpDirectory,
        bool fullscreen)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            return;
        }

        app.RequestPermission(IApplication.Permissions.WRITE_EXTERNAL_STORAGE, null, false, granted =>
        {
            if (granted)
            {
                Capture2(view, captureTables, method, saveToTmpDirectory, fullscreen);
            }

            return false;
        });
    }

    /// <summary>Starts the capture at once: the stack is paused and the capture work runs on its own thread.</summary>
    public void Capture2(object? view, string[]? captureTables, OnCaptureCompleted? method, bool saveToTmpDirectory,
        bool fullscreen)
    {
        bool wasPaused = pause_;
        if (!wasPaused)
        {
            SetPause(true);
        }

        Canvas canvas = Canvas.GetInstance();
        string[] tables = captureTables ?? GetCaptureTable(canvas.GetWidth(), canvas.GetHeight());
        bool admob = Config.ADMOB_ENABLE;
        if (Config.ENGINE_EDITOR)
        {
            Config.ADMOB_ENABLE = false;
        }

        bool wasFullscreen = canvas.IsFullscreen();
        if (fullscreen)
        {
            canvas.Fullscreen(true);
        }

        capturing_ = true;
        captureStopFrame_ = IApplication.TotalFrames;
        var work = new CaptureWork(this, view, tables, method, saveToTmpDirectory, wasPaused, wasFullscreen, admob);
        captureRunning_ = true;
        new JThread(work.Run).Start();
    }

    private static string? SaveCapture(string name, byte[] png, bool temporary)
    {
        string? saved;
        bool ok = temporary
            ? ZorviPlugin.SaveToTmpCaptureDirectory(name, png, out saved)
            : ZorviPlugin.SaveToSd(name, png, out saved);
        return ok ? saved : null;
    }

    /// <summary>One capture: its entries in order, then the callback, and the restoring in every case.</summary>
    private sealed class CaptureWork(FormManagerBase forms, object? view, string[] tables, OnCaptureCompleted? method,
        bool temporary, bool wasPaused, bool wasFullscreen, bool admob)
    {
        private readonly List<string> saved_ = [];

        public void Run()
        {
            IApplication? app = IApplication.GetCurrentApp();
            try
            {
                if (app == null)
                {
                    throw new InvalidOperationException("a capture needs a running application");
                }

                int i = 0;
                while (i < tables.Length)
                {
                    if (CaptureEntry(app, tables[i]))
                    {
                        i++;
                    }
                }

                method?.Invoke([.. saved_]);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                ZorviPlugin.ShowToast(e.Message ?? "", 0);
            }
            finally
            {
                if (!wasPaused)
                {
                    forms.pause_ = false;
                }

                forms.capturing_ = false;
                app?.RunOnUiThread(() =>
                {
                    Canvas canvas = Canvas.GetInstance();
                    if (canvas.IsFullscreen() != wasFullscreen)
                    {
                        canvas.Fullscreen(wasFullscreen);
                    }

                    canvas.SetAspectRatio();
                }, true);
                if (Config.ENGINE_EDITOR)
                {
                    Config.ADMOB_ENABLE = admob;
                }

                forms.captureRunning_ = false;
            }
        }

        /// <summary>Takes one entry; false when it is to be taken again.</summary>
        private bool CaptureEntry(IApplication app, string entry)
        {
            string[] parts = entry.Trim().Split(',');
            string size = parts[0].Trim();
            string suffix = parts.Length > 1 ? parts[1].Trim() : "";
            int width = 0;
            int height = 0;
            string name = "temporary_screenshot" + forms.captureCount_ + ".png";
            if (Config.ENGINE_EDITOR)
            {
                name = app.GetDataPath() + "/" + name;
            }

            forms.captureCount_++;
            if (size.Length > 0)
            {
                string[] wh = size.Split(':');
                width = int.Parse(wh[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                height = int.Parse(wh.Length > 1 ? wh[1].Trim() : "", NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            AfterFrames(app, () =>
            {
                if (width != 0)
                {
                    Canvas.GetInstance().SetAspectRatio(width, height);
                }
            });
            AfterFrames(app, () => EngineUtil.CaptureScreenshot(name));
            string path = Path.IsPathRooted(name) ? name : Path.Combine(app.Engine?.Folders.PersistentDataPath ?? "", name);
            long from = forms.CaptureClock();
            while (!forms.CaptureFileExists(path))
            {
                if (forms.CaptureClock() - from >= CaptureFileTimeout)
                {
                    // The engine's write failed: waiting on would keep the game paused for good.
                    throw new IOException("the screenshot " + name + " was not written");
                }

                forms.SleepMethod(10);
            }

            bool done = app.RunOnUiThread(() => Save(path, width, height, suffix), true) is true;
            forms.captureStopFrame_ = IApplication.TotalFrames;
            return done;
        }

        /// <summary>Runs <paramref name="step"/> on the main thread once more than the frame gap has passed since the last step.</summary>
        private void AfterFrames(IApplication app, Action step)
        {
            while (app.RunOnUiThread(() =>
            {
                if (IApplication.TotalFrames - forms.captureStopFrame_ <= CaptureFrameGap)
                {
                    return false;
                }

                forms.captureStopFrame_ = IApplication.TotalFrames;
                step();
                return true;
            }, true) is not true)
            {
                forms.SleepMethod(10);
            }
        }

        /// <summary>The save step, on the main thread: false when the capture is too small and is to be taken again.</summary>
        private object Save(string path, int width, int height, string suffix)
        {
            byte[] bytes = File.ReadAllBytes(path);
            File.Delete(path);
            float scale = IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
            Image image = Image.Load(bytes, Image.Format.ARGB32, Image.Filter.Trilinear);
            if (image.Width < 100 && image.Height < 100)
            {
                image.Dispose();
                return false;
            }

            try
            {
                if (width == 0)
                {
                    int[] rect = ViewRect(image);
                    image.Resize((int)((rect[2] * 100 / scale) + 0.1f), (int)((rect[3] * 100 / scale) - 1 + 0.1f),
                        rect[0], rect[1], rect[2], rect[3] - 1);
                }
                else
                {
                    int srcHeight = CaptureSourceHeight(image.Width, width, height);
                    if (image.Height >= srcHeight)
                    {
                        image.Resize(width, height, 0, 0, image.Width, srcHeight);
                    }
                    else
                    {
                        Image padded = Pad(image, srcHeight);
                        image.Dispose();
                        image = padded;
                        image.Resize(width, height, 0, 0, image.Width, image.Height);
                    }
                }

                byte[]? png = image.GetTexture2D() is { } texture ? EngineUtil.EncodeToPNG(texture) : null;
                if (png != null && forms.CaptureSaver(CaptureFileName(suffix), png, temporary) is { } saved)
                {
                    saved_.Add(saved);
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("capture " + path, e);
            }
            finally
            {
                image.Dispose();
            }

            return true;
        }

        /// <summary>The captured image over opaque black rows up to <paramref name="srcHeight"/>.</summary>
        private static Image Pad(Image image, int srcHeight)
        {
            Image padded = Image.CreateImage(image.Width, srcHeight, Image.Format.ARGB32, Image.Filter.Trilinear);
            padded.Clear(unchecked((int)0xFF000000));
            int[] pixels = image.GetARGBPixels(0, 0, image.Width, image.Height, null, 0)!;
            padded.SetARGBPixels(0, 0, image.Width, image.Height, pixels, 0);
            return padded;
        }

        /// <summary>The view's rectangle in capture pixels: a surface's, a surface manager's bounds, else the whole capture.</summary>
        private int[] ViewRect(Image image) => view switch
        {
            SurfaceBase s => [s.GetX(), s.GetY(), s.GetWidth(), s.GetHeight()],
            SurfaceManagerBase m when m.GetSurfaceList().Count > 0 => [.. m.GetBoundingRect()],
            _ => [0, 0, image.Width, image.Height],
        };
    }
}
