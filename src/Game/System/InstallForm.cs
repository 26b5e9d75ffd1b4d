using Game.Form;

namespace Game.Account;

/// <summary>
/// The install bonus screen: it pays the bonus for installing the maker's club application. The desktop edition has
/// no application store to install from, so the screen closes at its first step.
/// </summary>
public class InstallForm : MyFormBase
{
    /// <summary>Runs the exchange with the club application.</summary>
    public const int TYPE_INSTALL_BONUS = 0;

    /// <summary>The notice that the club application is not installed.</summary>
    public const int TYPE_NO_INSTALL = 1;

    /// <summary>Saves everything behind a loading caption while the club application closes.</summary>
    public const int TYPE_BOOT_WAIT = 2;

    /// <summary>A web view.</summary>
    public const int TYPE_WEB_VIEW = 3;

    public readonly int type_;

    public InstallForm() : this(TYPE_INSTALL_BONUS)
    {
    }

    public InstallForm(int type) : base(0) => type_ = type;

    public override string ToString() => "InstallForm";

    public override bool CheckMainWindow() => false;

    /// <summary>Whether the maker's club application is installed; never on the desktop.</summary>
    public static bool IsClubAppInstalled() => false;

    public override bool Update()
    {
        base.Update();
        Pop();
        return true;
    }
}
