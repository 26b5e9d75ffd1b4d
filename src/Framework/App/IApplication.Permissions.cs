using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.App;

/// <summary>
/// Runtime permission requests on behalf of framework and game code: an optional explanation first, a request counter
/// per permission, no second platform request once the platform says not to ask again, and an optional restart after
/// a grant. The platform reports its answer by calling <see cref="OnPermit"/> or <see cref="OnNotPermit"/> by name.
/// </summary>
public abstract partial class IApplication
{
    /// <summary>The permissions the framework asks for by name.</summary>
    public enum Permissions
    {
        WRITE_EXTERNAL_STORAGE = 0,
    }

    /// <summary>Text of the restart request after a grant.</summary>
    public const string PermissionRebootText = "アプリを再起動してください。";

    /// <summary>Text of the permission error without an explanation.</summary>
    public const string PermissionErrorText = "アプリ情報>権限から権限を許可して頂く必要があります。";

    /// <summary>The engine preference (no root-folder prefix) counting the requests of a permission begins with this.</summary>
    public const string RequestCounterPrefix = "REQUEST_";

    /// <summary>
    /// Told whether the permission is granted; returning true for a refusal shows the permission error. The result of
    /// a grant is ignored.
    /// </summary>
    public delegate bool OnRequestPermissionResult(bool permited);

    /// <summary>A request waiting for the platform's answer.</summary>
    public sealed class RequestPermissionRecord
    {
        public readonly string name_;
        public readonly bool reboot_;
        public readonly bool alwaysReboot_;
        public readonly OnRequestPermissionResult? method_;

        public RequestPermissionRecord(string name, bool reboot, OnRequestPermissionResult? method, bool alwaysReboot)
        {
            name_ = name;
            reboot_ = reboot;
            method_ = method;
            alwaysReboot_ = alwaysReboot;
        }
    }

    // Requests are added by the requesting thread and answered on the main thread: every access takes this lock.
    private readonly List<RequestPermissionRecord> requestPermissionTable_ = [];
    private volatile string lastPermitPermissionName_ = "";
    private volatile string lastNotPermitPermissionName_ = "";

    /// <summary>The platform's full name of a permission; the empty name (granted) for any other value.</summary>
    public static string GetPermissionName(Permissions permission) => permission switch
    {
        Permissions.WRITE_EXTERNAL_STORAGE => "android.permission.WRITE_EXTERNAL_STORAGE",
        _ => "",
    };

    /// <summary>As the request by name, for <see cref="GetPermissionName"/> of <paramref name="permission"/>.</summary>
    public void RequestPermission(Permissions permission, string? message, bool reboot, OnRequestPermissionResult? method) =>
        RequestPermission(GetPermissionName(permission), message, reboot, method);

    /// <summary>
    /// Requests a permission. Granted already: <paramref name="method"/>(true) on the main thread, nothing else. Else
    /// the request is counted; a repeated request that the platform says not to ask again is refused at once
    /// (<paramref name="method"/>(false), and the permission error when that returns true). Otherwise the explanation
    /// <paramref name="message"/> is shown when given, the request is recorded and the platform asked; the answer
    /// comes later. May be called on any thread.
    /// </summary>
    public void RequestPermission(string permissionName, string? message, bool reboot, OnRequestPermissionResult? method)
    {
        ArgumentNullException.ThrowIfNull(permissionName);
        if (ZorviPlugin.HasPermission(permissionName))
        {
            if (method != null)
            {
                RunOnUiThread(() => method(true), true);
            }
            return;
        }
        if (permissionName.Length > 0)
        {
            int count = CountPermissionRequest(permissionName);
            if (count > 1 && ZorviPlugin.CheckPermissionConfirmAfter(permissionName))
            {
                if (method != null)
                {
                    RunOnUiThread(() =>
                    {
                        if (method(false))
                        {
                            ShowPermissionError(permissionName, message);
                        }
                    }, true);
                }
                return;
            }
        }
        if (message != null)
        {
            ShowPermissionDialog("確認", message);
        }
        lock (requestPermissionTable_)
        {
            requestPermissionTable_.Add(new RequestPermissionRecord(permissionName, reboot, method, false));
        }
        ZorviPlugin.RequestPermission2(permissionName);
    }

