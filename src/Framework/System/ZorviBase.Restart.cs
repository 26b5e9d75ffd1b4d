using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Starting over: the reset request kept in the preferences, the restart with a new identity, and the checks and
/// developer notices around the start (server choice, network check, host warning), the playing state and the
/// automatic-backup switch.
/// </summary>
public partial class ZorviBase
{
    /// <summary>The preference that makes the next <see cref="Init"/> ignore the stored save block once.</summary>
    public const string RESET_PREFERENCE = "_qz_reset";

    private const string ServerDialogTitle = "ﾒｯｾｰｼﾞ";

    // A numeric address somewhere in a host name: digits, a dot, then digits and dots.
    private static readonly Regex NumericHost = new(@"[0-9]+\.[0-9.]+", RegexOptions.CultureInvariant);

    /// <summary>
    /// Asks for a fresh start: the next <see cref="Init"/> ignores the stored save block, so the identity, counters,
    /// queue and boot count start over. Runs on the main thread; from elsewhere it is queued there and awaited.
    /// </summary>
    /// <exception cref="InvalidOperationException">No application runs, so there is no preference store.</exception>
    public void Reset() => OnMainThread(() =>
    {
        PlayerPrefs.SetInt(RESET_PREFERENCE, 1);
        PlayerPrefs.Save();
        return true;
    });

    /// <summary>Starts over with no user id.</summary>
    public void Restart() => Restart("");

    /// <summary>
    /// Sends what is queued, asks for a fresh start, and when the service was initialised initialises it again (on
    /// the main thread) under <paramref name="userId"/> and runs the start sequence. Blocks on requests, so it runs on
    /// a worker thread.
    /// </summary>
    public void Restart(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        bool wasInit = init_;
        ExecuteAsyncConnects();
        Reset();
        if (!wasInit)
        {
            return;
        }
        init_ = false;
        start_ = false;
        login_ = false;
        if (userId != userId_.Get())
        {
            // The secret belongs to the id it was issued with; another id presenting it would only be refused.
            userSecret_ = 0;
        }
        userId_ = new SecureString(userId);
        friendId_ = new SecureString("");
        netUserId_ = new SecureString("");
        flag_ = new SecureInt(0);
        OnMainThread(() =>
        {
            Init(appliVersion_, developHost_ ?? "", publicHost_ ?? "", null, networkLevel_);
            return true;
        });
        if (IApplication.GetCurrentApp()?.IsTermination() == true)
        {
            return;
        }
        Start();
        Save();
    }

    /// <summary>
    /// Whether the stored reset request is set. Read only while an application runs (the store is the engine's); on
    /// the main thread, awaited from elsewhere.
    /// </summary>
    private static bool IsResetRequested() =>
        IApplication.GetCurrentApp()?.Engine?.Preferences != null && PlayerPrefs.GetInt(RESET_PREFERENCE, 0) == 1;

    private static void ClearResetRequest()
    {
        PlayerPrefs.DeleteKey(RESET_PREFERENCE);
        PlayerPrefs.Save();
    }

