using DuvizUrurary.App;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.Form.WebView;

using Graphics = DuvizUrurary.Graphics.Graphics;

/// <summary>
/// A web page shown over the game, placed over a rectangle of a touch surface. The default backend is the browser
/// tab (off the device the system browser); the embedded view (<see cref="WebBoxFlags.Old"/>) does not exist here,
/// so <see cref="Create"/> gives none for it; with <see cref="WebBoxFlags.Gree"/> the engine has no web-view
/// component, and every component operation is skipped. Main thread.
/// </summary>
public class WebBox : IDisposable
{
    public enum LoadingStates
    {
        None = 0,
        Loading = 1,
        Success = 2,
        Failure = 3,
    }

    /// <summary>The type name of the web-view component, also the name of its scene object.</summary>
    public const string GREE_NAME = "WebViewObject";

    /// <summary>The scene object that receives the platform's close message.</summary>
    public const string BehaviourObjectName = "WebBox";

    public delegate void OnWebViewClosed();

    public delegate void OnLoadSuccessDelegate(string url);

    public delegate void OnLoadFailureDelegate(string url);

    public delegate void OnMessageDelegate(string msg);

    /// <summary>The open boxes of the component backend.</summary>
    private static readonly List<KeyValuePair<int, WebBox?>> webList_ = [];

    private WebBoxBehaviour? behaviour_;
    private readonly WebBoxFlags flag_;
    private SceneObject? greeSceneObject_;
    private Behaviour? greeComponent_;
    private bool disposed_;

    /// <summary>Algorithms of construction: the first surface's rectangle, then the backend of <paramref name="flag"/>.</summary>
    public WebBox(OnWebViewClosed? callback, WebBoxFlags flag)
    {
        Fullscreen = true;
        if (FirstSurface() is { } first)
        {
            DisplayRect = new Rect(first.GetX(), first.GetY(), first.GetWidth(), first.GetHeight());
        }
        if (WebBoxFlagsExtension.HasFlag(flag, WebBoxFlags.Old) || WebBoxFlagsExtension.HasFlag(flag, WebBoxFlags.Gree))
        {
            Fullscreen = false;
        }
        flag_ = flag;
        Scene? scene = IApplication.GetCurrentApp()?.Engine?.Scene;
        if (IsGree())
        {
            greeSceneObject_ = scene?.Create(GREE_NAME);
            // The engine offers no web-view component: the box works without one, skipping its operations.
            greeComponent_ = FindComponentType() is { } type ? greeSceneObject_?.AddBehaviour(type) : null;
            if (FirstSurface() is { } surface)
            {
                SetViewRect(null, surface, 0, 0, surface.GetGameWidth(), surface.GetGameHeight());
            }
            return;
        }
        if (scene != null)
        {
            behaviour_ = scene.Create(BehaviourObjectName).AddBehaviour(new WebBoxBehaviour { Callback = callback, WebBox = this });
        }
        _ = WebBoxFlagsExtension.HasFlag(flag, WebBoxFlags.Old) ? WebBoxPluginOld.Create() : WebBoxPlugin.Create();
    }

    /// <summary>The view rectangle in screen pixels.</summary>
    public Rect DisplayRect { get; set; }

    /// <summary>The surface whose units the last rectangle was given in; none at first.</summary>
    public SurfaceBase? DisplaySurface { get; set; }

    /// <summary>The address last loaded, after upgrading.</summary>
    public string? Url { get; set; }

    public bool Visibility { get; set; }

    /// <summary>True but for the embedded view and the component.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Keep the view hidden while the page loads.</summary>
    public bool InvisibleLoading { get; set; }

    /// <summary>Keep the view hidden while the page loads (the same effect as <see cref="InvisibleLoading"/>).</summary>
    public bool ShowProgress { get; set; }

    public LoadingStates LoadingState { get; set; }

    public OnLoadSuccessDelegate? OnLoadSuccess { get; set; }

    public OnLoadFailureDelegate? OnLoadFailure { get; set; }

    public OnMessageDelegate? OnMessage { get; set; }

    /// <summary>The open boxes of the component backend with their keys.</summary>
    public static IReadOnlyList<KeyValuePair<int, WebBox?>> WebList => webList_;

