using Game.Form;

namespace Game.Account;

/// <summary>
/// The install bonus screen: it pays the bonus for installing the maker's club application. The desktop edition has
/// no application store to install from, so the screen closes at its first step.
/// </summary>
public class InstallForm : MyFormBase
{
    public InstallForm() : base(0)
    {
    }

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
