using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Engine.Platform;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Native;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// One full-screen advertisement: loaded, counted down and shown from a worker thread (every plug-in call goes
/// through the main thread's task queue, so never from the main thread), then disposed; a screen makes a new one for
/// each showing. <see cref="DrawLoading"/> draws the loading and count-down notices on the main thread from the
/// shared flags. Off the device nothing ever loads.
/// </summary>
public class InterstitialAd
{
    /// <summary>The plug-in's states of an interstitial.</summary>
    public enum State
    {
        None = -1,
        Load = 0,
        Loaded = 1,
        Show = 2,
        Close = 3,
        Error = 10,
    }

    public const int COUNTDOWN_MILISECOND = 3000;

    /// <summary>The error text of <see cref="Load"/> without a unit identifier.</summary>
    public const string NoUnitId = "広告IDが未設定";

    /// <summary>How long a load is waited for at most, in ms.</summary>
    public const int LoadTimeout = 20000;

    private const int PollMillis = 10;

    private static readonly Regex JapaneseUnit = new(@"@ja\s+([^\s@]+)", RegexOptions.CultureInvariant);
    private static readonly Regex EnglishUnit = new(@"@en\s+([^\s@]+)", RegexOptions.CultureInvariant);

    // Shared by every interstitial and read by DrawLoading on the main thread without a lock: single values written
    // by one worker at a time, where a stale read only shifts a notice by one frame.
    private static volatile bool showLoading_;
    private static volatile bool showCountDown_;
    private static long showCountBegin_;
    private static volatile bool isEnabledCountDown_;

    private string? adUnitId_;
    private volatile IJavaObject? object_;

    /// <summary>A new interstitial; the count-down before a show is enabled again for all.</summary>
    public InterstitialAd()
    {
        isEnabledCountDown_ = true;
    }

    /// <summary>The unit identifier the interstitial loads.</summary>
    public string? AdUnitId => adUnitId_;

    /// <summary>Whether the loading notice is drawn.</summary>
    public static bool IsShowLoading => showLoading_;

    /// <summary>Whether the count-down notice is drawn.</summary>
    public static bool IsShowCountDown => showCountDown_;

    /// <summary>Sets the unit identifier, the one for the base language when the text holds one per language.</summary>
    public void SetAdUnitId(string? id) => adUnitId_ = UnitIdForLanguage(id, Language.Japanese());

    /// <summary>
    /// The unit identifier of a text that holds one identifier, or one per language marked "@ja" and "@en" (each
    /// followed by white space and the identifier): the base language's, or "" when it has none.
    /// </summary>
    public static string? UnitIdForLanguage(string? text, bool japanese)
    {
        if (text == null || !text.Contains('@', StringComparison.Ordinal))
        {
            return text;
        }
        Match m = (japanese ? JapaneseUnit : EnglishUnit).Match(text);
        return m.Success ? m.Groups[1].Value : "";
    }

    /// <summary>
    /// Loads the advertisement and waits while the plug-in reports it loading, at most 20 s; true when the plug-in
    /// gave an object (also for a load still pending at the time-out).
    /// </summary>
    /// <exception cref="ArgumentException">"広告IDが未設定": no unit identifier was set.</exception>
    public bool Load()
    {
        if (adUnitId_ == null)
        {
            throw new ArgumentException(NoUnitId);
        }
        showLoading_ = true;
        object_ = AdMobPlugin.LoadInterstitialAd(adUnitId_);
        WhileLoading();
        showLoading_ = false;
        return object_ != null;
    }

    /// <summary>
    /// Waits for a pending load, counts down (unless disabled), asks the plug-in to show the advertisement whatever
    /// its state, waits while it is on screen, then disposes it.
    /// </summary>
    public void Show()
    {
        if (object_ != null && GetState() == State.Load)
        {
            showLoading_ = true;
            WhileLoading();
        }
        showLoading_ = false;
        if (isEnabledCountDown_)
        {
            if (object_ == null)
            {
                return;
            }
            showCountBegin_ = JSystem.CurrentTimeMillis();
            showCountDown_ = true;
            while (JSystem.CurrentTimeMillis() - showCountBegin_ < COUNTDOWN_MILISECOND)
            {
                JThread.Sleep(PollMillis);
            }
            showCountDown_ = false;
        }
        IJavaObject? shown = object_;
        if (shown == null)
        {
            return;
        }
        AdMobPlugin.ShowInterstitialAd(shown);
        while (object_ != null && GetState() == State.Show)
        {
            JThread.Sleep(PollMillis);
        }
        Dispose();
    }

