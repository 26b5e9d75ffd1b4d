namespace DuvizUrurary.Form.WebView;

public static class WebBoxFlagsExtension
{
    /// <summary>True when every bit of <paramref name="flag"/> is set in <paramref name="source"/>.</summary>
    public static bool HasFlag(WebBoxFlags source, WebBoxFlags flag) => (source & flag) == flag;
}
