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
        public bool IsClip;
        public bool Log;
    }
}
