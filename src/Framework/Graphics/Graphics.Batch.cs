using System.Numerics;
using DuvizUrurary.Util;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Batching of the screen context: between <see cref="BeginGLRender"/> and <see cref="EndGLRender"/> the screen
/// draws into its mesh layers, which are drawn at a flush; deferred texts follow the meshes of the batch.
/// </summary>
public partial class Graphics
{
    /// <summary>Nesting depth of the open batch.</summary>
    public int glRenderCount_;

    /// <summary>The transform handed to the mesh layers at a flush.</summary>
    public Matrix4x4 glMatrix_ = Matrix4x4.Identity;

    /// <summary>Depth shift folded into the flush transform.</summary>
    public int cameraDepth_;

    /// <summary>The dynamic offscreen target this context draws for; null otherwise.</summary>
    public Offscreen? offscreen_;

    /// <summary>Texts deferred while the batch is open, drawn after its meshes.</summary>
    public int glTextCount_;

    public readonly List<GLText> glTextList_ = [];

    /// <summary>
    /// Opens a batch, or continues the open one after drawing what it holds so far; clipping is switched to
    /// <paramref name="clipEnable"/> until the matching end. Only the screen context batches.
    /// </summary>
    public void BeginGLRender(bool clipEnable)
    {
        if (offscreen_ != null || !isGUI_)
        {
            return;
        }

        if (glRender_)
        {
            FlushGLRender(false);
        }
        else
        {
            foreach (MeshManager? layer in meshManList_)
            {
                layer?.BeginMesh();
            }

            glTextCount_ = 0;
            glRender_ = true;
        }

        glRenderCount_++;
        glMatrix_ = Matrix4x4.Identity;
        renderCache_.Reset();
        PushClipEnable(clipEnable);
    }

    /// <summary>Closes one level of the batch; the last level, or <paramref name="force"/>, draws and closes it.</summary>
    public void EndGLRender(bool force)
    {
        if (offscreen_ != null || !isGUI_ || !glRender_)
        {
            return;
        }

        PopClipEnable();
        glRenderCount_--;
        if (glRenderCount_ < 1 || force)
        {
            FlushGLRender(false);
            glRenderCount_ = 0;
            glRender_ = false;
        }

        renderCache_.Reset();
    }

    /// <summary>
    /// Draws what the batch holds: the mesh layers, then (unless <paramref name="meshOnly"/>) the deferred texts each
    /// in its own clip; depth is cleared so later drawing lies over it, and the layers start again.
    /// </summary>
    public void FlushGLRender(bool meshOnly)
    {
        if (offscreen_ != null || !isGUI_ || !glRender_)
        {
            return;
        }

        Profiler.BeginSample("FlushGLRender");
        try
        {
            Matrix4x4 transform = glMatrix_ * Matrix4x4.CreateTranslation(0, 0, -100 * cameraDepth_ / MeshManager.DEPTH_MAX);
            foreach (MeshManager? layer in meshManList_)
            {
                if (layer != null)
                {
                    layer.EndMesh();
                    layer.RenderMesh(transform);
                }
            }

            if (!meshOnly && glTextCount_ > 0)
            {
                // Labels exist only inside the engine's GUI callback; a batch drawn outside it has no place for its texts.
                if (engine_.Gui.Current == null)
                {
                    glTextCount_ = 0;
                }
                else
                {
                    DrawDeferredTexts();
                }
            }

            GLClear(true, false, false, 0);
            foreach (MeshManager? layer in meshManList_)
            {
                layer?.BeginMesh();
            }
        }
        finally
        {
            Profiler.EndSample();
        }
    }

    public bool IsGLRender() => glRender_;

    public void SetGLMatrix(Matrix4x4 matrix) => glMatrix_ = matrix;

    public void SetCameraDepth(int depth) => cameraDepth_ = depth;

    /// <summary>Takes the next deferred-text record (reused from earlier batches) and counts it.</summary>
    internal GLText NextGLText()
    {
        if (glTextCount_ == glTextList_.Count)
        {
            glTextList_.Add(new GLText());
        }

        return glTextList_[glTextCount_++];
    }

    private readonly Rectangle savedClipRegion_ = new();

    /// <summary>Draws the deferred texts in order as GUI labels, each in its own clip, then restores style and clip.</summary>
    private void DrawDeferredTexts()
    {
        Engine.Gui.GuiStyle style = guiStyle_ ??= new Engine.Gui.GuiStyle();
        Engine.Text.IFont? font = style.Font;
        Engine.Text.FontStyle fontStyle = style.FontStyle;
        int size = style.FontSize;
        Engine.Rendering.Color32 color = style.Normal.TextColor;
        savedClipRegion_.Set(clipRegion_);
        try
        {
            for (int i = 0; i < glTextCount_; i++)
            {
                GLText text = glTextList_[i];
                if (text.IsClip)
                {
                    clipRegion_.Set(text.Clip);
                }

                UpdateGUIGroup();
                style.Font = text.Font;
                style.FontStyle = text.Style;
                style.FontSize = text.Size;
                style.Normal.TextColor = Engine.Rendering.Color32.FromFloats(text.Color.X, text.Color.Y, text.Color.Z,
                    text.Color.W);
                engine_.Gui.Label(text.Position, text.Text, style);
                if (text.Log)
                {
                    Log.AddLogDrawCall("* DrawString", 1);
                }
            }
        }
        finally
        {
            glTextCount_ = 0;
            style.Font = font;
            style.FontStyle = fontStyle;
            style.FontSize = size;
            style.Normal.TextColor = color;
            clipRegion_.Set(savedClipRegion_);
            UpdateGUIGroup();
        }
    }
}
