using System.Numerics;
using DuvizUrurary.App;
using RectF = DuvizUrurary.Types.RectF;
using DuvizUrurary.Util;
using Engine.Gui;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The clip rectangle (kept in the stencil for material drawing and in a GUI group for immediate labels), the
/// figure clip drawn into the stencil, the image clip and culling.
/// </summary>
public partial class Graphics
{
    /// <summary>The clip in target pixels: x, y, width, height.</summary>
    public readonly float[] clipRect_ = new float[4];

    private readonly CountStack<float[]> clipStack_ = new(() => new float[4]);

    /// <summary>The clip as whole edges: left, top, right, bottom.</summary>
    public readonly Rectangle clipRegion_ = new();

    /// <summary>The edges last written into the stencil.</summary>
    private readonly Rectangle clipRegionGL_ = new();

    /// <summary>Whether a finished figure clip is in force.</summary>
    public bool useFigureClip_;

    private readonly float[] imageClip_ = [float.NaN, float.NaN, float.NaN, float.NaN];
    private readonly CountStack<float[]> imageClipStack_ = new(() => new float[4]);
    private RectF culling_ = RectF.Null;
    private readonly CountStack<RectF[]> cullingStack_ = new(() => new RectF[1]);

    private readonly int[] getClip_tmp = new int[4];
    private readonly float[] getRenderRect_tmp = new float[4];

    private static int clipWarning_;

    /// <summary>The open engine GUI group's edges, whether they are valid, and whether a group is open.</summary>
    private static readonly Rectangle guiGroupRect_ = new();
    private static bool isGuiGroupRect_;
    private static bool guiBeginGroup_;
    private static IGui? guiGroupOwner_;