    /// <summary>The plug-in's state; <see cref="State.None"/> without an object.</summary>
    public State GetState()
    {
        IJavaObject? current = object_;
        return current == null ? State.None : (State)AdMobPlugin.GetInterstitialAdState(current);
    }

    /// <summary>Whether an advertisement is ready or on screen.</summary>
    public bool IsLoaded() => object_ != null && GetState() is State.Loaded or State.Show;

    /// <summary>Clears both notices and releases the plug-in's object.</summary>
    public void Dispose()
    {
        showLoading_ = false;
        showCountDown_ = false;
        IJavaObject? current = object_;
        object_ = null;
        current?.Dispose();
    }

    /// <summary>Stops drawing the loading notice.</summary>
    public static void DisableShowLoading() => showLoading_ = false;

    /// <summary>Switches the count-down before each show on or off, for every interstitial.</summary>
    public static void SetEnabledCountDown(bool enabled) => isEnabledCountDown_ = enabled;

    /// <summary>The count-down's number: whole seconds left of 4 s from its start, at least 0 (3, 2, 1 while it runs).</summary>
    public static long CountDownNumber(long begin, long now) => Math.Max(0, (begin + 4000 - now) / 1000);

    /// <summary>
    /// Draws the count-down notice at the bottom right, or else the loading notice in the middle of the screen, in
    /// the application's scale; with neither flag set nothing is drawn and the graphics state is left as it was.
    /// </summary>
    public static void DrawLoading(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        bool countDown = isEnabledCountDown_ && showCountDown_;
        if (!countDown && !showLoading_)
        {
            return;
        }
        IApplication? app = IApplication.GetCurrentApp();
        float scale = app?.GetScaleRatio(false) ?? 100f;
        int screenW = app?.Engine?.Screen.Width ?? 0;
        int screenH = app?.Engine?.Screen.Height ?? 0;
        g.scale = scale;
        long now = JSystem.CurrentTimeMillis();
        if (countDown)
        {
            g.PushFont(9);
            string text = Language.LT("広告まで <0>秒", CountDownNumber(showCountBegin_, now));
            int w = g.StringWidth(text);
            float x = (screenW * 100f / scale) - (w + 20) + 10;
            float y = (screenH * 100f / scale) - 22;
            g.SetColor(0, 0, 0, 128);
            g.FillRect(x, y, w + 20, 17);
            g.SetColor(255, 255, 255);
            g.DrawRect2(x, y, w + 20, 17);
            g.DrawString(text, x + 5, y + 4);
        }
        else
        {
            g.PushFont(10);
            string text = Language.LT("広告読み込み中", (string?)null);
            int w = g.StringWidth(text + "...");
            int h = g.GetFontSize();
            text += new string('.', (int)((now / 200) % 4));
            float x = (screenW * 100f / scale * 0.5f) - (w / 2);
            float y = (screenH * 100f / scale * 0.5f) - (h / 2);
            g.SetColor(0, 0, 0, 128);
            g.FillRect(x - 12, y - 2, w + 24, h + 4);
            g.SetColor(255, 255, 255);
            g.DrawRect2(x - 13, y - 3, w + 26, h + 6);
            g.DrawString(text, x, y);
        }
        g.PopFont();
    }

    /// <summary>Waits in 10 ms steps while the object exists and loads, at most <see cref="LoadTimeout"/> ms.</summary>
    private void WhileLoading()
    {
        long begin = JSystem.CurrentTimeMillis();
        while (object_ != null && GetState() == State.Load)
        {
            JThread.Sleep(PollMillis);
            if (JSystem.CurrentTimeMillis() - begin > LoadTimeout)
            {
                break;
            }
        }
    }

    /// <summary>Sets the shared notice flags and the count-down's start, as a load or show in progress would.</summary>
    internal static void SetNoticesForTests(bool loading, bool countDown, long countBegin)
    {
        showLoading_ = loading;
        showCountDown_ = countDown;
        showCountBegin_ = countBegin;
        isEnabledCountDown_ = true;
    }

    internal static void ResetForTests()
    {
        showLoading_ = false;
        showCountDown_ = false;
        showCountBegin_ = 0;
        isEnabledCountDown_ = false;
    }
}
