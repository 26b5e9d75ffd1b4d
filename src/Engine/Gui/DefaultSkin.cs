using Engine.Rendering;
using Engine.Text;

namespace Engine.Gui;

/// <summary>
/// The skin the GUI starts with, drawn from a few tiny generated textures: a dark translucent box, grey
/// buttons that lighten under the pointer and darken while pressed, dark text fields with a light outline,
/// and an amber outline on the control that has the keyboard focus. Labels have no background. Vertical
/// padding and margins are small, so that a title, a text field and a row of buttons fit a box about six
/// lines of text high.
/// </summary>
public static class DefaultSkin
{
    public const int FontSize = 14;

    // Texture side and the outline-carrying edge kept unscaled by the nine-slice.
    private const int Side = 6;
    private const int Edge = 2;

    private static readonly Color32 FocusOutline = new(235, 205, 110, 255);

    public static GuiSkin Create(IRenderDevice device, IFont? font)
    {
        ArgumentNullException.ThrowIfNull(device);
        var edges = new GuiOffset(Edge, Edge, Edge, Edge);
        var text = new Color32(225, 225, 225, 255);
        var bright = new Color32(255, 255, 255, 255);

        var box = new GuiStyle
        {
            Name = "box",
            Normal = { Background = Solid(device, new Color32(28, 28, 32, 200)), TextColor = new Color32(210, 210, 210, 255) },
            Padding = new GuiOffset(6, 6, 2, 2),
            Alignment = TextAnchor.UpperCenter,
        };

        var label = new GuiStyle
        {
            Name = "label",
            Normal = { TextColor = new Color32(230, 230, 230, 255) },
            Hover = { TextColor = new Color32(230, 230, 230, 255) },
            Active = { TextColor = new Color32(230, 230, 230, 255) },
            Focused = { TextColor = new Color32(230, 230, 230, 255) },
            Padding = new GuiOffset(2, 2, 2, 2),
            WordWrap = true,
            StretchWidth = true,
        };

        var button = new GuiStyle
        {
            Name = "button",
            Normal = { Background = Framed(device, new Color32(78, 78, 84, 255), new Color32(120, 120, 128, 255), 1), TextColor = text },
            Hover = { Background = Framed(device, new Color32(102, 102, 110, 255), new Color32(160, 160, 170, 255), 1), TextColor = bright },
            Active = { Background = Framed(device, new Color32(52, 52, 58, 255), new Color32(96, 96, 106, 255), 1), TextColor = bright },
            Focused = { Background = Framed(device, new Color32(78, 78, 84, 255), FocusOutline, 2), TextColor = bright },
            Border = edges,
            Padding = new GuiOffset(8, 8, 2, 2),
            Margin = new GuiOffset(4, 4, 2, 2),
            Alignment = TextAnchor.MiddleCenter,
            StretchWidth = true,
        };

        var fieldText = new Color32(240, 240, 240, 255);
        var field = new GuiStyle
        {
            Name = "textfield",
            Normal = { Background = Framed(device, new Color32(18, 18, 20, 255), new Color32(150, 150, 158, 255), 1), TextColor = fieldText },
            Hover = { Background = Framed(device, new Color32(24, 24, 27, 255), new Color32(190, 190, 200, 255), 1), TextColor = fieldText },
            Focused = { Background = Framed(device, new Color32(18, 18, 20, 255), FocusOutline, 2), TextColor = fieldText },
            Border = edges,
            Padding = new GuiOffset(5, 5, 2, 2),
            Margin = new GuiOffset(4, 4, 2, 2),
            Alignment = TextAnchor.MiddleLeft,
            StretchWidth = true,
        };
        field.Active = field.Hover.Clone();

        return new GuiSkin
        {
            Font = font,
            FontSize = FontSize,
            Box = box,
            Label = label,
            Button = button,
            TextField = field,
            ScrollView = new GuiStyle { Name = "scrollview", StretchWidth = true, StretchHeight = true },
        };
    }

    private static ITexture Solid(IRenderDevice device, Color32 fill) => Framed(device, fill, fill, 0);

    /// <summary>A small square of <paramref name="fill"/> with an outline <paramref name="outline"/> pixels thick.</summary>
    private static ITexture Framed(IRenderDevice device, Color32 fill, Color32 edge, int outline)
    {
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                bool onEdge = x < outline || y < outline || x >= Side - outline || y >= Side - outline;
                Color32 c = onEdge ? edge : fill;
                int i = ((y * Side) + x) * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = c.A;
            }
        }

        return device.CreateTexture(Side, Side, pixels);
    }
}