    /// <summary>Sets the clip to the rectangle in drawing coordinates.</summary>
    public void SetClip(float x, float y, float w, float h)
    {
        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            Vector2 lt = GetTransPoint(x, y);
            Vector2 rb = GetTransPoint(x + w, y + h);
            _setClip(lt.X, lt.Y, rb.X - lt.X, rb.Y - lt.Y);
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }
    }

    /// <summary>Narrows the clip to its overlap with the rectangle, saving the old clip first when <paramref name="push"/>.</summary>
    public void ClipRect(float x, float y, float width, float height, bool push)
    {
        if (push)
        {
            PushClip();
        }

        bool bracket = BeginRenderMatrix(ref x, ref y);
        try
        {
            Vector2 lt = GetTransPoint(x, y);
            Vector2 rb = GetTransPoint(x + width, y + height);
            float nx = Math.Max(lt.X, clipRect_[0]);
            float ny = Math.Max(lt.Y, clipRect_[1]);
            float nw = Math.Max(0, Math.Min(rb.X, clipRect_[0] + clipRect_[2]) - nx);
            float nh = Math.Max(0, Math.Min(rb.Y, clipRect_[1] + clipRect_[3]) - ny);
            _setClip(nx, ny, nw, nh);
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }
        }
    }

    /// <summary>Saves the clip.</summary>
    public void PushClip() => Array.Copy(clipRect_, clipStack_.Push(), 4);

    /// <summary>Saves the clip, then sets it.</summary>
    public void PushClip(float x, float y, float w, float h)
    {
        PushClip();
        SetClip(x, y, w, h);
    }

    /// <summary>Restores the saved clip; nothing when none is saved.</summary>
    public void PopClip()
    {
        if (clipStack_.TryPop(out float[]? e))
        {
            _setClip(e[0], e[1], e[2], e[3]);
        }
    }

    /// <summary>The clip becomes the drawing area.</summary>
    public void ClearClip() => _setClip(renderRect_[0], renderRect_[1], renderRect_[2], renderRect_[3]);

    /// <summary>
    /// The clip in whole pixels, relative to the canvas area when the application limits its screen to it; a shared
    /// array the next call overwrites.
    /// </summary>
    public int[] GetClip()
    {
        int[] r = getClip_tmp;
        for (int i = 0; i < 4; i++)
        {
            r[i] = (int)clipRect_[i];
        }

        if (IApplication.GetScreenLimit())
        {
            r[0] = (int)(clipRect_[0] - ((engine_.Screen.Width - Canvas.GetInstance().GetWidth()) / 2f));
        }

        if (Config.Platform == Platforms.x86
            && Native.ZorviPlugin.GetSteamScreenSize().Height < engine_.Screen.Height)
        {
            r[1] = (int)(clipRect_[1] - ((engine_.Screen.Height - Canvas.GetInstance().GetHeight()) / 2f));
        }

        return r;
    }

    /// <summary>A copy of the clip (not the drawing area) in a shared array the next call overwrites.</summary>
    public float[] GetRenderRect()
    {
        Array.Copy(clipRect_, getRenderRect_tmp, 4);
        return getRenderRect_tmp;
    }

    /// <summary>Whether clipping is on; the first use while it is off is logged.</summary>
    private bool CheckClip()
    {
        if (clipEnable_)
        {
            return true;
        }

        if (clipWarning_++ == 0 && Config.PRINT)
        {
            Log.Info("クリップが無効です");
        }

        return false;
    }

    private void _setClip(float x, float y, float w, float h)
    {
        CheckClip();
        clipRect_[0] = x;
        clipRect_[1] = y;
        clipRect_[2] = w;
        clipRect_[3] = h;
        clipRegion_.Set((int)(x + 0.01f), (int)(y + 0.01f), (int)(x + w + 0.01f), (int)(y + h + 0.01f));
        renderCache_.Reset();
        // A label's GUI group cuts everything drawn while it is open: once the clip changes, it closes, so that a
        // shape (or the stencil of the new clip) is not cut to the last label's clip; the next label opens its own.
        if (guiBeginGroup_ && !guiGroupRect_.Equals(clipRegion_))
        {
            EndGUIGroup();
        }
    }

    /// <summary>
    /// Writes the clip region into the stencil when it changed: at once on the screen, through a flush of what is
    /// batched and a stencil-writing quad in a batch or a dynamic offscreen layer; other contexts write nothing.
    /// </summary>
    protected internal void UpdateGLClip()
    {
        if (setFigureClip_ || useFigureClip_)
        {
            return;
        }

        if (isClipRegionGL && clipRegionGL_.Equals(clipRegion_))
        {
            return;
        }

        clipRegionGL_.Set(clipRegion_);
        isClipRegionGL = true;
        if (!clipEnable_)
        {
            return;
        }

        if (IsRenderGUIMode())
        {
            GLClear(true, false, true, 0);
            DrawStencilRegion("* UpdateGLClip");
        }
        else if (offscreen_ != null || (isGUI_ && glRender_))
        {
            FlushBatch();
            GLClear(true, false, true, 0);
            setFigureClip_ = true;
            isFigureClipMask_ = false;
            try
            {
                FillClipRect(clipRegion_.left, clipRegion_.top, clipRegion_.Width, clipRegion_.Height);
            }
            finally
            {
                setFigureClip_ = false;
            }

            FlushBatch();
        }
    }

    /// <summary>Draws what is batched so far, for a change of the stencil.</summary>
    private void FlushBatch()
    {
        if (offscreen_ != null)
        {
            offscreen_.Flush();
        }
        else
        {
            FlushGLRender(true);
        }
    }

    /// <summary>A stencil-writing quad over the clip region, drawn at once in the screen's pixels.</summary>
    private void DrawStencilRegion(string logName)
    {
        Material material = MaterialManager.GetInstance().GetMaterial(this, null, 1f, true, -1, false, false, false);
        int s = height_;
        float left = clipRegion_.left;
        float right = clipRegion_.right;
        float top = s - clipRegion_.top;
        float bottom = s - clipRegion_.bottom;
        ImmediateRenderer gl = ImmediateRenderer.Of(Device);
        gl.PushMatrix();
        gl.LoadPixelMatrix();
        try
        {
            material.SetPass(0);
            gl.Begin(ImmediateMode.Quads);
            gl.Color(Color32.White);
            gl.Vertex(left, bottom, 0);
            gl.Vertex(right, bottom, 0);
            gl.Vertex(right, top, 0);
            gl.Vertex(left, top, 0);
            gl.End();
        }
        finally
        {
            gl.PopMatrix();
        }

        if (Log.IsLoggingDrawCall)
        {
            Log.AddLogDrawCall(logName, 1);
        }
    }

    /// <summary>
    /// Starts a figure-clip mask: what is batched is drawn, the stencil emptied, and, unless <paramref name="clear"/>,
    /// the clip rectangle made the drawable area. Shapes then write the stencil instead of colour.
    /// </summary>
    public void SetFigureClipBegin(bool clear)
    {
        if (!CheckClip())
        {
            return;
        }

        FlushForFigureClip();
        setFigureClip_ = true;
        isFigureClipMask_ = false;
        GLClear(true, false, true, 0);
        if (!clear)
        {
            DrawStencilRegion("* SetFigureClipBegin");
        }

        renderCache_.Reset();
    }

    /// <summary>True: shapes add drawable area; false: they cut it away.</summary>
    public void SetFigureClipMode(bool clip) => isFigureClipMask_ = !clip;

    /// <summary>Ends the mask: from now on drawing passes only where the mask left the stencil set.</summary>
    public void SetFigureClipEnd()
    {
        if (!CheckClip())
        {
            return;
        }

        FlushForFigureClip();
        setFigureClip_ = false;
        useFigureClip_ = true;
        isFigureClipMask_ = false;
        renderCache_.Reset();
    }

    /// <summary>Lifts the figure clip; the next drawing call writes the clip rectangle into the stencil again.</summary>
    public void ClearFigureClip()
    {
        if (!CheckClip())
        {
            return;
        }

        setFigureClip_ = false;
        useFigureClip_ = false;
        isClipRegionGL = false;
        renderCache_.Reset();
    }

    private void FlushForFigureClip()
    {
        if (offscreen_ != null)
        {
            offscreen_.Flush();
        }
        else if (isGUI_ && glRender_)
        {
            FlushGLRender(true);
        }
    }

    /// <summary>Forgets the open GUI group before a GUI event draws.</summary>
    public static void InitGUIGroup()
    {
        isGuiGroupRect_ = false;
        guiBeginGroup_ = false;
    }

    /// <summary>Opens an engine GUI group at the clip region unless one is open there already.</summary>
    public void UpdateGUIGroup()
    {
        if (setFigureClip_ || useFigureClip_)
        {
            return;
        }

        if (isGuiGroupRect_ && guiBeginGroup_ && guiGroupRect_.Equals(clipRegion_))
        {
            return;
        }

        CloseGuiGroup();
        guiGroupRect_.Set(clipRegion_);
        IGui gui = engine_.Gui;
        gui.BeginGroup(clipRegion_.ToRect());
        guiGroupOwner_ = gui;
        isGuiGroupRect_ = true;
        guiBeginGroup_ = true;
    }

    /// <summary>Closes the open engine GUI group after a GUI event drew; a failure of the engine is ignored.</summary>
    public static void EndGUIGroup()
    {
        CloseGuiGroup();
        isGuiGroupRect_ = false;
    }

    /// <summary>Whether an engine GUI group is open.</summary>
    public static bool InGUIGroup => guiBeginGroup_;

    private static void CloseGuiGroup()
    {
        if (!guiBeginGroup_)
        {
            return;
        }

        guiBeginGroup_ = false;
        try
        {
            guiGroupOwner_?.EndGroup();
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            // A group the engine already closed: nothing is left to close.
        }
    }

    /// <summary>Sets the image clip; NaN leaves an axis free.</summary>
    public void SetImageClip(float x, float y, float width, float height)
    {
        imageClip_[0] = x;
        imageClip_[1] = y;
        imageClip_[2] = width;
        imageClip_[3] = height;
    }

    public void PushImageClip() => Array.Copy(imageClip_, imageClipStack_.Push(), 4);

    public void PushImageClip(float x, float y, float width, float height)
    {
        PushImageClip();
        SetImageClip(x, y, width, height);
    }

    public void PopImageClip()
    {
        if (imageClipStack_.TryPop(out float[]? e))
        {
            Array.Copy(e, imageClip_, 4);
        }
    }

    /// <summary>The image clip itself, or null when its x is not set.</summary>
    public float[]? GetImageClip() => float.IsNaN(imageClip_[0]) ? null : imageClip_;

    public void ClearImageClip() => SetImageClip(float.NaN, float.NaN, float.NaN, float.NaN);

    public void SetCulling(float x, float y, float width, float height) => culling_ = new RectF(x, y, width, height);

    public void PushCulling() => cullingStack_.Push()[0] = culling_;

    public void PushCulling(float x, float y, float width, float height)
    {
        PushCulling();
        SetCulling(x, y, width, height);
    }

    public void PopCulling()
    {
        if (cullingStack_.TryPop(out RectF[]? e))
        {
            culling_ = e[0];
        }
    }

    public RectF GetCulling() => culling_;

    public void ClearCulling() => culling_ = RectF.Null;

    /// <summary>The clip stacks and figure clip of a new frame.</summary>
    private void ResetClipState()
    {
        clipStack_.Clear();
        clipEnableStack_.Clear();
        imageClipStack_.Clear();
        cullingStack_.Clear();
        ClearImageClip();
        ClearCulling();
        setFigureClip_ = false;
        useFigureClip_ = false;
        isClipRegionGL = false;
    }
}
