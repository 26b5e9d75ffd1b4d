using Engine.Input;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The paint frame: the screen context reset and published for the drawing of a repaint, its mesh layers begun and
/// ended around it in mesh mode, and the re-render of kept meshes.
/// </summary>
public partial class Canvas
{
    private GraphicsContext? graphics_;
    private bool painting_;

    /// <summary>Set while kept meshes are being re-rendered.</summary>
    private bool alterStaticRender_;

    /// <summary>
    /// Opens the paint frame of the current GUI event on the canvas's screen context and all its mesh layers, or
    /// null when the event draws nothing (only the repaint draws), there is no display yet, or a paint is open.
    /// </summary>
    public GraphicsContext? BeginPaint()
    {
        if (display_?.Engine is not { } engine || display_.CurrentGuiEvent?.Type != GuiEventType.Repaint)
        {
            return null;
        }

        graphics_ ??= new GraphicsContext(engine);
        return BeginPaint(null, -1);
    }

    /// <summary>
    /// Opens a paint of <paramref name="g"/>, or of the screen context when null: the context is reset and, in mesh
    /// mode, its layers (or only layer <paramref name="meshId"/>) begun; null when a paint of the screen is open. A
    /// full paint of an image context starts its image's queued tasks afresh.
    /// </summary>
    public GraphicsContext? BeginPaint(GraphicsContext? g, int meshId) => OpenPaint(g, meshId, beginMeshes: true);

    /// <summary>Like <see cref="BeginPaint(GraphicsContext?, int)"/>, but kept meshes stay: no layer is begun.</summary>
    public GraphicsContext? BeginAlterStaticRender(GraphicsContext? g, int meshId)
    {
        GraphicsContext? opened = OpenPaint(g, meshId, beginMeshes: false);
        if (opened != null)
        {
            alterStaticRender_ = true;
        }

        return opened;
    }

    /// <summary>Closes the paint of the screen context that <see cref="BeginPaint()"/> opened.</summary>
    public void EndPaint()
    {
        if (painting_ && graphics_ != null)
        {
            EndPaint(graphics_, -1);
        }
    }

    /// <summary>
    /// Closes a paint: in mesh mode the layers (or layer <paramref name="meshId"/>) end, then any open batch is
    /// drawn and closed; the screen context's paint is forgotten.
    /// </summary>
    public void EndPaint(GraphicsContext g, int meshId) => ClosePaint(g, meshId, alter: false);

    /// <summary>Like <see cref="EndPaint(GraphicsContext, int)"/>, but the layers end their re-render of kept meshes.</summary>
    public void EndAlterStaticRender(GraphicsContext g, int meshId)
    {
        ClosePaint(g, meshId, alter: true);
        alterStaticRender_ = false;
    }

    /// <summary>Whether a paint frame is open.</summary>
    public bool IsPainting() => painting_;

    /// <summary>Whether kept meshes are being re-rendered.</summary>
    public bool IsAlterStaticRender() => alterStaticRender_;

    private GraphicsContext? OpenPaint(GraphicsContext? g, int meshId, bool beginMeshes)
    {
        bool screen = g == null;
        if (screen)
        {
            if (painting_)
            {
                return null;
            }

            if (graphics_ == null)
            {
                if (display_?.Engine is not { } engine)
                {
                    return null;
                }

                graphics_ = new GraphicsContext(engine);
            }

            g = graphics_;
            g.Init(null, null, null);
        }

        if (beginMeshes && !g!.IsRenderGUIMode())
        {
            if (meshId == -1)
            {
                foreach (Graphics.MeshManager? layer in g.meshManList_)
                {
                    layer?.BeginMesh();
                }
            }
            else
            {
                g.GetMeshManager(meshId)?.BeginMesh();
            }
        }

        g!.ResetRender();
        if (!screen && beginMeshes && meshId == -1)
        {
            g.BeginContentsPaint();
        }

        if (meshId != -1 && !g.IsRenderGUIMode())
        {
            g.SetCurrentMeshManager(meshId);
        }

        GraphicsContext.SetCurrent(g);
        if (screen)
        {
            painting_ = true;
        }

        return g;
    }

    private void ClosePaint(GraphicsContext g, int meshId, bool alter)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!g.IsRenderGUIMode())
        {
            for (int i = 0; i < g.meshManList_.Length; i++)
            {
                if (g.meshManList_[i] is not { } layer || (meshId != -1 && i != meshId))
                {
                    continue;
                }

                if (alter)
                {
                    layer.EndAlterRender();
                }
                else
                {
                    layer.EndMesh();
                }
            }

            foreach (Graphics.MeshManager? layer in g.meshManList_)
            {
                if (layer == null)
                {
                    continue;
                }

                // By index: an enumerator over the read-only list would be boxed at every paint.
                IReadOnlyList<KeyValuePair<Graphics.Material, Graphics.MeshBuilder>> builders = layer.Builders;
                for (int b = 0; b < builders.Count; b++)
                {
                    builders[b].Value.ClearChangeFlags();
                }
            }
        }

        g.EndGLRender(true);
        if (ReferenceEquals(g, graphics_))
        {
            g.Dispose(true);
            painting_ = false;
        }
    }
}
