using System.Numerics;
using DuvizUrurary.Native;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Image drawing: a source rectangle of an image (in its standard units) into a destination rectangle, through
/// culling, the image clip, the flip modes, block-split and frame-optimised images, atlas regions and grayscale
/// copies; each quad goes to the immediate GUI texture call, at once through the passes, or into the mesh builders,
/// where the next draw of the same image appends straight to the remembered builders.
/// </summary>
public partial class Graphics
{
    private readonly RectangleF textTaskDst_ = new();
    private readonly RectangleF textTaskSrc_ = new();

    /// <summary>The frames a grayscale copy stays resident without use.</summary>
    public const int GrayscaleValidateFrames = 20;

    /// <summary>The grayscale copies made for this context.</summary>
    public readonly List<GrayscaleImage> grayscaleImages_ = [];

    /// <summary>A fill block is open, and how deep.</summary>
    public bool beginFill_;

    public int beginFillCount_;

    /// <summary>Set while an image quad's corners are mapped: the fill block welds them.</summary>
    public bool callDrawBitmap_;

    /// <summary>Image quads of this frame appended straight to the remembered builders.</summary>
    internal int imageFastPathCount_;

    /// <summary>The image-clip warning for frame-optimised images was shown.</summary>
    private static bool imageClipWarning_;

    private static readonly RectangleF drawImageRect_ = new();
    private static readonly RectangleF _drawBitmap_rc1 = new();
    private static readonly RectangleF _drawBitmap_rc2 = new();
    private static readonly RectangleF _drawBitmapGravity_ = new();
    private static readonly Vector3[] _drawBitmap_vertices = new Vector3[4];

    /// <summary>Texture coordinates of the cached source: left, bottom-counted top, width, height.</summary>
    private readonly float[] renderCacheSourceRect_ = new float[4];

    /// <summary>The drawn source area of the cached source (clamped width × height).</summary>
    private float renderCacheArea_;

    /// <summary>Corner welding of a fill block: positions before mapping and the vertex each was first mapped to.</summary>
    private GravityPoint[] gravityPoints_ = new GravityPoint[16];
    private int gravityPointCount_;

    /// <summary>A corner before mapping and where its first vertex went.</summary>
    public struct GravityPoint
    {
        public float X;
        public float Y;
        public float ToX;
        public float ToY;
    }

    /// <summary>One cached grayscale copy of a source area of an image.</summary>
    public sealed class GrayscaleImage
    {
        public Image? Source;
        public Image? Image;
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    /// <summary>Draws the whole image at (x, y) at its standard size; a block-split image block by block.</summary>
    public void DrawImage(Image? image, float x, float y)
    {
        if (NullImage(image))
        {
            return;
        }

        image.CheckUse();
        if (image.optimizePass_ == 0)
        {
            ImageAtlas.AtlasRegion? region = image.atlasRegion_;
            bool atlas = region != null && region.Valid;
            int w = atlas ? region!.Width : image.width_;
            int h = atlas ? region!.Height : image.height_;
            // Source rectangles are in standard units: with a standard size the whole image is that size.
            float dw = image.standardWidth_ >= 1 ? image.standardWidth_ : w;
            float dh = image.standardHeight_ >= 1 ? image.standardHeight_ : h;
            _drawImage(image, x, y, dw, dh, 0, 0, dw, dh);
            return;
        }

        int bw = image.optimizeBlockWidth_;
        int bh = image.optimizeBlockHeight_;
        for (int i = 0; i < image.optimizeHeightNum_; i++)
        {
            for (int j = 0; j < image.optimizeWidthNum_; j++)
            {
                _drawImage(image, x + (j * bw), y + (i * bh), bw, bh, j * bw, i * bh, bw, bh);
            }
        }
    }

    /// <summary>Draws the source rectangle unscaled at (dx, dy).</summary>
    public void DrawImage(Image? image, float dx, float dy, int sx, int sy, int width, int height)
    {
        if (!NullImage(image))
        {
            _drawImage(image, dx, dy, width, height, sx, sy, width, height);
        }
    }

