using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using Engine.Input;

namespace DuvizUrurary.App;

/// <summary>
/// The single screen and input object, made on first use and kept for the process. This holds what the application
/// shell calls of it each frame: the display it paints, the per-frame update, the paint frame of a GUI event, the
/// touch input of a GUI event, the surface manager, and the frame in which a browser page was last opened; its screen
/// size and soft labels are in the screen part. Touch, keys and links belong to the screen and input layer.
/// </summary>
public partial class Canvas
{
    private static volatile Canvas? instance_;
    private static readonly object instanceLock_ = new();

    private IApplication? display_;
    private readonly object lock_ = new();

    /// <summary>The surface set; null before the game makes one.</summary>
    private SurfaceManagerBase? surfaceManager_;

    /// <summary>The application frame in which a browser or store page was last opened; -1 for none.</summary>
    protected internal volatile int lastOpenBrowserFrame_ = -1;

    /// <summary>Set while touches are to be ignored until every finger is up.</summary>
    protected bool touchCancel_;

    /// <summary>A canvas with its set-up done (<see cref="Init"/>).</summary>
    public Canvas()
    {
        Init();
    }

    /// <summary>The canvas, made on the first call.</summary>
    public static Canvas GetInstance() => GetInstance(true)!;

    /// <summary>The canvas; when there is none yet, a new one with <paramref name="make"/>, else null.</summary>
    public static Canvas? GetInstance(bool make)
    {
        Canvas? current = instance_;
        if (current != null || !make)
        {
            return current;
        }
        // One canvas only: its set-up queues work that must not run twice.
        lock (instanceLock_)
        {
            return instance_ ??= new Canvas();
        }
    }

    /// <summary>Makes <paramref name="app"/> the display the canvas paints and measures.</summary>
    public static void SetDisplayCurrent(IApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        GetInstance().display_ = app;
    }

    /// <summary>The application the canvas paints; null before start-up set it.</summary>
    public IApplication? GetDisplay() => display_;

    /// <summary>The per-frame update of the key state, at the start of the frame.</summary>
    public virtual void Update()
    {
        OnInputUpdate();
    }

    /// <summary>Takes the mouse input of a GUI event (press, release, drag).</summary>
    public virtual void OnInputUpdate(GuiEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
    }

    /// <summary>Clears the touch-cancel flag once no touch is down.</summary>
    public void ReleaseTouchCancel()
    {
        if (touchCancel_ && !IsTouchDown())
        {
            touchCancel_ = false;
        }
    }

    /// <summary>Whether the engine reports a finger on the screen.</summary>
    public virtual bool IsTouchDown() => display_?.Engine?.Input.TouchCount > 0;

    /// <summary>The application frame in which a browser or store page was last opened; -1 for none.</summary>
    public int GetLastOpenBrowserFrame() => lastOpenBrowserFrame_;

    /// <summary>Notes that a browser or store page opened in the current application frame.</summary>
    public void NoteBrowserOpened() => lastOpenBrowserFrame_ = IApplication.TotalFrames;

    /// <summary>Whether the platform's full-screen (no status bar) mode is on.</summary>
    public bool IsFullscreen() => ZorviPlugin.IsFullscreen();

    public SurfaceManagerBase? GetSurfaceManager() => surfaceManager_;

    public void SetSurfaceManager(SurfaceManagerBase? manager) => surfaceManager_ = manager;

    /// <summary>Takes and releases the canvas's lock once, so that a frame holding it finishes first.</summary>
    public virtual void LockAndUnlock()
    {
        lock (lock_)
        {
            JThread.Yield();
        }
    }

    /// <summary>Forgets the canvas, so that the next call makes a new one.</summary>
    internal static void ResetForTests() => instance_ = null;
}