    public static bool IsOld(WebBoxFlags flag) => flag == WebBoxFlags.Old;

    public static bool IsGree(WebBoxFlags flag) => flag == WebBoxFlags.Gree;

    public bool IsGree() => flag_ == WebBoxFlags.Gree;

    public bool IsDispose() => disposed_;

    /// <summary>
    /// A box for <paramref name="flag"/>, or none when its platform backend cannot be built (the embedded view off the
    /// device). The component backend is not built here: a box without the component skips its operations.
    /// </summary>
    public static WebBox? Create(OnWebViewClosed? callback, WebBoxFlags flag)
    {
        if (!WebBoxFlagsExtension.HasFlag(flag, WebBoxFlags.Gree))
        {
            bool built = WebBoxFlagsExtension.HasFlag(flag, WebBoxFlags.Old) ? WebBoxPluginOld.Create() : WebBoxPlugin.Create();
            if (!built)
            {
                return null;
            }
        }
        return new WebBox(callback, flag);
    }

    public void SetViewRect(SurfaceBase? surface, int x, int y, int width, int height) => SetViewRect(null, surface, x, y, width, height);

    /// <summary>
    /// Places the view: the drawing origin of <paramref name="g"/> is added, then the surface's game units become
    /// screen pixels by its scale ratio and position.
    /// </summary>
    public void SetViewRect(Graphics? g, SurfaceBase? surface, int x, int y, int width, int height)
    {
        if (g != null)
        {
            x += g.GetOriginX();
            y += g.GetOriginY();
        }
        if (surface != null)
        {
            float r = surface.GetScaleRatio();
            width = (int)((r * width / 100f) + 0.01f);
            height = (int)((r * height / 100f) + 0.01f);
            x = surface.GetX() + (int)((r * x / 100f) + 0.01f);
            y = surface.GetY() + (int)((r * y / 100f) + 0.01f);
        }
        DisplaySurface = surface;
        DisplayRect = new Rect(x, y, width, height);
        if (IsGree())
        {
            // The component's margins would be set here; there is no component.
            return;
        }
        if (WebBoxFlagsExtension.HasFlag(flag_, WebBoxFlags.Old))
        {
            WebBoxPluginOld.SetViewRect(x, y, width, height);
        }
        else
        {
            WebBoxPlugin.SetViewRect(x, y, width, height);
        }
    }

    /// <summary>
    /// Loads an address, every "http://" in it (as written, in lower case) upgraded to "https://". The platform
    /// backends report no loading events, so the state is <see cref="LoadingStates.Success"/> at once; the browser
    /// tab opens only absolute http and https addresses and drops anything else with a log line.
    /// </summary>
    public void LoadUrl(string? url)
    {
        Url = url != null && url.Contains("http://", StringComparison.Ordinal)
            ? url.Replace("http://", "https://", StringComparison.Ordinal)
            : url;
        if (IsGree())
        {
            LoadingState = LoadingStates.Loading;
            SetVisible(!InvisibleLoading && !ShowProgress);
            webList_.Add(new KeyValuePair<int, WebBox?>(0, this));
            return;
        }
        if (WebBoxFlagsExtension.HasFlag(flag_, WebBoxFlags.Old))
        {
            WebBoxPluginOld.LoadUrl(Url);
        }
        else
        {
            WebBoxPlugin.LoadUrl(Url);
        }
        LoadingState = LoadingStates.Success;
    }

    public void SetVisible(bool visible)
    {
        if (!IsGree())
        {
            if (WebBoxFlagsExtension.HasFlag(flag_, WebBoxFlags.Old))
            {
                WebBoxPluginOld.SetVisible(visible);
            }
        }
        Visibility = visible;
    }

    /// <summary>Whether the view shows: the browser tab always; the component and the embedded view do not exist here.</summary>
    public bool Visible()
    {
        if (IsGree())
        {
            return false;
        }
        return WebBoxFlagsExtension.HasFlag(flag_, WebBoxFlags.Old) ? WebBoxPluginOld.Visible() : WebBoxPlugin.Visible();
    }

