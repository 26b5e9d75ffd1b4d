using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Form.WebView;

/// <summary>
/// The browser-tab backend. Off the device the tab is the system browser: an address is handed to the desktop's
/// open-address step, which opens only absolute http and https addresses and logs and drops anything else.
/// </summary>
public static class WebBoxPlugin
{
    /// <summary>Builds the tab; the system browser needs nothing built.</summary>
    public static bool Create() => true;

    /// <summary>No effect: the tab covers the application.</summary>
    public static void SetViewRect(int x, int y, int width, int height)
    {
        _ = (x, y, width, height);
    }

    /// <summary>Opens <paramref name="url"/> in the system browser on the main thread; false when it was refused or failed.</summary>
    public static bool LoadUrl(string? url)
    {
        IApplication? app = IApplication.GetCurrentApp();
        return app == null ? Open(url) : app.RunOnUiThread(() => Open(url), true) is true;
    }

    /// <summary>Releases the tab; nothing is held off the device.</summary>
    public static void Dispose()
    {
    }

    public static bool Visible() => true;

    public static void SetVisible(bool visible) => _ = visible;

    private static bool Open(string? url)
    {
        if (!SystemBrowser.IsOpenable(url))
        {
            Log.Info("[WebBox] refused to open \"" + url + "\": only absolute http and https addresses are opened");
            return false;
        }
        IBrowser? browser = IApplication.GetCurrentApp()?.Engine?.Browser;
        if (browser == null || !browser.OpenUrl(url!))
        {
            Log.Info("[WebBox] the browser did not open " + url);
            return false;
        }
        return true;
    }
}
