namespace DuvizUrurary.Account;

/// <summary>
/// One application of the maker's catalogue. This holds what the browser links read of it: the language it exists
/// in, and its Android and iOS store names.
/// </summary>
public class GameAppli
{
    /// <summary>"ja" or "en" when the application exists in that language only; empty for every language.</summary>
    public string Language = "";

    /// <summary>The Android package name.</summary>
    public string AndPkg = "";

    /// <summary>The iOS package name.</summary>
    public string IOSPkg = "";

    /// <summary>The iOS store id, digits as text.</summary>
    public string IOSId = "";
}