    /// <summary>Goes back a page where the component can, else closes the box; nothing once disposed.</summary>
    public void Back()
    {
        if (disposed_)
        {
            return;
        }
        // Only the component keeps a page history, and there is none here.
        Dispose();
    }

    /// <summary>Releases the backend and the close receiver, once.</summary>
    public virtual void Dispose()
    {
        if (disposed_)
        {
            return;
        }
        disposed_ = true;
        GC.SuppressFinalize(this);
        Scene? scene = IApplication.GetCurrentApp()?.Engine?.Scene;
        if (IsGree())
        {
            if (greeComponent_ != null)
            {
                greeComponent_.SceneObject?.DestroyBehaviour(greeComponent_);
                greeComponent_ = null;
            }
            if (greeSceneObject_ != null)
            {
                scene?.Destroy(greeSceneObject_);
                greeSceneObject_ = null;
            }
            webList_.RemoveAll(e => e.Value == this);
        }
        else if (WebBoxFlagsExtension.HasFlag(flag_, WebBoxFlags.Old))
        {
            WebBoxPluginOld.Dispose();
        }
        else
        {
            WebBoxPlugin.Dispose();
        }
        ReleaseCount++;
        if (behaviour_?.SceneObject is { } holder)
        {
            scene?.Destroy(holder);
        }
        behaviour_ = null;
    }

    public void SetJavaScriptEnabled(bool enabled) => _ = enabled;

    public void OpenAuthWebView(string url, WebBoxFlags flag) => _ = (url, flag);

    /// <summary>The page finished loading: only while loading, success is reported and the view shown.</summary>
    public void OnLoaded(string s)
    {
        if (LoadingState != LoadingStates.Loading)
        {
            return;
        }
        LoadingState = LoadingStates.Success;
        OnLoadSuccess?.Invoke(s);
        SetVisible(true);
    }

    /// <summary>The page failed to load: only while loading, the failure is reported.</summary>
    public void OnError(string s)
    {
        if (LoadingState != LoadingStates.Loading)
        {
            return;
        }
        LoadingState = LoadingStates.Failure;
        OnLoadFailure?.Invoke(s);
    }

    /// <summary>
    /// A page message "command@argument": "jump" (any case) opens the argument outside the game through
    /// <see cref="Canvas.OpenBrowser"/>, which opens only absolute http and https addresses (and store links it
    /// rewrites into such) and logs and drops anything else; every other message goes whole to
    /// <see cref="OnMessage"/>. A null message is ignored.
    /// </summary>
    public void OnJS(string? s)
    {
        if (s == null)
        {
            return;
        }
        int at = s.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0 && string.Equals(s[..at], "jump", StringComparison.OrdinalIgnoreCase))
        {
            string address = s[(at + 1)..];
            if (!Canvas.OpenBrowser(address))
            {
                Log.Info("[WebBox] page jump dropped: " + address);
            }
            return;
        }
        OnMessage?.Invoke(s);
    }

    /// <summary>How many times a box released its backend (for checks that a box is released once).</summary>
    internal static int ReleaseCount { get; private set; }

    internal static void ResetForTests()
    {
        webList_.Clear();
        ReleaseCount = 0;
    }

    private static SurfaceBase? FirstSurface() =>
        Canvas.GetInstance().GetSurfaceManager()?.GetSurfaceList() is { Count: > 0 } list ? list[0] : null;

    private static Type? FindComponentType() =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(GREE_NAME, false)).FirstOrDefault(t => t != null && typeof(Behaviour).IsAssignableFrom(t));

    /// <summary>Receives the platform's close message on the scene object "WebBox".</summary>
    public sealed class WebBoxBehaviour : Behaviour
    {
        public OnWebViewClosed? Callback { get; set; }

        public WebBox? WebBox { get; set; }

        /// <summary>The platform closed the view: the callback runs, this object goes and the box is disposed.</summary>
        public void OnWebViewClose(string? message)
        {
            _ = message;
            Callback?.Invoke();
            WebBox? box = WebBox;
            if (SceneObject is { } holder && !holder.IsDestroyed)
            {
                holder.Scene?.Destroy(holder);
            }
            box?.Dispose();
        }
    }
}
