using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Form;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>The error report of a failed frame: the error kept in the system save and offered to the support screen.</summary>
public partial class AppData
{
    /// <summary>
    /// Handles an error that escaped a frame while the account service runs, the locale's country is not "CN" and a
    /// game is loaded: the error with the stacked forms is added to the system save's error log (its last 1024
    /// characters kept) and saved, and the player is asked to send a report. Yes shows the support screen in
    /// crash-report mode; no removes every form. False, doing nothing, when the report does not apply.
    /// </summary>
    public bool ReportFrameError(FormManagerBase forms, Exception e)
    {
        ArgumentNullException.ThrowIfNull(forms);
        ArgumentNullException.ThrowIfNull(e);
        if (!ZorviBase.GetInstance().IsStart() || JLocale.GetDefault().GetCountry() == "CN" || save_ is null)
        {
            return false;
        }
        var text = new global::System.Text.StringBuilder(e.ToString()).Append(':');
        for (int i = 0; i < forms.GetFormsNum(); i++)
        {
            text.Append(forms.GetForm(i).GetType().Name).Append('\n');
        }
        AddErrorText(text.ToString());
        try
        {
            SaveSystem();
        }
        catch (Exception failed) when (failed is not JThreadAbortException)
        {
            Log.Info("the error log could not be saved", failed);
        }
        var ask = new Dialog(Dialog.DIALOG_YESNO, Lang.LT("ｴﾗｰ", (string?)null));
        ask.SetText(Lang.LT("エラーが発生しました\n問題解決の為にエラー情報を送信して頂けませんか？\n（※個人情報は送信されません）", (string?)null));
        ask.Show(answer =>
        {
            if (answer == Dialog.BUTTON_YES)
            {
                SpForm.addErrorText_ = ReportLines() + "e:" + e + "\n";
                SpForm.Show(e, false);
            }
            else
            {
                forms.RemoveAllForms();
            }
        });
        return true;
    }

    /// <summary>Appends to the system save's error log, keeping its last 1024 characters.</summary>
    public void AddErrorText(string text)
    {
        string log = GetSysString(SYSSAVES_ERROR) + text;
        if (log.Length > SYSSAVE_ERROR_MAX)
        {
            log = log[^SYSSAVE_ERROR_MAX..];
        }
        sysSave_.strs![SYSSAVES_ERROR] = new DuvizUrurary.Secure.SecureString(log);
    }

    /// <summary>The country, package and fighter trace lines of a report; a failure leaves the lines built so far.</summary>
    private static string ReportLines()
    {
        var lines = new global::System.Text.StringBuilder();
        try
        {
            lines.Append(Lang.LT("国ｺｰﾄﾞ:", (string?)null)).Append(JLocale.GetDefault().GetCountry()).Append('\n');
            lines.Append(Lang.LT("pkg   :", (string?)null)).Append(IApplication.GetCurrentApp()?.GetPackageName()).Append('\n');
            lines.Append("Human.Action   :").Append(Human.trace_line_).Append('\n');
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the report lines are incomplete", e);
        }
        return lines.ToString();
    }
}
