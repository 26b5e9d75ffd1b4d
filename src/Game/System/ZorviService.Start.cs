using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Form;

namespace Game.Account;

/// <summary>
/// The game's start process, on the boot screen's worker after the login: a forced update when the server knows a
/// newer version, the house advertisements from the second start on, and at one start in two the line-up form.
/// </summary>
public partial class ZorviService
{
    /// <summary>The update notice's text.</summary>
    public const string VERSION_UP_TEXT = "ｱﾌﾟﾘのﾊﾞｰｼﾞｮﾝｱｯﾌﾟを行います";

    /// <summary>The start's waits; tests replace it to run the waits on their own clock.</summary>
    internal static Action<long> Pause { get; set; } = JThread.Sleep;

    public override void OnStart()
    {
        FormManager forms = FormManager.GetInstance();
        if (appliVersion_ < GetLatestVersion())
        {
            SubForm notice = SubForm.MakeDialog(ZorviText.LT(VERSION_UP_TEXT));
            forms.Push(notice);
            WaitUntilClosed(notice);
            // The desktop edition's store page, in place of the phone store's address no desktop browser opens.
            DuvizUrurary.App.Canvas.OpenBrowser(Config.URL_SITE);
            // The forms are marked only once the notice has left the stack, so that its removal on the main thread
            // never runs while they are being marked.
            WaitUntilGone(forms, notice);
            forms.RemoveAllForms();
            return;
        }
        if (startCount_ > 1)
        {
            MyLineup.GetInstance().Start(1);
        }
        if (MyLineup.GetInstance().CheckShowableLineup() && AppData.Random(2) == 0)
        {
            var lineup = new LineupForm(LineupForm.TYPE_MAIN);
            forms.Push(lineup);
            WaitUntilClosed(lineup);
            Wait(500);
            AppData.GetInstance().lineup_ = true;
        }
    }

    // Polls every 10 ms until the form is gone or finishing; a termination of the application ends the wait.
    private static void WaitUntilClosed(FormBase form)
    {
        while (form.CheckUsable())
        {
            Wait(10);
        }
    }

    private static void WaitUntilGone(FormManager forms, FormBase form)
    {
        while (Enumerable.Range(0, forms.GetFormsNum()).Any(i => ReferenceEquals(forms.GetForm(i), form)))
        {
            Wait(10);
        }
    }

    private static void Wait(long millis)
    {
        try
        {
            Pause(millis);
        }
        catch (ThreadInterruptedException)
        {
            // An interruption is not a reason to stop waiting.
        }
    }
}