    /// <summary>The platform's grant report: answers the oldest waiting request of that name.</summary>
    protected void OnPermit(string permissionName)
    {
        lastPermitPermissionName_ = permissionName ?? "";
        if (TakePermissionRecord(permissionName) is not { } record)
        {
            return;
        }
        record.method_?.Invoke(true);
        if (record.reboot_ || record.alwaysReboot_)
        {
            if (Config.GUI_DIALOG)
            {
                var dialog = new Dialog(Dialog.DIALOG_INFO, "確認");
                dialog.SetText(PermissionRebootText);
                dialog.Show(_ => CloseAllForms());
            }
            else
            {
                ShowPermissionDialog("確認", PermissionRebootText);
                CloseAllForms();
            }
        }
    }

    /// <summary>The platform's refusal report: answers the oldest waiting request of that name.</summary>
    protected void OnNotPermit(string permissionName)
    {
        lastNotPermitPermissionName_ = permissionName ?? "";
        if (TakePermissionRecord(permissionName) is not { } record)
        {
            return;
        }
        if (record.method_ != null && record.method_(false))
        {
            ShowPermissionError(permissionName ?? "", null);
        }
        if (record.alwaysReboot_)
        {
            CloseAllForms();
        }
    }

    /// <summary>The name in the last grant report; empty until the first.</summary>
    public string GetLastPermitPermissionName() => lastPermitPermissionName_;

    /// <summary>The name in the last refusal report; empty until the first.</summary>
    public string GetLastNotPermitPermissionName() => lastNotPermitPermissionName_;

    /// <summary>How many requests wait for the platform's answer.</summary>
    public int GetWaitingPermissionCount()
    {
        lock (requestPermissionTable_)
        {
            return requestPermissionTable_.Count;
        }
    }

    /// <summary>The counter key of a permission: "REQUEST_" and the part of its name after the last ".".</summary>
    public static string GetPermissionCounterKey(string permissionName)
    {
        ArgumentNullException.ThrowIfNull(permissionName);
        return RequestCounterPrefix + permissionName[(permissionName.LastIndexOf('.') + 1)..];
    }

    /// <summary>Reads the request count (1 when missing), stores one more and saves the engine's store at once.</summary>
    private int CountPermissionRequest(string permissionName)
    {
        string key = GetPermissionCounterKey(permissionName);
        IPreferences? prefs = engine_?.Preferences;
        if (prefs == null)
        {
            return 1;
        }
        object? count = RunOnUiThread(() =>
        {
            int c = prefs.GetInt(key, 1);
            prefs.SetInt(key, c + 1);
            prefs.Save();
            return c;
        }, true);
        return count is int n ? n : 1;
    }

    private RequestPermissionRecord? TakePermissionRecord(string? permissionName)
    {
        lock (requestPermissionTable_)
        {
            int i = requestPermissionTable_.FindIndex(r => string.Equals(r.name_, permissionName, StringComparison.Ordinal));
            if (i < 0)
            {
                return null;
            }
            RequestPermissionRecord record = requestPermissionTable_[i];
            requestPermissionTable_.RemoveAt(i);
            return record;
        }
    }

    /// <summary>Marks every form to leave; ends the application at once when the stack is already empty.</summary>
    private void CloseAllForms()
    {
        FormManagerBase? forms = GetFormManager();
        forms?.RemoveAllForms();
        if (forms == null || forms.GetFormsNum() == 0)
        {
            Terminate();
        }
    }

    /// <summary>
    /// The permission error: with an explanation, that explanation and then the application's settings page;
    /// without, the fixed error text.
    /// </summary>
    private static void ShowPermissionError(string permissionName, string? message)
    {
        _ = permissionName;
        if (message != null)
        {
            ShowPermissionDialog("確認", message);
            ZorviPlugin.ShowDetailsSettings();
            return;
        }
        ShowPermissionDialog("ｴﾗｰ", PermissionErrorText);
    }

    private static void ShowPermissionDialog(string title, string message)
    {
        var dialog = new Dialog(Dialog.DIALOG_INFO, title);
        dialog.SetText(message);
        dialog.ShowSelection();
    }
}
