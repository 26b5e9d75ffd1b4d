/*
 * Checks that the address behind a dialog's text is opened for OK or yes and not for no or cancel.
 * A worker blocks in ShowSelection while the test thread runs frames and scripts the keys, then
 * reads the addresses the engine was asked to open.
 */
using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>A dialog's address opens only when the player answers OK or yes.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DialogLinkTests : HostedApplicationTest
{
    public DialogLinkTests()
    {
        App.AnswerBuiltInWindows = false;
    }

    /// <summary>
    /// The second value is the number of moves to the right from the first button, so 0 is OK or
    /// yes, 1 is no and 2 is cancel.
    /// </summary>
    [Theory]
    [InlineData(Dialog.DIALOG_INFO, 0, true)]
    [InlineData(Dialog.DIALOG_YESNO, 0, true)]
    [InlineData(Dialog.DIALOG_YESNO, 1, false)]
    [InlineData(Dialog.DIALOG_YESNOCANCEL, 2, false)]
    public void TheAddressOpensOnOkOrYesOnly(int type, int rights, bool opens)
    {
        App.OnUpdateAction = () => Canvas.GetInstance().DecideKeyState();
        var dialog = new Dialog(type, "お知らせ");
        dialog.SetText("text\thttps://example.test/a");
        // The text is split at the tab, and the address does not show in the message.
        Assert.Equal("text", dialog.Message);
        var answer = new StrongBox<int?>();
        var worker = new Thread(() => answer.Value = dialog.ShowSelection()) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => App.IsGUIOpen());
        for (int i = 0; i < rights; i++)
        {
            Host.Script.Tap(Host.NextFrame, KeyCode.RightArrow);
            Host.RunFrames(2);
        }
        Host.Script.Tap(Host.NextFrame, KeyCode.Return);
        // Waiting for the worker to end as well makes sure nothing it does can still add an
        // address.
        Host.RunFramesUntil(() => answer.Value != null && !worker.IsAlive);

        IReadOnlyList<string> opened = Host.Engine.OpenedUrls;
        if (opens)
        {
            Assert.StartsWith("https://example.test/a?_lh=", Assert.Single(opened), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(opened);
        }
    }
}