    /// <summary>Draws the source rectangle stretched over (dx, dy, width, height).</summary>
    public void DrawScaledImage(Image? image, float dx, float dy, float width, float height, int sx, int sy, int swidth,
        int sheight)
    {
        if (!NullImage(image))
        {
            _drawImage(image, dx, dy, width, height, sx, sy, swidth, sheight);
        }
    }

    /// <summary>Makes a source image resident before it is drawn.</summary>
    protected void ImageCheckUse(Image? image) => image?.CheckUse();

    /// <summary>Opens a fill block: image quads of the block share the vertices of their shared corners.</summary>
    public void BeginFill()
    {
        if (beginFillCount_++ > 0)
        {
            return;
        }

        beginFill_ = true;
        ClearGravityPoints();
        BeginGLRender(true);
    }

    /// <summary>Closes one level of the fill block; the last level draws the batch.</summary>
    public void EndFill()
    {
        if (beginFillCount_ == 0)
        {
            return;
        }

        if (--beginFillCount_ > 0)
        {
            return;
        }

        beginFill_ = false;
        EndGLRender(false);
    }

    /// <summary>No effect: the screen cannot be copied onto itself.</summary>
    public void CopyArea(int x, int y, int width, int height, int dx, int dy) => _ = (x, y, width, height, dx, dy);

    private static bool NullImage([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] Image? image)
    {
        if (image != null)
        {
            return false;
        }

        if (Config.PRINT)
        {
            Log.Info("[drawImage] image=null");
        }

        return true;
    }

    /// <summary>The core of every image draw: culling, image clip, flip and the optimised images' pieces.</summary>
    protected void _drawImage(Image? image, float dx, float dy, float w, float h, int sx, int sy, float sw, float sh)
    {
        if (image == null)
        {
            return;
        }

        if (!culling_.IsEmpty && !CheckLocalMatrix() && !ZorviMath.CheckHitRect(new Types.RectF(dx, dy, w, h), culling_))
        {
            return;
        }

        Profiler.BeginSample("DrawImage");
        try
        {
            image.CheckUse();
            if (!ApplyImageClip(image, ref dx, ref dy, ref w, ref h, ref sx, ref sy, ref sw, ref sh))
            {
                return;
            }

            bool flip = flipmode_ != FLIP_NONE;
            if (flip)
            {
                PushMatrix(FlipMatrix(flipmode_, sw / 2, sh / 2));
            }

            try
            {
                DrawImagePieces(image, dx, dy, w, h, sx, sy, sw, sh);
            }
            finally
            {
                if (flip)
                {
                    PopMatrix();
                }
            }
        }
        finally
        {
            Profiler.EndSample();
        }
    }

    private static Matrix FlipMatrix(int mode, float px, float py) => mode switch
    {
        FLIP_HORIZONTAL => Matrix.ScaleTemporary(-1, 1, px, py),
        FLIP_VERTICAL => Matrix.ScaleTemporary(1, -1, px, py),
        FLIP_ROTATE => Matrix.ScaleTemporary(-1, -1, px, py),
        FLIP_ROTATE_LEFT => Matrix.RotateTemporary(-90, px, py),
        // Turning right is the other way round from turning left.
        FLIP_ROTATE_RIGHT => Matrix.RotateTemporary(90, px, py),
        _ => Matrix.ScaleTemporary(1, 1, px, py),
    };

    /// <summary>Narrows the draw to the image clip; false when nothing is left to draw.</summary>
    private bool ApplyImageClip(Image image, ref float dx, ref float dy, ref float w, ref float h, ref int sx,
        ref int sy, ref float sw, ref float sh)
    {
        float[] clip = imageClip_;
        bool clipX = !float.IsNaN(clip[0]) && !float.IsNaN(clip[2]);
        bool clipY = !float.IsNaN(clip[1]) && !float.IsNaN(clip[3]);
        if (!clipX && !clipY)
        {
            return true;
        }

        if (image.optimizePass_ != 0 && image.optimizeSeb_ != null)
        {
            if (!imageClipWarning_ && Config.PRINT)
            {
                imageClipWarning_ = true;
                ZorviPlugin.ShowToast("sebを使って最適化した画像に ImageClip は使えません。", 0);
            }

            return true;
        }

        if (clipX && !ClipAxis(clip[0], clip[2], ref dx, ref w, ref sx, ref sw, (flipmode_ & 1) != 0))
        {
            return false;
        }

        return !clipY || ClipAxis(clip[1], clip[3], ref dy, ref h, ref sy, ref sh, (flipmode_ & 2) != 0);
    }

