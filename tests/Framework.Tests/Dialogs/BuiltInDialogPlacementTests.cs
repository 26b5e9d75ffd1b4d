using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Dialogs;

/// <summary>
/// Where the built-in windows stand and how large their titles are drawn, by screen size: the scale is the smaller
/// side over 240, and the message dialog (244 by 160 units) and the input box (240 by 127) stand centred.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BuiltInDialogPlacementTests : FrameworkStateTest
{
    private TestHost? host_;

    public BuiltInDialogPlacementTests()
    {
        // Made after the framework's state is reset, so that it is the process's application.
        App = new TestApplication { AnswerBuiltInWindows = false };
    }

    private TestApplication App { get; }

    private TestHost Host => host_ ?? throw new InvalidOperationException("no screen was opened");

    public override void Dispose()
    {
        host_?.Dispose();
        base.Dispose();
    }

    private void OpenScreen(int width, int height) =>
        host_ = new TestHost(App, new HeadlessOptions { Width = width, Height = height });

    /// <summary>Shows a one-button dialog from a worker, as the framework's callers do, and draws it a few frames.</summary>
    private StrongBox<int?> ShowDialog(string title)
    {
        var answer = new StrongBox<int?>();
        var worker = new Thread(() => answer.Value = new Dialog(Dialog.DIALOG_INFO, title).ShowSelection()) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => App.IsGUIOpen());
        Host.RunFrames(3);
        return answer;
    }

    private void CloseDialog(StrongBox<int?> answer)
    {
        Host.Invoke(() => App.CancelGUI_Dialog());
        Host.RunFramesUntil(() => answer.Value != null);
    }

    /// <summary>Opens the input box on the main thread, drawn as the text-input panel draws it, for a few frames.</summary>
    private void ShowInputBox(string title)
    {
        Config.GUI_INPUTPANEL = true;
        Host.Invoke(() => App.StartGUI_Input(title, "abc", 0, "OK", "Cancel"));
        Host.RunFrames(3);
    }

    [Theory]
    [InlineData(480, 560, 2, -4, 120, 488, 320, 0, 153, 480, 254)]
    [InlineData(1080, 1920, 4, 52, 640, 976, 640, 60, 706, 960, 508)]
    [InlineData(400, 700, 1, 78, 270, 244, 160, 80, 287, 240, 127)]
    public void TheDialogAndTheInputBoxStandCentredAtTheScreensScale(int width, int height, int scale,
        int dialogX, int dialogY, int dialogW, int dialogH, int boxX, int boxY, int boxW, int boxH)
    {
        OpenScreen(width, height);
        StrongBox<int?> answer = ShowDialog("確認");
        Assert.Equal(scale, Host.Invoke(() => App.BuiltInScale));
        Assert.Equal(new RectF(dialogX, dialogY, dialogW, dialogH), Host.Invoke(() => App.DialogBoxRect(scale)));
        CloseDialog(answer);

        ShowInputBox("名前");
        Assert.Equal(scale, Host.Invoke(() => App.BuiltInScale));
        Assert.Equal(new RectF(boxX, boxY, boxW, boxH), Host.Invoke(() => App.InputBoxRect(scale)));
        Host.Invoke(() => App.CancelGUI_Dialog());
    }

    [Theory]
    [InlineData(480, 560, "確認", false, 20, 40)]
    [InlineData(480, 560, "一行目<br>二行目", false, 15, 30)]
    [InlineData(1080, 1920, "確認", false, 20, 80)]
    [InlineData(1080, 1920, "一行目<br>二行目", false, 15, 60)]
    [InlineData(1080, 1920, "一行目\n二行目", false, 15, 60)]
    [InlineData(1080, 1920, "名前", true, 20, 80)]
    [InlineData(1080, 1920, "名前を<br>入力", true, 15, 60)]
    [InlineData(1080, 1920, "名前を\n入力", true, 15, 60)]
    public void A_title_of_two_lines_is_drawn_smaller(int width, int height, string title, bool inputBox, int size,
        int drawnSize)
    {
        OpenScreen(width, height);
        StrongBox<int?>? answer = null;
        if (inputBox)
        {
            ShowInputBox(title);
        }
        else
        {
            answer = ShowDialog(title);
        }
        Assert.Equal(size, Host.Invoke(() => App.BuiltInTitleFontSize));
        Assert.Equal(drawnSize, Host.Invoke(() => App.BuiltInTitleDrawnSize));
        if (answer != null)
        {
            CloseDialog(answer);
        }
        else
        {
            Host.Invoke(() => App.CancelGUI_Dialog());
        }
    }
}
