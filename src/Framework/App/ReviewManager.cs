using DuvizUrurary.Form;
using DuvizUrurary.IO;

namespace DuvizUrurary.App;

/// <summary>
/// Schedules the review request form: once per installation, after a number of frames or at once. The state lives
/// in two keys of the framework's preference store and survives restarts; the frames counted before showing start
/// again from 0 after a restart. Runs on the main thread.
/// </summary>
public static class ReviewManager
{
    public const int STATE_NONE = 0;
    public const int STATE_START = 1;
    public const int STATE_SHOW = 2;
    public const int STATE_FINISH = 3;

    public const int DEFAULT_WAIT = 0;

    public const string PREF_STATE = "@REVIEW_MANAGER_STATE";
    public const string PREF_FRAME = "@REVIEW_MANAGER_WAIT";

    /// <summary>The dialog touch id the review form is made with.</summary>
    public const int DialogTouchId = 2;

    private static int state_;
    private static int frame_;
    private static int wait_ = DEFAULT_WAIT;
    private static ReviewForm? form_;
    private static bool initialized_;

    /// <summary>The state (<c>STATE_</c>).</summary>
    public static int State => state_;

    /// <summary>The review form shown in this run, or null.</summary>
    public static ReviewForm? Form => form_;

    /// <summary>Reads the state and the frame counter from the preference store (0 when absent).</summary>
    public static void Initialize()
    {
        state_ = PlayerPrefs.GetInt(PREF_STATE, 0);
        frame_ = PlayerPrefs.GetInt(PREF_FRAME, 0);
        initialized_ = true;
    }

    /// <summary>
    /// Asks for the review form after <paramref name="wait"/> frames, or at once with -1; ignored once a prompt was
    /// scheduled, in this run or an earlier one, until <see cref="Reset"/>.
    /// </summary>
    public static void Start(int wait)
    {
        if (!initialized_)
        {
            Initialize();
        }
        if (state_ != STATE_NONE)
        {
            return;
        }
        wait_ = wait;
        ChangeState(STATE_START, 0);
        if (wait == -1)
        {
            Show();
            ChangeState(STATE_FINISH, 0);
        }
    }

    /// <summary>The per-frame step: true in the frame it shows the form.</summary>
    public static bool Update()
    {
        if (!initialized_)
        {
            Initialize();
        }
        if (state_ == STATE_START)
        {
            frame_++;
            if (frame_ < wait_)
            {
                return false;
            }
            ChangeState(STATE_SHOW, 0);
        }
        if (state_ == STATE_SHOW && form_ == null)
        {
            Show();
            return true;
        }
        return false;
    }

    /// <summary>Sets the state and the frame counter and saves both.</summary>
    public static void ChangeState(int state, int frame)
    {
        state_ = state;
        frame_ = frame;
        Save();
    }

    /// <summary>
    /// Makes the review form for the game's view size and pushes it; it fades in unless it was asked for at once.
    /// </summary>
    public static void Show()
    {
        (int width, int height) = ViewSize();
        var form = new ReviewForm(width, height, DialogTouchId);
        form_ = form;
        if (wait_ >= 0)
        {
            form.fadeFrame_ = 0;
        }
        IApplication.GetCurrentApp()?.GetFormManager()?.Push(form);
    }

    /// <summary>Forgets the form of this run and goes back to <see cref="STATE_NONE"/>.</summary>
    public static void Reset()
    {
        form_ = null;
        ChangeState(STATE_NONE, 0);
    }

    /// <summary>Writes both keys and saves the preference store.</summary>
    public static void Save()
    {
        PlayerPrefs.SetInt(PREF_STATE, state_);
        PlayerPrefs.SetInt(PREF_FRAME, frame_);
        PlayerPrefs.Save();
    }

    public static bool IsFinish() => state_ == STATE_FINISH;

    /// <summary>
    /// The game's view size in game units: the application's viewport, which is what the game lays its surfaces out
    /// in.
    /// </summary>
    private static (int Width, int Height) ViewSize()
    {
        int[] viewport = IApplication.GetCurrentApp()?.GetViewport() ?? [240, 240];
        return (viewport[0], viewport[1]);
    }

    /// <summary>Forgets the run's state (the stored keys stay), as a new run of the program starts.</summary>
    internal static void ResetForTests()
    {
        state_ = STATE_NONE;
        frame_ = 0;
        wait_ = DEFAULT_WAIT;
        form_ = null;
        initialized_ = false;
    }
}
