using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using Game.Account;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The request form over the executable's title in a window at 480 × 560, its request held by the built-in stand-in:
/// "Transmission" stands above the middle of the darkened screen while the request waits, and once the request is cut off
/// the box is gone, the form has left the stack and its result operation saw the failure; the same script headless
/// ends in the same state.
/// </summary>
public sealed class RequestFormWindowTests : GameWalkTest
{

    public RequestFormWindowTests()
        : base("request")
    {
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_held_request_shows_its_text_over_the_title_and_once_cut_off_the_form_is_gone_and_its_result_saw_the_failure_as_headless()
    {
        (bool Succeed, bool Gone) window = HoldAndCut(true, "window");
        Reset();
        (bool Succeed, bool Gone) headless = HoldAndCut(false, "headless");
        Assert.Equal((false, true), window);
        Assert.Equal(headless, window);
    }

    private (bool Succeed, bool Gone) HoldAndCut(bool inWindow, string label) =>
        PlayGame(inWindow, [], Home(label), Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 },
                "the terms screen after the loading", TimeSpan.FromMinutes(2));
            player.ClickOn(Game.View.GameView.ID_GRADATION_BOX, Game.View.GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
            player.Until(() => FormManager.GetInstance().GetTopForm() is TitleForm, "the title");
            player.Steps(4);

            FightingClub.Server.StandInServer server = player.Wiring.Server!;
            server.HangNext("time.php");
            HttpForm.ResultData? seen = null;
            var form = new HttpForm((f, data) => data.Add("time", Encoding.UTF8.GetString(ZorviBase.Connect("time.php") ?? [])),
                (f, data) => seen = data) { ProcessError = false };
            player.Do(() => FormManager.GetInstance().Push(form));
            player.Until(() => server.Hanging == 1, "the request to be held");
            player.Steps(4);
            // "Transmission" in white, 42 units above the middle of the view, over the darkened screen.
            (int x0, int y0) = player.Pixel(60, 96);
            (int x1, int y1) = player.Pixel(180, 110);
            player.Look(frame =>
            {
                (int left, _, int right, _) = Ink(frame, x0, y0, x1, y1, c => c == (255, 255, 255));
                Assert.True(left >= 0, "no white text above the middle while the request is held");
                Assert.True(right - left > 60, $"the white text is {right - left} pixels wide");
            });
            Http.Interrupt();
            player.Until(() => seen is not null, "the result");
            player.Steps(4);
            bool gone = player.Do(() => FormManager.GetInstance().GetFormIndex(form) < 0 && FormManager.GetInstance().GetTopForm() is not HttpForm);
            return (seen!.Succeed, gone);
        });
}
