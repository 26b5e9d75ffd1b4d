using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// What the game needs to reach the maker's club application: its name, its package and activity class names, the
/// address of its guide page and a call that closes its activity. Every value is fixed when the class is first used.
/// </summary>
public static class ZorviClub
{
    /// <summary>The club application's display name.</summary>
    public const string APP_NAME = "ゾルヴィクラブ";

    private const string GuidePath = "android/zorviclub/guide.html";
    private const string GuidePathEnglish = "android/zorviclub/guide_en.html";

    private static readonly Lock lock_ = new();
    private static Values? values_;

    private sealed record Values(SecureString Package, SecureString Class, SecureString LobiClass, string SiteUrl);

    private static Values Get()
    {
        lock (lock_)
        {
            if (values_ == null)
            {
                string package = ZorviPlugin.ClubPackage;
                string portal = Config.CLUB_PORTAL;
                if (portal.Length != 0 && !portal.EndsWith('/'))
                {
                    portal += "/";
                }
                string site = portal.Length == 0 ? "" : portal + (DuvizUrurary.Language.Language.Japanese() ? GuidePath : GuidePathEnglish);
                values_ = new Values(new SecureString(package), new SecureString(package + ".Main"), new SecureString(package + ".LobiMain"), site);
            }
            return values_;
        }
    }

    /// <summary>The club application's Android package.</summary>
    public static SecureString PACKAGE_NAME => Get().Package;

    /// <summary>The club application's main activity class.</summary>
    public static SecureString CLASS_NAME => Get().Class;

    /// <summary>The club application's chat and ranking activity class.</summary>
    public static SecureString LOBI_CLASS_NAME => Get().LobiClass;

    /// <summary>
    /// The club's guide page on the maker's portal, in Japanese when the base language was Japanese at the class's
    /// first use, otherwise in English; a later change of language does not change it. Empty when no portal is set.
    /// </summary>
    public static string SITE_URL => Get().SiteUrl;

    /// <summary>Asks the platform plug-in to close the club application's activity; its answer (false off the device).</summary>
    public static bool FinishActivity() => ZorviPlugin.CloseZorviClub();

    /// <summary>Whether a guide page is configured (a portal is set); without one <see cref="SITE_URL"/> is empty.</summary>
    public static bool HasGuidePage => Get().SiteUrl.Length != 0;

    /// <summary>Forgets the values, so that the next use reads the portal again (the servers were set).</summary>
    internal static void Forget()
    {
        lock (lock_)
        {
            values_ = null;
        }
    }

    internal static void ResetForTests() => Forget();
}
