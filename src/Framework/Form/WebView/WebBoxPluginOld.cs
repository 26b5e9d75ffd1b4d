namespace DuvizUrurary.Form.WebView;

/// <summary>
/// The embedded web view of the platform plug-in. No such view exists off the device: <see cref="Create"/> fails, so
/// <see cref="WebBox.Create"/> gives no box for it, and the other operations do nothing.
/// </summary>
public static class WebBoxPluginOld
{
    public static bool Create() => false;

    public static void SetViewRect(int x, int y, int width, int height)
    {
        _ = (x, y, width, height);
    }

    public static void LoadUrl(string? url) => _ = url;

    public static void Dispose()
    {
    }

    public static bool Visible() => false;

    public static void SetVisible(bool visible) => _ = visible;
}
