namespace DuvizUrurary.Account;

/// <summary>The maker's account page. This holds what the application shell calls of it when the application resumes.</summary>
public static class ZorviAccount
{
    /// <summary>Set once the account's login page has been opened in the browser.</summary>
    public static volatile bool openedLoginPage_;

    /// <summary>Refreshes the stored user object id after a return from the login page.</summary>
    public static void Resume()
    {
    }

    internal static void ResetForTests() => openedLoginPage_ = false;
}