    /// <summary>Whether backups run on their own; the preference "BACKUP_AUTO", 1 unless set otherwise.</summary>
    public bool IsAutoBackup
    {
        get => PlayerPrefs.GetInt(BACKUP_AUTO_PREF, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(BACKUP_AUTO_PREF, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The offerwall component of the scene object "Main"; none when that object carries none.</summary>
    public ITapjoy? GetTapjoy() =>
        IApplication.GetCurrentApp()?.Engine?.Scene.Find(Engine.Host.Scene.ApplicationObjectName)?.Behaviours.OfType<ITapjoy>().FirstOrDefault();

    /// <summary>
    /// Tells the developer which server the saved identity belongs to, and in development mode with a public identity
    /// lets them choose. False when the choice was cancelled: the application is then terminating.
    /// </summary>
    private bool ChooseServer(bool dev, string devHost, string pubHost, ref string host)
    {
        if (!dev && accountType_ == 0)
        {
            ShowServerDialog(Dialog.DIALOG_INFO, "開発サーバーのユーザーIDです。\n開発サーバーへ接続します。");
            return true;
        }
        if (!dev || accountType_ != 1)
        {
            return true;
        }
        if (Config.GUI_DIALOG)
        {
            // The in-game dialog cannot be awaited here, so it only informs.
            ShowServerDialog(Dialog.DIALOG_INFO, "本番サーバーのユーザーIDです。\n本番サーバーへ接続します。");
            return true;
        }
        while (true)
        {
            int answer = ShowServerDialog(Dialog.DIALOG_YESNOCANCEL, "本番サーバーのユーザーIDです。\n本番サーバーへ接続しますか？");
            if (answer == Dialog.BUTTON_YES)
            {
                if (ShowServerDialog(Dialog.DIALOG_YESNO, "本番サーバーへ接続します。") == Dialog.BUTTON_YES)
                {
                    host = pubHost;
                    return true;
                }
            }
            else if (answer == Dialog.BUTTON_NO)
            {
                if (ShowServerDialog(Dialog.DIALOG_YESNO, "開発サーバーへ接続します。") == Dialog.BUTTON_YES)
                {
                    accountType_ = 0;
                    COMMON_SERVER = Config.COM_DEV;
                    host = devHost;
                    return true;
                }
            }
            else if (answer == Dialog.BUTTON_CANCEL)
            {
                CloseApplication();
                return false;
            }
        }
    }

    /// <summary>Shows one of the server-choice dialogs and returns the answer.</summary>
    protected virtual int ShowServerDialog(int type, string text)
    {
        var dialog = new Dialog(type, ServerDialogTitle);
        dialog.SetText(text);
        return dialog.Show();
    }

    /// <summary>With <see cref="Config.DEBUG"/> on, warns when the public host is of a kind often blocked abroad.</summary>
    private void WarnAboutHost()
    {
        string host = publicHost_ ?? "";
        string domain = Config.HOST_WARNING_DOMAIN ?? "";
        if (!Config.DEBUG || (!NumericHost.IsMatch(host) && (domain.Length == 0 || !host.Contains(domain, StringComparison.OrdinalIgnoreCase))))
        {
            return;
        }
        ZorviPlugin.ShowToast("『" + host + "』は海外でブロックされる可能性があります。\n別の名前でドメインを登録しましょう。", 0);
    }

    /// <summary>
    /// The start's network check, run on the main thread: true once the platform reports reachability; otherwise the
    /// player may retry (every further pass waits 500 ms first). An error inside the check counts as reachable.
    /// </summary>
    protected virtual bool NetworkCheck()
    {
        try
        {
            for (int pass = 0; ; pass++)
            {
                if (pass > 0)
                {
                    JThread.Sleep(500);
                }
                if (CheckNetwork())
                {
                    return true;
                }
                bool ja = Language.Japanese();
                string title = ja ? "接続確認" : "Connection";
                string text = ja
                    ? "ネットワークが検出されませんでした。\n電波が無いか、通信が許可されていない可能性があります。"
                    : "Network was not detected. \nOr radio waves do not, there is a possibility that the communication is not permitted.";
                if (Config.GUI_DIALOG)
                {
                    var error = new Dialog(Dialog.DIALOG_ERROR, title);
                    error.SetText(text);
                    error.Show();
                    return false;
                }
                var ask = new Dialog(Dialog.DIALOG_YESNO, title);
                ask.SetText(text);
                ask.SetButtons(ja ? ["再接続", "中止"] : ["Retry", "Cancel"]);
                if (ask.Show() != Dialog.BUTTON_YES)
                {
                    return false;
                }
            }
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.NetworkCheck] " + e.Message);
            return true;
        }
    }

    /// <summary>Removes every form (a failure there is ignored) and terminates the application.</summary>
    private static void CloseApplication()
    {
        try
        {
            FormManagerBase.GetInstance()?.RemoveAllForms();
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase] closing: " + e.Message);
        }
        IApplication.GetCurrentApp()?.Terminate();
    }

    /// <summary>Runs <paramref name="work"/> on the main thread and waits for it; at once when no application runs.</summary>
    private static T OnMainThread<T>(Func<T> work)
    {
        IApplication? app = IApplication.GetCurrentApp();
        return app == null ? work() : (T)app.RunOnUiThread(() => work(), true)!;
    }
}
