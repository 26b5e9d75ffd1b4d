using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace DuvizUrurary.Graphics;

public partial class Graphics
{
    /// <summary>A text deferred while a batch is open: where, what, in which font and colour, within which clip.</summary>
    public sealed class GLText
    {
        public RectF Position;
        public string Text = "";
        public IFont? Font;
        public int Size;
        public FontStyle Style;
        public Vector4 Color;
        /// <summary>The clip region the text was drawn under: left, top, right, bottom.</summary>
        public readonly Rectangle Clip = new();
        public bool IsClip;
        public bool Log;

        /// <summary>Takes the position, the text, the style's font, size, style and colour, and the clip when given.</summary>
        public void Init(RectF pos, string text, Engine.Gui.GuiStyle style, Rectangle? clip)
        {
            Position = pos;
            Text = text;
            Font = style.Font;
            Size = style.FontSize;
            Style = style.FontStyle;
            Color32 c = style.Normal.TextColor;
            Color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            IsClip = clip != null;
            Log = Util.Log.IsLoggingDrawCall;
            if (clip != null)
            {
                Clip.Set(clip);
            }
        }
    }
}
