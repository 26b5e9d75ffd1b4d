using DuvizUrurary.App;
using DuvizUrurary.Native;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Text images rendered by the platform and cached, most recently used first: one per text, pixel size, colour
/// (alpha aside) and boldness. A miss over 100 entries drops at most the last one, when it is idle for more than
/// 5 frames; every frame, entries idle for more than 40 frames go.
/// </summary>
public partial class Graphics
{
    private const int FontTextureLimit = 100;
    private const int FontTextureMissIdleFrames = 5;
    private const int FontTextureIdleFrames = 40;

    /// <summary>The text-image cache, most recently used first.</summary>
    public static readonly List<FontTexture> fontTextureList_ = [];

    private static bool fontTextureExpiryRegistered_;

    /// <summary>A cached text image; the cache owns the image.</summary>
    public sealed class FontTexture
    {
        public string Text;
        public Image? Image;
        public Color32 Color;
        public int Size;
        public int LastFrame;
        public bool Bold;

        public FontTexture(string text, Image image, Color32 color, int size)
        {
            Text = text;
            Image = image;
            Color = color;
            Size = size;
            LastFrame = IApplication.TotalFrames;
        }

        public void Dispose()
        {
            Image?.Dispose();
            Image = null;
        }
    }

    /// <summary>The text image of <paramref name="text"/> in the label style's size and colour, cached; none when the platform renders none.</summary>
    public Image? GetFontTexture(string? text) => FindFontTexture(text, false);

    /// <summary>As <see cref="GetFontTexture"/>, outlined by the outline width and quality.</summary>
    public Image? GetFontTextureBold(string? text) => FindFontTexture(text, true);

    private Image? FindFontTexture(string? text, bool bold)
    {
        RegisterFontTextureExpiry();
        Engine.Gui.GuiStyle style = guiStyle_ ??= new Engine.Gui.GuiStyle();
        int frame = IApplication.TotalFrames;
        int size = style.FontSize * Font.GetFontTextureScale() / 100;
        Color32 color = style.Normal.TextColor;
        text ??= "null";
        for (int i = 0; i < fontTextureList_.Count; i++)
        {
            FontTexture t = fontTextureList_[i];
            if (t.Bold == bold && t.Size == size && t.Color.R == color.R && t.Color.G == color.G && t.Color.B == color.B
                && string.Equals(t.Text, text, StringComparison.Ordinal))
            {
                t.LastFrame = frame;
                if (i != 0)
                {
                    fontTextureList_.RemoveAt(i);
                    fontTextureList_.Insert(0, t);
                }

                return t.Image;
            }
        }

        if (fontTextureList_.Count > FontTextureLimit)
        {
            FontTexture last = fontTextureList_[^1];
            if (frame - last.LastFrame > FontTextureMissIdleFrames)
            {
                last.Dispose();
                fontTextureList_.RemoveAt(fontTextureList_.Count - 1);
            }
        }

        Image? image = bold
            ? ZorviPlugin.MakeFontTextureBold(text, color.ToArgb(), size, (int)(outlineWidth_ * scale_ / 100f), outlineQuality_)
            : ZorviPlugin.MakeFontTexture(text, color.ToArgb(), size);
        if (image != null)
        {
            fontTextureList_.Insert(0, new FontTexture(text, image, color, size) { Bold = bold });
        }

        return image;
    }

    /// <summary>Disposes and drops every text image idle for more than 40 frames; a handler of the per-frame event.</summary>
    public static void RemoveExpiredFontTextures(object? sender, EventArgs args)
    {
        int frame = IApplication.TotalFrames;
        for (int i = fontTextureList_.Count - 1; i >= 0; i--)
        {
            FontTexture t = fontTextureList_[i];
            if (frame - t.LastFrame > FontTextureIdleFrames)
            {
                t.Dispose();
                fontTextureList_.RemoveAt(i);
            }
        }
    }

    private static void RegisterFontTextureExpiry()
    {
        if (fontTextureExpiryRegistered_ || IApplication.GetCurrentApp() is not { } app)
        {
            return;
        }

        app.Updated += RemoveExpiredFontTextures;
        fontTextureExpiryRegistered_ = true;
    }

    /// <summary>The text-image path of a text: faded by the colour's alpha, outlined inside the bold operations.</summary>
    private void DrawFontTexture(string text, float x, float y)
    {
        int a = guiStyle_!.Normal.TextColor.A;
        bool pushed = a <= 254;
        if (pushed)
        {
            PushRenderMode(OP_ADD, a, 255 - a);
        }

        try
        {
            float s = scale_ / 100f;
            if (FontTextureBold_)
            {
                if (GetFontTextureBold(text) is { } bold && s > 0)
                {
                    DrawFontTextureImage(bold, x - outlineWidth_, y - outlineWidth_, bold.Width / s, bold.Height / s);
                }
            }
            else if (GetFontTexture(text) is { } image && s > 0)
            {
                DrawFontTextureImage(image, x, y, image.Width / s, image.Height / s);
            }
        }
        finally
        {
            if (pushed)
            {
                PopRenderMode();
            }
        }
    }

    /// <summary>Draws a whole text image scaled into (x, y, width, height).</summary>
    private void DrawFontTextureImage(Image image, float x, float y, float width, float height) =>
        DrawScaledImage(image, x, y, width, height, 0, 0, image.Width, image.Height);

    // Only forgets the images: their engine may be gone already when the process state is put back.
    private static void ClearFontTextures()
    {
        fontTextureList_.Clear();
        fontTextureExpiryRegistered_ = false;
    }
}
