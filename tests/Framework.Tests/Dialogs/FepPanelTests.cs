/*
 * Exercises the text-entry panel's parts directly, without a host or frames: its two button slots,
 * the text box's cleaning of its first text, the width measure, and the updates that lead to an
 * action. Where time matters, the test calls Update itself.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>The text-entry panel's parts and measures.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FepPanelTests : FrameworkStateTest
{
    [Fact]
    public void AThirdButtonReplacesTheSecondAndNullIsIgnored()
    {
        var panel = new RecordingFepPanel();
        var a = new FepPanel.Button("a");
        var b = new FepPanel.Button("b");
        var c = new FepPanel.Button("c");
        panel.Add(a);
        panel.Add(b);
        panel.Add(null);
        panel.Add(c);
        Assert.Same(a, panel.GetButton1());
        Assert.Same(c, panel.GetButton2());
    }

    [Fact]
    public void ATextBoxDropsUntranslatedMarksAndStartsInKanaMode()
    {
        // The backspace character is dropped from the text, and the box starts in KANA although
        // ALPHA is passed.
        var box = new FepPanel.TextBox("ab\u0008c", 8, 1, FepPanel.TextBox.ALPHA);
        Assert.Equal("abc", box.GetText());
        Assert.Equal(FepPanel.TextBox.KANA, box.mode_);
        Assert.Equal(8, box.columns_);
    }

    /// <summary>
    /// "Aｱあ" is 1 + 1 + 2 = 4. "~" counts once but U+007F twice, which makes 3; null counts as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("Aｱあ", 4)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("~\u007F", 3)]
    public void TheDisplayLengthCountsHalfWidthCharactersOnceAndOthersTwice(string? text, int length) =>
        Assert.Equal(length, FepPanel.GetStringLength(text));

    [Fact]
    public void InADeveloperBuildTheFirstUpdateAfterStartNeverFinishes()
    {
        Config.ENGINE_EDITOR = true;
        var panel = new RecordingFepPanel();
        panel.Add(new FepPanel.TextBox("x", 4, 1, 0));
        panel.Start();
        // The first update reports unfinished and records no action; the second finishes and
        // records exactly one.
        Assert.False(panel.Update());
        Assert.Empty(panel.Actions);
        Assert.True(panel.Update());
        Assert.Single(panel.Actions);
    }
}
