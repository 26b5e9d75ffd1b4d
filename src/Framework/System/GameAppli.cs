namespace DuvizUrurary.Account;

/// <summary>
/// One application of the maker's catalogue: its number, language, name, and per platform its store name, price and
/// release date. A plain value; the catalogue fills it from its table.
/// </summary>
public class GameAppli
{
    /// <summary>The application number.</summary>
    public int Pid;

    /// <summary>"ja" or "en" when the application exists in that language only; empty for every language.</summary>
    public string Language = "";

    /// <summary>The application's name.</summary>
    public string Name = "";

    /// <summary>The Android package name.</summary>
    public string AndPkg = "";

    /// <summary>The Android price.</summary>
    public int AndPrice;

    /// <summary>The Android release date; -1 when not released on Android.</summary>
    public int AndDate = -1;

    /// <summary>The iOS package name.</summary>
    public string IOSPkg = "";

    /// <summary>The iOS store id, digits as text.</summary>
    public string IOSId = "";

    /// <summary>The iOS price.</summary>
    public int IOSPrice;

    /// <summary>The iOS release date; -1 when not released on iOS.</summary>
    public int IOSDate = -1;

    /// <summary>Whether the application is out on Android: any date but -1, 0 included.</summary>
    public bool IsReleaseAndroid() => AndDate != -1;

    /// <summary>Whether the application is out on iOS: any date but -1, 0 included.</summary>
    public bool IsReleaseIOS() => IOSDate != -1;
}
