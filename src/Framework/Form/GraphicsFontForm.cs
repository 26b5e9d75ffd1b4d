using DuvizUrurary.Util;

namespace DuvizUrurary.Form;

/// <summary>
/// The developer form that renders queued graphics-font descriptions: it draws each text in flat key colours,
/// captures the screen, cleans and colours the capture and writes the picture with its hash file.
/// </summary>
public partial class GraphicsFontForm : FormBase, GraphicsFont.IRenderForm
{
    /// <summary>The screen capture file.</summary>
    public const string TEMP_FILE = "gfont_temp.png";

    public GraphicsFontForm()
    {
        id_ = FORMID_GRAPHICS_FONT;
    }
}
