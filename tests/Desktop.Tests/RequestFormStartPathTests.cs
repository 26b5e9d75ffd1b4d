using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using Engine.Rendering;
using Game.Account;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The request form over the executable's running game, headless, its request held by the built-in stand-in: the
/// spinner is drawn while it waits, and once the request ends the form is gone and its result operation has run.
/// </summary>
public sealed class RequestFormStartPathTests : StartPathServerTest
{
    [Fact]
    public void A_held_request_shows_the_spinner_over_the_top_form_and_once_it_ends_the_result_runs_without_it()
    {
        Run run = Start([]);
        UntilStarted(run);
        FightingClub.Server.StandInServer server = run.Game.Server!;
        server.HangNext("time.php");
        HttpForm.ResultData? seen = null;
        var form = new HttpForm((f, data) => data.Add("time", Encoding.UTF8.GetString(ZorviBase.Connect("time.php") ?? [])),
            (f, data) => seen = data) { ProcessError = false };
        run.Host.Invoke(() => FormManager.GetInstance().Push(form));
        run.Host.RunFramesUntil(() => server.Hanging == 1);

        run.Host.RunFrame();
        RenderCommand[] spinning = run.Host.Invoke(() => run.Host.Engine.RenderDevice.Commands.ToArray());
        Assert.Contains(spinning, c => c.Vertices?.Any(v => v.Color.R == 255 && v.Color.G == 255 && v.Color.B == 255) == true);
        Assert.Equal(HttpForm.THSTATE_RUN, form.ThreadState);

        // The held request is cut off: the worker ends, the form closes and the result sees the failure.
        Http.Interrupt();
        run.Host.RunFramesUntil(() => seen is not null);
        Assert.False(seen!.Succeed);
        Assert.True(run.Host.Invoke(() => FormManager.GetInstance().GetFormIndex(form) < 0));
        Assert.IsNotType<HttpForm>(run.Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        End(run);
    }
}