    private static bool ClipAxis(float clip, float clipSize, ref float d, ref float size, ref int s, ref float ss,
        bool mirror)
    {
        float x0 = Math.Max(clip, d);
        float x1 = Math.Min(clip + clipSize, d + size);
        float f = ((x0 - d) / size * ss) + s;
        int oldS = s;
        float oldSs = ss;
        int newS = (int)f;
        float newSs = ((x1 - d) / size * ss) + s - f;
        size = x1 - x0;
        d = x0;
        if (mirror)
        {
            newS = (int)(oldS + oldSs + oldS - (newSs + newS));
        }

        s = newS;
        ss = newSs;
        return size > 0 && ss > 0;
    }

    private void DrawImagePieces(Image image, float dx, float dy, float w, float h, int sx, int sy, float sw, float sh)
    {
        if (image.optimizePass_ == 0)
        {
            _drawBitmap(image, dx, dy, w, h, sx, sy, sw, sh);
            return;
        }

        if (image.optimizeSeb_ == null)
        {
            if (image.standardWidth_ >= 1)
            {
                float r = image.optimizeBlockWidth_ * image.optimizeWidthNum_ / (float)image.standardWidth_;
                sx = (int)(r * sx);
                sw = (int)(sw * r);
            }

            if (image.standardHeight_ >= 1)
            {
                float r = image.optimizeBlockHeight_ * image.optimizeHeightNum_ / (float)image.standardHeight_;
                sy = (int)(r * sy);
                sh = (int)(sh * r);
            }

            int bx = sx / image.optimizeBlockWidth_;
            int by = sy / image.optimizeBlockHeight_;
            if (bx < 0 || bx >= image.optimizeWidthNum_ || by < 0 || by >= image.optimizeHeightNum_)
            {
                return;
            }

            for (int p = 0; p < image.optimizePass_; p++)
            {
                int[]? rec = image.GetOptimize(bx, by, p);
                if (rec != null)
                {
                    DrawPiece(image, rec, dx, dy, w, h, sw, sh, sx - (bx * image.optimizeBlockWidth_) - rec[Image.OPT_X],
                        sy - (by * image.optimizeBlockHeight_) - rec[Image.OPT_Y]);
                }
            }

            return;
        }

        int frames = image.optimizeSeb_.Length / Image.OPTSEB_END;
        int k = -1;
        for (int i = 0; i < frames; i++)
        {
            int[]? f = image.GetOptimizeSeb(i);
            if (f != null && f[0] == sx && f[1] == sy && f[2] == sw && f[3] == sh)
            {
                k = i;
                break;
            }
        }

        if (k < 0)
        {
            return;
        }

        for (int p = 0; p < image.optimizePass_; p++)
        {
            int index = (k * image.optimizePass_) + p;
            int[]? rec;
            if (image.optimizeAccess_ != null)
            {
                rec = index < image.optimizeAccess_.Length ? image.GetOptimize(image.optimizeAccess_[index]) : null;
            }
            else
            {
                rec = image.optimizeAccessL_ != null && index < image.optimizeAccessL_.Length
                    ? image.GetOptimize(image.optimizeAccessL_[index])
                    : null;
            }

            if (rec != null)
            {
                DrawPiece(image, rec, dx, dy, w, h, sw, sh, -rec[Image.OPT_X], -rec[Image.OPT_Y]);
            }
        }
    }

