namespace DuvizUrurary.Form.WebView;

/// <summary>The backend of a <see cref="WebBox"/>: none set is the browser tab.</summary>
[Flags]
public enum WebBoxFlags
{
    None = 0,

    /// <summary>The embedded web view of the platform plug-in, placed at a pixel rectangle.</summary>
    Old = 1,

    /// <summary>A web-view component for the engine, found by its type name at run time.</summary>
    Gree = 2,
}
