using DuvizUrurary.Native;

namespace DuvizUrurary.App;

public partial class Canvas
{
    /// <summary>Blocking text entry filled with <paramref name="text"/>; returns the entered text (the given one when cancelled).</summary>
    public string? ImeOnBlock(string? text, int displayMode, int inputMode) => ZorviPlugin.ImeOnBlock(text, displayMode, inputMode);
}