    /// <summary>One stored piece of an optimised image, trimmed to its content.</summary>
    private void DrawPiece(Image image, int[] rec, float dx, float dy, float w, float h, float sw, float sh, float ox,
        float oy)
    {
        // The record is a shared buffer: take its values before drawing anything.
        int reference = rec[Image.OPT_REF];
        int srcX = rec[Image.OPT_SRCX];
        int srcY = rec[Image.OPT_SRCY];
        int srcW = rec[Image.OPT_SRCW];
        int srcH = rec[Image.OPT_SRCH];
        Image? sub = reference == -1 ? image : image.GetOptimizeImage(reference);
        if (sub == null)
        {
            return;
        }

        if (reference != -1)
        {
            sub.CheckUse();
        }

        float kx = w / sw;
        float ky = h / sh;
        RectangleF rc = drawImageRect_;
        rc.Set(dx, dy, dx + w, dy + h);
        float swp = sw;
        if (ox < 0)
        {
            rc.left += kx * -ox;
            swp = sw + ox;
            ox = 0;
        }

        if (ox + swp > srcW)
        {
            rc.right -= kx * (ox + swp - srcW);
            swp = srcW - ox;
        }

        float shp = sh;
        if (oy < 0)
        {
            rc.top += ky * -oy;
            shp = sh + oy;
            oy = 0;
        }

        if (oy + shp > srcH)
        {
            rc.bottom -= ky * (oy + shp - srcH);
            shp = srcH - oy;
        }

        float left = rc.left;
        float top = rc.top;
        float rw = rc.Width;
        float rh = rc.Height;
        if (CheckLocalMatrix())
        {
            PushMatrix(Matrix.TranslateTemporary(left - dx, top - dy));
            try
            {
                _drawBitmap(sub, dx, dy, rw, rh, ox + srcX, oy + srcY, swp, shp);
            }
            finally
            {
                PopMatrix();
            }
        }
        else
        {
            _drawBitmap(sub, left, top, rw, rh, ox + srcX, oy + srcY, swp, shp);
        }

        if (Config.COUNT_ENABLE)
        {
            Config.drawImageCount_++;
            Config.drawImageArea_ += srcW * srcH;
            if (sub.checkCount_ != Config.checkCount_)
            {
                Config.drawSourceImageArea_ += sub.width_ * sub.height_;
            }
        }

        sub.checkCount_ = Config.checkCount_;
    }

    /// <summary>One textured quad of a source area (standard units) over a destination rectangle.</summary>
    protected void _drawBitmap(Image image, float dx, float dy, float w, float h, float sx, float sy, float sw, float sh)
    {
        image.CheckUse();
        RectangleF? gravity = null;
        if (beginFill_)
        {
            _drawBitmapGravity_.Set(dx, dy, dx + w, dy + h);
            gravity = _drawBitmapGravity_;
        }

        if (image.optimizePass_ == 0 || image.optimizeSeb_ != null)
        {
            if (image.standardWidth_ >= 1)
            {
                float r = image.width_ / (float)image.standardWidth_;
                sx *= r;
                sw *= r;
            }

            if (image.standardHeight_ >= 1)
            {
                float r = image.height_ / (float)image.standardHeight_;
                sy *= r;
                sh *= r;
            }
        }

        int gx = (int)(sx + 0.1f);
        int gy = (int)(sy + 0.1f);
        int gw = (int)(sw + 0.1f);
        int gh = (int)(sh + 0.1f);
        Image t = image;
        float left = sx;
        float top = sy;
        ImageAtlas.AtlasRegion? region = image.atlasRegion_;
        if (region != null && region.Valid && region.Atlas?.GetImage() is { } atlasImage)
        {
            t = atlasImage;
            t.alphaType_ = image.GetAlphaType();
            left = sx + region.X;
            top = sy + region.Y;
        }

        if (blendMode_ == BLEND_GRAYSCALE && t.image_ is ITexture)
        {
            Image? gray = GrayscaleOf(image, t, left, top, gx, gy, gw, gh);
            if (gray != null)
            {
                t = gray;
                left = 0;
                top = 0;
            }
        }

        ITexture? texture = t.SampledTexture;
        if (texture == null)
        {
            return;
        }

        bool queue = image.renderQueue_ != 0;
        if (queue)
        {
            PushRenderQueue(renderQueue_ + image.renderQueue_);
        }

        bool bracket = false;
        try
        {
            bracket = BeginRenderMatrix(ref dx, ref dy);
            if (isGUI_ && image.touchTasksNum_ > 0)
            {
                RegisterTouchTasks(image, dx, dy, left, top);
            }

            DrawBitmapQuad(image, t, texture, dx, dy, w, h, left, top, sw, sh, gravity);

            // Texts drawn into the image while it was made show where the image is drawn, scaled as it is.
            if (isGUI_ && image.textRenderTasksNum_ > 0)
            {
                textTaskDst_.Set(dx, dy, dx + w, dy + h);
                textTaskSrc_.Set(left, top, left + sw, top + sh);
                DrawTextTasks(image, textTaskDst_, textTaskSrc_);
            }
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }

            if (queue)
            {
                PopRenderQueue();
            }

            callDrawBitmap_ = false;
        }
    }

