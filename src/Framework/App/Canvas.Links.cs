using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Every address the system opens outside itself: store links rewritten to the store's web page, the forms told
/// first, the language parameter added, and the address handed to the engine's browser opener, which opens only
/// absolute http and https addresses. An address is never run as a command.
/// </summary>
public partial class Canvas
{
    /// <summary>The store link that is rewritten to the store's web page.</summary>
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>The referrer query of the store pages opened from the game's own advertising.</summary>
    public const string HouseAdReferrer = "&referrer=utm_source%3Dappli%26utm_medium%3Dhouse_ad%26utm_campaign%3Dgm";

    /// <summary>Logged, with the address, when an address could not be opened (with developer printing on).</summary>
    public const string OpenBrowserFailed = "ブラウザの起動に失敗しました。";

    private static readonly Regex IosStorePackage = new(@"market://details\?id=([\w.]+)", RegexOptions.CultureInvariant);

    private static readonly Regex StorePackage = new(@"market://details\?id=([A-Za-z0-9._<>]+)", RegexOptions.CultureInvariant);

    /// <summary>
    /// Opens an address outside the game, from any thread: the forms get the <see cref="AppEventType.Browser"/> event
    /// with the address as given, "_lh=" and the language code are added (before the last "#"), a store link becomes
    /// the store's web page, and the result goes to the engine's browser opener on the main thread. False, with
    /// nothing started and no event, for an address that is empty, relative or of a scheme other than http and
    /// https after the rewrite, and for one the opener refused or failed to open.
    /// </summary>
    public static bool OpenBrowser(string? url)
    {
        try
        {
            if (Config.APPLI_TYPE == Config.APPLITYPE_IPHONE && url != null)
            {
                Match android = IosStorePackage.Match(url);
                if (android.Success)
                {
                    string package = android.Groups[1].Value;
                    if (IosStoreAddress(package) is not { } ios)
                    {
                        var dialog = new Dialog(Dialog.DIALOG_ERROR, "OpenBrowser");
                        dialog.SetText("ﾊﾟｯｹｰｼﾞ「" + package + "」からAppleIdへの変換に失敗しました。\n共有DBに登録されているか確認してください。");
                        dialog.ShowSelection();
                        return false;
                    }
                    url = ios;
                }
            }
            string? target = BrowserAddress(url, Language.GetLanguageCode());
            if (target == null || !SystemBrowser.IsOpenable(target))
            {
                Log.Info("[OpenURL] refused: " + url);
                return false;
            }
            IApplication? app = IApplication.GetCurrentApp();
            if (Config.ENGINE_EDITOR)
            {
                app?.NoteBrowserOpening();
            }
            object? opened = app == null ? OpenStep(url!, target) : app.RunOnUiThread(() => OpenStep(url!, target), true);
            return opened is true;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info(OpenBrowserFailed + url, e);
            }
            return false;
        }
    }

    /// <summary>
    /// The address handed to the opener for <paramref name="url"/>: the language parameter "_lh=" and
    /// <paramref name="languageCode"/> joined with "&amp;" when the address has a query and "?" otherwise, before its
    /// last "#"; then a store link becomes the store's web page for its package with the house-ad referrer and the
    /// product id (without the language parameter). Null for an empty address.
    /// </summary>
    public static string? BrowserAddress(string? url, string languageCode)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        string lang = (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "_lh=" + languageCode;
        int hash = url.LastIndexOf('#');
        string address = hash < 0 ? url + lang : url[..hash] + lang + url[hash..];
        Match store = StorePackage.Match(address);
        if (store.Success)
        {
            address = Config.URL_ANDROID_STORE + "/store/apps/details?id=" + store.Groups[1].Value + HouseAdReferrer
                + Config.PID.ToString(CultureInfo.InvariantCulture);
        }
        return address;
    }

    /// <summary>
    /// The iOS store page of the catalogue's application whose Android or iOS package is <paramref name="package"/>
    /// (ignoring case) and that has an iOS id, one of the base language first; with none, in developer mode null, else
    /// the store page without an id.
    /// </summary>
    public static string? IosStoreAddress(string package)
    {
        ArgumentNullException.ThrowIfNull(package);
        GameAppli? kept = null;
        int best = 0;
        foreach (GameAppli app in ZorviBase.GetInstance().GetAppList(false, false))
        {
            if (string.IsNullOrEmpty(app.IOSId)
                || !(string.Equals(app.AndPkg, package, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(app.IOSPkg, package, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }
            int score = (app.Language == "ja") == Language.Japanese() ? 2 : 1;
            if (score > best)
            {
                best = score;
                kept = app;
            }
        }
        if (kept == null && Config.DEBUG)
        {
            return null;
        }
        return Config.URL_IOS_STORE + (kept?.Language == "ja" ? "/jp/app/id" : "/app/id") + (kept?.IOSId ?? "") + "?mt=8";
    }

    /// <summary>Opens the maker's review page for this product in the base language.</summary>
    public static bool JumpReview() =>
        OpenBrowser(Config.URL_APP_PORTAL + "?gid=" + Config.PID.ToString(CultureInfo.InvariantCulture)
            + "&lh=" + (Language.Japanese() ? "ja" : "en") + "&action=write-review");

    /// <summary>Opens nothing: there is no store page by number.</summary>
    public static bool JumpStore(long ID)
    {
        _ = ID;
        return false;
    }

    /// <summary>Opens nothing: there is no store page by name.</summary>
    public static bool JumpStore(string? ID)
    {
        _ = ID;
        return false;
    }

    /// <summary>Opens nothing.</summary>
    public static bool JumpStorePelmarine() => false;

    /// <summary>No effect.</summary>
    public static void VersionUp(string? url) => _ = url;

    /// <summary>The main thread's part: the forms are told, the frame noted, the address logged and handed over.</summary>
    private static bool OpenStep(string url, string target)
    {
        FormManagerBase.ProcessEvent(AppEventType.Browser, url);
        GetInstance().NoteBrowserOpened();
        Log.Info("[OpenURL] " + target);
        IBrowser? browser = IApplication.GetCurrentApp()?.Engine?.Browser;
        if (browser == null || !browser.OpenUrl(target))
        {
            Log.Info(OpenBrowserFailed + target);
            return false;
        }
        return true;
    }
}
