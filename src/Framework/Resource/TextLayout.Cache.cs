using DuvizUrurary.Types;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// One-shot drawing and measuring of tagged texts through a shared cache of finished layouts, keyed by everything
/// that changes a layout's result. A layout drawn in this frame or the previous one keeps its slot, so a screen
/// with more texts than slots makes the cache grow instead of laying its texts out again every frame.
/// </summary>
public partial class TextLayout
{
    public const int DEFAULT_CACHE_SIZE = 20;

    private static Cache[] cache_ = NewSlots(DEFAULT_CACHE_SIZE);

    /// <summary>Receives a copy of the graphics' current font for every one-shot draw.</summary>
    private static readonly TextFont fontBuf2_ = new();

    /// <summary>One slot of the layout cache: the key of a finished layout and the layout.</summary>
    public sealed class Cache
    {
        public string Text = "";
        public int HashCode;
        public float Width;
        public float Height;
        public int Color;
        public int LineSpace;
        public int Anchor;
        public int Font;
        public float ScaleRatio;

        /// <summary>The application frame of the last use.</summary>
        public int LastAccess;

        public TextLayout? Layout;

        public bool IsEmpty => Layout == null;

        public void Set(string text, int hashCode, float width, float height, int color, int lineSpace, int anchor, int font,
            float scaleRatio)
        {
            Text = text;
            HashCode = hashCode;
            Width = width;
            Height = height;
            Color = color;
            LineSpace = lineSpace;
            Anchor = anchor;
            Font = font;
            ScaleRatio = scaleRatio;
        }

        /// <summary>Disposes and drops the layout.</summary>
        public void Dispose()
        {
            Layout?.Dispose();
            Layout = null;
        }
    }

    /// <summary>The slots of the cache; tests read them.</summary>
    internal static Cache[] CacheSlots => cache_;

    /// <summary>Drops every cached layout, then the cached translations they were made from.</summary>
    public static void ClearCache()
    {
        foreach (Cache slot in cache_)
        {
            slot.Dispose();
        }

        LanguageState.ClearCache();
    }

    /// <summary>Empties the cache and gives it <paramref name="size"/> slots.</summary>
    public static void SetCacheSize(int size)
    {
        ClearCache();
        cache_ = NewSlots(Math.Max(0, size));
    }

    private static Cache[] NewSlots(int size)
    {
        var slots = new Cache[size];
        for (int i = 0; i < size; i++)
        {
            slots[i] = new Cache();
        }

        return slots;
    }

    /// <summary>The slot whose layout was made with this key, marked used in this frame; none on a miss.</summary>
    public static Cache? SearchCache(string text, int hashCode, float width, float height, int color, int lineSpace, int anchor,
        int font, float scaleRatio)
    {
        foreach (Cache slot in cache_)
        {
            if (slot.Layout != null && slot.HashCode == hashCode && slot.Text.Length == text.Length
                && slot.Width == width && slot.Height == height && slot.Color == color && slot.LineSpace == lineSpace
                && slot.Anchor == anchor && slot.Font == font && slot.ScaleRatio == scaleRatio
                && string.Equals(slot.Text, text, StringComparison.Ordinal))
            {
                slot.LastAccess = TotalFrames;
                return slot;
            }
        }

        return null;
    }

    /// <summary>
    /// Stores a layout: in the first empty slot, else in the one least recently used before the previous frame,
    /// else in a new slot at the end.
    /// </summary>
    public static Cache AddCache(string text, int hashCode, float width, float height, int color, int lineSpace, int anchor,
        int font, float scaleRatio, TextLayout lay)
    {
        ArgumentNullException.ThrowIfNull(lay);
        int now = TotalFrames;
        Cache? chosen = null;
        foreach (Cache slot in cache_)
        {
            if (slot.Layout == null)
            {
                chosen = slot;
                break;
            }

            if (slot.LastAccess < now - 1 && (chosen == null || slot.LastAccess < chosen.LastAccess))
            {
                chosen = slot;
            }
        }

        if (chosen == null)
        {
            Array.Resize(ref cache_, cache_.Length + 1);
            chosen = cache_[^1] = new Cache();
        }

        chosen.Dispose();
        chosen.Set(text, hashCode, width, height, color, lineSpace, anchor, font, scaleRatio);
        chosen.Layout = lay;
        chosen.LastAccess = now;
        return chosen;
    }

    public static RectF Draw(GraphicsContext g, string? text, float x, float y, int color, int anchor) =>
        Draw(null, g, text, x, y, -1, -1, color, GraphicsContext.lineSpacing_, anchor);

    public static RectF Draw(TextFormat? lf, GraphicsContext g, string? text, float x, float y, int color, int anchor) =>
        Draw(lf, g, text, x, y, -1, -1, color, GraphicsContext.lineSpacing_, anchor);

    public static RectF Draw(GraphicsContext g, string? text, float x, float y, float w, float h, int color, int lineSpace,
        int anchor) =>
        Draw(null, g, text, x, y, w, h, color, lineSpace, anchor);