    /// <summary>Registers again, where the image is drawn, each queued touch area its surface no longer holds.</summary>
    private static void RegisterTouchTasks(Image image, float dx, float dy, float left, float top)
    {
        for (int i = 0; i < image.touchTasksNum_; i++)
        {
            Image.TouchTask task = image.touchTasks_[i];
            if (task.Surface.ExistTouchComponent(task.Component))
            {
                continue;
            }

            var copy = new Surface.TouchComponent(task.Component)
            {
                x = (int)(dx + task.Component.x - left),
                y = (int)(dy + task.Component.y - top),
                hasCount = 0,
            };
            if (copy.option != null)
            {
                copy.option.hasCount = 0;
            }

            task.Surface.AddTouchComponent(copy);
        }
    }

    private void DrawBitmapQuad(Image image, Image t, ITexture texture, float dx, float dy, float w, float h,
        float left, float top, float sw, float sh, RectangleF? gravity)
    {
        RenderCache cache = renderCache_;
        int alphaType = t.GetAlphaType();
        bool hit = !cache.Empty && ReferenceEquals(cache.Image, t) && cache.AlphaType == alphaType;
        cache.Image = t;
        cache.AlphaType = alphaType;
        if (!hit)
        {
            cache.Empty = true;
        }

        float[] src = cache.Source;
        if (!hit || src[0] != left || src[1] != top || src[2] != sw || src[3] != sh)
        {
            src[0] = left;
            src[1] = top;
            src[2] = sw;
            src[3] = sh;
            float tp = Math.Max(top, 0);
            float hp = top < 0 ? sh + top : sh;
            if (tp + hp > t.height_)
            {
                hp = t.height_ - tp;
            }

            float lp = Math.Max(left, 0);
            float wp = left < 0 ? sw + left : sw;
            if (lp + wp > t.width_)
            {
                wp = t.width_ - lp;
            }

            cache.Valid = hp > 0 && wp > 0;
            if (!cache.Valid)
            {
                return;
            }

            RectangleF rc1 = _drawBitmap_rc1;
            rc1.Set(lp + 0.005f, tp + 0.005f, lp + wp - 0.01f, tp + hp - 0.01f);
            float tw = texture.Width;
            float th = texture.Height;
            float[] sr = renderCacheSourceRect_;
            sr[0] = rc1.left / tw;
            sr[2] = rc1.Width / tw;
            sr[1] = (th - rc1.Height - rc1.top) / th;
            sr[3] = rc1.Height / th;
            renderCacheArea_ = hp * wp;
        }
        else if (!cache.Valid)
        {
            return;
        }

        float e = imageExpand_ / 2;
        RectangleF rc2 = _drawBitmap_rc2;
        rc2.Set(dx - e, dy - e, dx + w + e, dy + h + e);
        float[] s = renderCacheSourceRect_;
        if (IsRenderGUIMode() && renderIsReplace_ && (blendMode_ == BLEND_NONE || blendMode_ == BLEND_GRAYSCALE)
            && renderForceMaterial_ == null && localMatrixIndex_ == -1 && !useFigureClip_ && !setFigureClip_)
        {
            UpdateGUIGroup();
            Engine.Rendering.RectF rect = ImageGuiRect(rc2);
            engine_.Gui.DrawTextureWithTexCoords(rect, texture, new Engine.Rendering.RectF(s[0], s[1], s[2], s[3]),
                image.GetAlphaType() != Image.ALPHATYPE_OPAQUE);
            if (Log.IsLoggingDrawCall)
            {
                Log.AddLogDrawCall(image, 1);
            }
        }
        else if (hit && !IsRenderGUIMode())
        {
            imageFastPathCount_++;
            MapImageQuad(rc2, _drawBitmap_vertices, gravity);
            for (int i = 0; i < cache.Count; i++)
            {
                MeshBuilder? mb = cache.Meshes[i];
                if (mb == null)
                {
                    continue;
                }

                mb.AddQuad(_drawBitmap_vertices, s[0], s[1], s[2], s[3], mb.HasVertexColor() ? cache.Colors[i] : Vector4.One);
            }
        }
        else
        {
            DrawBitmapPasses(image, t, rc2, gravity, s);
        }

        CountImage(image, renderCacheArea_);
    }

