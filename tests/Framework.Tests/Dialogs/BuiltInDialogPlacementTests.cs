using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>Where the built-in windows stand on a 480 by 560 screen (scale 2).</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BuiltInDialogPlacementTests : HostedApplicationTest
{
    public BuiltInDialogPlacementTests()
    {
        App.AnswerBuiltInWindows = false;
    }

    [Fact]
    public void TheDialogAndTheInputBoxStandCentredAtScaleTwo()
    {
        var answer = new StrongBox<int?>();
        var worker = new Thread(() => answer.Value = new Dialog(Dialog.DIALOG_YESNO, "確認").ShowSelection()) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => App.IsGUIOpen());
        Host.RunFrames(3);
        Assert.Equal(new RectF(-4, 120, 488, 320), Host.Invoke(() => App.DialogBoxRect(2)));
        Assert.Equal(new RectF(0, 153, 480, 254), Host.Invoke(() => App.InputBoxRect(2)));
        Host.Invoke(() => App.CancelGUI_Dialog());
        Host.RunFramesUntil(() => answer.Value != null);
    }

    [Theory]
    [InlineData("確認", 20)]
    [InlineData("一行目<br>二行目", 15)]
    public void A_title_of_two_lines_is_drawn_smaller(string title, int size)
    {
        var answer = new StrongBox<int?>();
        var worker = new Thread(() => answer.Value = new Dialog(Dialog.DIALOG_INFO, title).ShowSelection()) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => App.IsGUIOpen());
        Assert.Equal(size, Host.Invoke(() => App.BuiltInTitleFontSize));
        Host.Invoke(() => App.CancelGUI_Dialog());
        Host.RunFramesUntil(() => answer.Value != null);
    }
}
