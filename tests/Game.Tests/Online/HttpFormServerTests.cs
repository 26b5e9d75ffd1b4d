using System.Text;
using DuvizUrurary.Account;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The request form running real requests to the stand-in over loopback.</summary>
[Collection(GameGlobals.Name)]
public sealed class HttpFormServerTests : ServerFormHostTest
{
    // The server's time, as the time script answers it.
    private static void AskTime(HttpForm form, HttpForm.ResultData data) =>
        data.Add("time", Encoding.UTF8.GetString(ZorviBase.Connect("time.php") ?? []));

    [Fact]
    public void A_connect_operation_makes_a_real_request_and_its_result_runs_once_the_form_popped()
    {
        int before = Requests("time.php");
        HttpForm.ResultData? seen = null;
        bool stacked = true;
        HttpForm form = Push(new HttpForm(AskTime, (f, data) =>
        {
            // A form that still has an index but is in PROCMODE_FINISH counts as popped.
            stacked = FormManager.GetInstance().GetFormIndex(f) >= 0 && f.GetProcessMode() != DuvizUrurary.Form.FormBase.PROCMODE_FINISH;
            seen = data;
        }));
        UntilGone(form);
        Host.RunFramesUntil(() => seen is not null);

        Assert.True(seen!.Succeed);
        Assert.False(stacked);
        Assert.Matches("^[0-9]{13}$", Assert.IsType<string>(seen.Get("time")));
        Assert.Equal(before + 1, Requests("time.php"));
    }

    [Fact]
    public void A_refusal_with_its_text_comes_up_as_a_message_dialog_in_the_forms_place()
    {
        // The third line of the refusal is the text, and its "|" becomes a line break: "A|B" is
        // shown as "A\nB".
        Server.ReplyNext("time.php", "NG\n12\nA|B");
        bool called = false;
        HttpForm form = Push(new HttpForm(AskTime, (f, data) => called = true));
        UntilGone(form);
        Frames(1);

        SubForm dialog = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_DIALOG, dialog.type_);
        Assert.Equal("A\nB", dialog.text_);
        Assert.False(called);
    }

    [Fact]
    public void A_refusal_handled_by_the_caller_reaches_the_result_operation_with_its_text_and_error()
    {
        Server.ReplyNext("time.php", "NG\n12\nA|B");
        HttpForm.ResultData? seen = null;
        // With ProcessError off, the same refusal skips the dialog and reaches the result
        // operation instead.
        var form = new HttpForm(AskTime, (f, data) => seen = data) { ProcessError = false };
        Push(form);
        UntilGone(form);
        Host.RunFramesUntil(() => seen is not null);

        Assert.False(seen!.Succeed);
        Assert.Equal("A\nB", seen.Error);
        Assert.NotNull(seen.Exception);
        Assert.IsNotType<SubForm>(Top);
    }
}