    private void DrawBitmapPasses(Image image, Image t, RectangleF rc2, RectangleF? gravity, float[] s)
    {
        RenderCache cache = renderCache_;
        UpdateGLClip();
        MapImageQuad(rc2, _drawBitmap_vertices, gravity);
        RenderPass[] passes = GetRenderPass(t);
        cache.Count = passes.Length;
        MaterialManager materials = MaterialManager.GetInstance();
        Vector3[] v = _drawBitmap_vertices;
        for (int i = 0; i < passes.Length; i++)
        {
            RenderPass pass = passes[i];
            Vector4[] colors = pass.Begin();
            try
            {
                Vector4 c = colors[0];
                cache.Colors[i] = c;
                Material material = pass.Material != null
                    ? materials.GetMaterial(pass.Material, t)
                    : materials.GetMaterial(this, t, c.W, false, pass.opaqueTransOrder_, false, false, false);
                if (IsRenderGUIMode())
                {
                    cache.Meshes[i] = null;
                    ImmediateRenderer gl = ImmediateRenderer.Of(Device);
                    material.SetPass(0);
                    float l = s[0], b = s[1], r = s[0] + s[2], tp = s[1] + s[3];
                    gl.Begin(ImmediateMode.Quads);
                    gl.Color(c.X, c.Y, c.Z, c.W);
                    gl.TexCoord(l, tp);
                    gl.Vertex(v[0].X, v[0].Y, v[0].Z);
                    gl.TexCoord(r, tp);
                    gl.Vertex(v[1].X, v[1].Y, v[1].Z);
                    gl.TexCoord(r, b);
                    gl.Vertex(v[2].X, v[2].Y, v[2].Z);
                    gl.TexCoord(l, b);
                    gl.Vertex(v[3].X, v[3].Y, v[3].Z);
                    gl.End();
                    if (Log.IsLoggingDrawCall)
                    {
                        Log.AddLogDrawCall(image, 1);
                    }
                }
                else
                {
                    MeshBuilder mb = GetCurrentMeshManager().GetMeshBuilder(material);
                    cache.Meshes[i] = mb;
                    mb.AddQuad(v, s[0], s[1], s[2], s[3], mb.HasVertexColor() ? c : Vector4.One);
                }
            }
            finally
            {
                pass.End();
            }
        }

        // The image asked for, not the atlas or grayscale texture: only the plain image takes the fast path.
        cache.Image = image;
        cache.Empty = false;
    }

    private static void CountImage(Image image, float area)
    {
        if (Config.COUNT_ENABLE)
        {
            Config.drawImageCount_++;
            Config.drawImageArea_ += (int)area;
            if (image.checkCount_ != Config.checkCount_)
            {
                Config.drawSourceImageArea_ += image.width_ * image.height_;
            }
        }

        image.checkCount_ = Config.checkCount_;
    }

