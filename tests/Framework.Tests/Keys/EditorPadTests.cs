/*
 * Parses a small text of key=button lines into an EditorPad, then asks which button stands for a
 * keyboard key and whether it is held.
 */
using DuvizUrurary.App;
using Engine.Input;

namespace Framework.Tests.Keys;

/// <summary>The developer pad file: which pad button plays which key.</summary>
public sealed class EditorPadTests
{
    [Fact]
    public void NumbersCountFromOneAndOddLinesAreSkipped()
    {
        // Numbers in the text count from one and are stored from zero, so A=1 becomes "0" and
        // R=13=x becomes "12", with the second part ignored. B=0 would fall below zero and becomes
        // empty, while Mode keeps its text.
        Canvas.EditorPad pad = Canvas.EditorPad.Parse(" A = 1 \nB=0\nUp=\nL\nR=13=x\nNum3=4\nMode=stick\nJunk=5\r\nDown=2\r\n");

        Assert.Equal("0", pad.A);
        Assert.Equal("", pad.B);
        Assert.Equal("", pad.Up);
        Assert.Equal("12", pad.R);
        Assert.Equal("3", pad.Num(3));
        Assert.Equal("stick", pad.Mode);
        Assert.Equal("1", pad.Down);
        Assert.Equal("0", pad.ButtonFor(KeyCode.KeypadEnter));
        Assert.Equal("3", pad.ButtonFor(KeyCode.Keypad3));
        Assert.Equal("12", pad.ButtonFor(KeyCode.RightShift));
        Assert.Null(pad.ButtonFor(KeyCode.Backspace));
        Assert.Null(pad.ButtonFor(KeyCode.Escape));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("x")]
    public void AnEmptyOrUnknownButtonIsNeverHeld(string? name)
    {
        // No name may reach the engine's input lookup as a real button; null, empty and unknown
        // names all answer false.
        var pad = new Canvas.EditorPad();
        Assert.False(pad.GetKey(name));
        Assert.False(pad.GetKeyDown(name));
        Assert.False(pad.GetKeyUp(name));
    }
}
