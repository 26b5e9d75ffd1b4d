namespace Engine.Platform;

/// <summary>Hands addresses to the system browser.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https address; any other scheme is refused (false) and nothing is started.</summary>
    bool OpenUrl(string url);
}