    /// <summary>The grayscale copy of a source area, made on first need and reused while it lives.</summary>
    private Image? GrayscaleOf(Image image, Image t, float left, float top, int gx, int gy, int gw, int gh)
    {
        if (gw <= 0 || gh <= 0)
        {
            return null;
        }

        for (int i = 0; i < grayscaleImages_.Count; i++)
        {
            GrayscaleImage entry = grayscaleImages_[i];
            if (ReferenceEquals(entry.Source, image) && entry.X == gx && entry.Y == gy && entry.Width == gw
                && entry.Height == gh)
            {
                if (entry.Image is { IsDisposed: false } kept)
                {
                    kept.CheckUse();
                    return kept;
                }

                grayscaleImages_.RemoveAt(i);
                break;
            }
        }

        Vector4[]? pixels = t.GetPixels((int)(left + 0.1f), (int)(top + 0.1f), gw, gh, null, 0);
        if (pixels == null)
        {
            return null;
        }

        for (int i = 0; i < pixels.Length; i++)
        {
            Vector4 p = pixels[i];
            float m = (p.X + p.Y + p.Z) / 3f;
            pixels[i] = new Vector4(m, m, m, p.W);
        }

        Image copy = Image.CreateImage(gw, gh, Image.Format.ARGB32, Image.Filter.Default);
        copy.SetPixels(0, 0, gw, gh, pixels, 0);
        copy.SetExpiration(true, GrayscaleValidateFrames);
        copy.SetName(Path.GetFileNameWithoutExtension(image.GetName()) + "_grayscale");
        grayscaleImages_.Add(new GrayscaleImage { Source = image, Image = copy, X = gx, Y = gy, Width = gw, Height = gh });
        return copy;
    }

    /// <summary>
    /// The four corners of an image quad as vertices; in a fill block each corner keyed by the welding rectangle
    /// takes the vertex that corner was first mapped to.
    /// </summary>
    private void MapImageQuad(RectangleF rc, Vector3[] output, RectangleF? gravity)
    {
        callDrawBitmap_ = true;
        try
        {
            GetTransRectGL(rc, output, gravity);
        }
        finally
        {
            callDrawBitmap_ = false;
        }
    }

    private void Weld(Vector3[] output, int i, float x, float y)
    {
        int found = GetGravityPoint(x, y);
        if (found >= 0)
        {
            GravityPoint p = gravityPoints_[found];
            output[i] = new Vector3(p.ToX, p.ToY, output[i].Z);
        }
        else
        {
            AddGravityPoint(x, y, output[i].X, output[i].Y);
        }
    }

    /// <summary>Forgets every welded corner.</summary>
    internal void ClearGravityPoints() => gravityPointCount_ = 0;

    /// <summary>The index of the first welded corner within 1 of (x, y) on both axes, or −1.</summary>
    internal int GetGravityPoint(float x, float y)
    {
        for (int i = 0; i < gravityPointCount_; i++)
        {
            GravityPoint p = gravityPoints_[i];
            if (Math.Abs(p.X - x) <= 1 && Math.Abs(p.Y - y) <= 1)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Records where the corner (x, y) was mapped, unless a corner there is recorded already.</summary>
    internal void AddGravityPoint(float x, float y, float toX, float toY)
    {
        if (GetGravityPoint(x, y) >= 0)
        {
            return;
        }

        if (gravityPointCount_ == gravityPoints_.Length)
        {
            Array.Resize(ref gravityPoints_, gravityPoints_.Length * 2);
        }

        gravityPoints_[gravityPointCount_++] = new GravityPoint { X = x, Y = y, ToX = toX, ToY = toY };
    }

    /// <summary>A drawing rectangle in the engine GUI's pixels, relative to the GUI group at the clip region.</summary>
    private Engine.Rendering.RectF ImageGuiRect(RectangleF rc) => GetTransRectGUI(rc, ImageGuiRect_tmp).ToRect();

    private readonly RectangleF ImageGuiRect_tmp = new();

    /// <summary>The image-drawing state of a new frame: no flip, no fill block.</summary>
    private void ResetImageState()
    {
        flipmode_ = FLIP_NONE;
        beginFill_ = false;
        beginFillCount_ = 0;
        callDrawBitmap_ = false;
        gravityPointCount_ = 0;
        imageFastPathCount_ = 0;
    }

    /// <summary>The frame-optimised image-clip warning not yet shown, as at start-up.</summary>
    internal static void ResetImageStatics()
    {
        imageClipWarning_ = false;
        ResetPolygonStatics();
    }
}