    /// <summary>
    /// Draws a tagged text in the box (x, y, w, h) (−1 for no limit) in the graphics' font size, laid out once and
    /// then taken from the cache; a line space of 0 or less makes one line that shrinks to the box width. Returns
    /// the rectangle from the leftmost block to the right end of the rightmost, the box height high.
    /// </summary>
    public static RectF Draw(TextFormat? lf, GraphicsContext g, string? text, float x, float y, float w, float h, int color,
        int lineSpace, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        using Profiler.Controller sample = Profiler.BeginSample("TextLayout");
        TextFont font = g.GetFont(fontBuf2_);
        float scale = g.GetScale();
        if (anchor == 0)
        {
            anchor = TopLeft;
        }

        bool formatSize = false;
        if (lf != null && !LanguageState.Japanese())
        {
            if (lf.font_ != -1 && lf.font_ != font.size_)
            {
                font.SetSize(lf.font_, true);
            }

            formatSize = lf.font_ != -1;
            x = (int)(lf.GetX(x) + 0.01f);
            y = (int)(lf.GetY(y) + 0.01f);
            anchor = lf.GetAnchor(anchor);
        }

        bool locked = false;
        bool offsetOff = false;
        try
        {
            if (!formatSize && font.IsNeedLocalizeScale())
            {
                int oldUsed = font.usedSize_;
                font.SetSize(font.GetLocalizeScale(), true);
                if ((anchor & (AnchorMiddle | AnchorBottom)) == 0)
                {
                    y += (oldUsed - font.usedSize_) * 0.5f;
                }

                TextFont.LockLocalizeSetting();
                locked = true;
            }
            else if (formatSize && !TextFont.localizeSettingLock_)
            {
                // A format's size is the size for that language already, as it is for untagged text.
                TextFont.LockLocalizeSetting();
                locked = true;
            }

            if ((anchor & (AnchorMiddle | AnchorBottom)) != 0 && g.fontScaleOffsetEnable_)
            {
                g.fontScaleOffsetEnable_ = false;
                offsetOff = true;
            }

            string t = Replace(text ?? "", null);
            int hash = t.GetHashCode(StringComparison.Ordinal);
            int size = font.size_;
            Cache? slot = SearchCache(t, hash, w, h, color, lineSpace, anchor, size, scale);
            TextLayout lay;
            if (slot?.Layout != null)
            {
                lay = slot.Layout;
            }
            else
            {
                lay = new TextLayout(true, true)
                {
                    scaleRatio_ = scale,
                    width_ = w,
                    height_ = h,
                    color_ = color,
                    lineSpace_ = lineSpace,
                    anchor_ = anchor,
                    multiLine_ = lineSpace > 0,
                };
                lay.SetFontSize(size);
                lay.SetText(t, hash);
                lay.Flush();
                AddCache(t, hash, w, h, color, lineSpace, anchor, size, scale, lay);
            }

            if ((anchor & AnchorMiddle) != 0 && lay.textBlocks_.Length > 0)
            {
                y += (font.usedSize_ - lay.textBlocks_[0].font_.usedSize_) * 0.25f;
            }

            lay.Draw(g, x, y, 0);
            if (lay.textBlocks_.Length == 0)
            {
                return new RectF(x, y, 0, h);
            }

            float left = float.MaxValue;
            float right = float.MinValue;
            foreach (TextBlock block in lay.textBlocks_)
            {
                left = Math.Min(left, block.x_);
                right = Math.Max(right, block.x_ + block.width_);
            }

            return new RectF(x + left, y, right - left, h);
        }
        finally
        {
            if (offsetOff)
            {
                g.fontScaleOffsetEnable_ = true;
            }

            if (locked)
            {
                TextFont.UnlockLocalizeSetting();
            }
        }
    }

    public static float StringWidthF(TextFont font, string? text) => StringWidthF(null, font, text);

    public static int StringWidth(TextFont font, string? text) => (int)(StringWidthF(null, font, text) + 0.01f);

    public static int StringWidth(TextFormat? lf, TextFont font, string? text) => (int)(StringWidthF(lf, font, text) + 0.01f);

    /// <summary>
    /// The width of a tagged text as one line in <paramref name="font"/>'s size (with the format's size outside
    /// Japanese, else the localized size when it applies), measured through the cache; a text wider than 1000 is
    /// measured at the size at which it fits 1000.
    /// </summary>
    public static float StringWidthF(TextFormat? lf, TextFont font, string? text)
    {
        ArgumentNullException.ThrowIfNull(font);
        int oldSize = font.size_;
        bool oldPreset = font.usePreset_;
        bool resized = false;
        bool locked = false;
        try
        {
            bool formatSize = lf != null && !LanguageState.Japanese() && lf.font_ != -1;
            if (formatSize && lf!.font_ != font.size_)
            {
                resized = true;
                font.SetSize(lf.font_, true);
            }

            if (!formatSize && font.IsNeedLocalizeScale())
            {
                resized = true;
                font.SetSize(font.GetLocalizeScale(), true);
                TextFont.LockLocalizeSetting();
                locked = true;
            }
            else if (formatSize && !TextFont.localizeSettingLock_)
            {
                TextFont.LockLocalizeSetting();
                locked = true;
            }

            int used = font.usedSize_;
            string t = Replace(text ?? "", null);
            int hash = t.GetHashCode(StringComparison.Ordinal);
            int size = font.size_;
            Cache? slot = SearchCache(t, hash, 1000, used, OpaqueBlack, 0, TopLeft, size, 100);
            TextLayout? lay = slot?.Layout;
            if (lay == null)
            {
                lay = new TextLayout(true, true)
                {
                    height_ = used,
                    color_ = OpaqueBlack,
                    scaleRatio_ = 100,
                    width_ = 1000,
                    lineSpace_ = 0,
                    anchor_ = TopLeft,
                    multiLine_ = false,
                };
                lay.SetFontSize(size);
                lay.SetText(t, hash);
                lay.Flush();
                AddCache(t, hash, 1000, used, OpaqueBlack, 0, TopLeft, size, 100, lay);
            }

            return lay.textWidth_;
        }
        finally
        {
            if (locked)
            {
                TextFont.UnlockLocalizeSetting();
            }

            if (resized)
            {
                font.SetSize(oldSize, oldPreset);
            }
        }
    }
}
