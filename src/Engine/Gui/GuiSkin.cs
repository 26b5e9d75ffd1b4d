using Engine.Text;

namespace Engine.Gui;

/// <summary>The default styles of the controls.</summary>
public sealed class GuiSkin
{
    public IFont? Font { get; set; }

    /// <summary>Pixel size of text in styles whose <see cref="GuiStyle.FontSize"/> is 0.</summary>
    public int FontSize { get; set; } = 14;

    public GuiStyle Box { get; set; } = new() { Name = "box" };

    public GuiStyle Label { get; set; } = new() { Name = "label" };

    public GuiStyle Button { get; set; } = new() { Name = "button" };

    public GuiStyle TextField { get; set; } = new() { Name = "textfield" };

    public GuiStyle ScrollView { get; set; } = new() { Name = "scrollview" };
}
