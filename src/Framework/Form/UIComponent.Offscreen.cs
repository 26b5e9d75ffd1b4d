using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using OffscreenTarget = DuvizUrurary.Graphics.Offscreen;

namespace DuvizUrurary.Form;

/// <summary>The callbacks a component hands its offscreen: layout, static layer and dynamic layer.</summary>
public partial class UIComponent
{
    /// <summary>The size truncated to whole units, ARGB32 and point filtering; then the hook may change them.</summary>
    public void OffscreenLayout(out int width, out int height, out Image.Format format, out Image.Filter filterMode)
    {
        width = (int)size_.Width;
        height = (int)size_.Height;
        format = Image.Format.ARGB32;
        filterMode = Image.Filter.Point;
        OnOffscreenLayout(ref width, ref height, ref format, ref filterMode);
    }

    /// <summary>Draws the static layer through the hook; always true.</summary>
    public bool StaticRender(GraphicsContext g, OffscreenTarget offscreen)
    {
        OnStaticRender(g, offscreen);
        return true;
    }

    /// <summary>
    /// The dynamic layer. Unless a render is forced it declines (false, the last picture stays) for a component
    /// without a form, never drawn, with <see cref="RenderEnable"/> off, or with nothing pending on a picture that is
    /// there while its form is not on top. Otherwise the target is cleared with <see cref="BackColor"/>, the static
    /// layer redrawn for a full refresh, the hook draws, and the refresh is consumed.
    /// </summary>
    public bool DynamicRender(GraphicsContext g, OffscreenTarget offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(offscreen);
        OnPreDynamicRender(g, offscreen);
        if (!forceRender_)
        {
            if (Form == null || drawCall_ == 0 || !RenderEnable)
            {
                return false;
            }

            if (!refresh_ && !offscreen.IsEmpty && FormManagerBase.GetInstance()?.GetTopForm() != Form)
            {
                return false;
            }
        }

        forceRender_ = false;
        g.GLClear(true, true, true, BackColor);
        if (refresh_ && dynamicOnly_ == 0)
        {
            offscreen.RenderStatics();
        }

        OnDynamicRender(g, offscreen);
        refresh_ = false;
        dynamicOnly_ = -1;
        return true;
    }

    protected virtual void OnOffscreenLayout(ref int width, ref int height, ref Image.Format format, ref Image.Filter filterMode)
    {
    }

    protected virtual void OnStaticRender(GraphicsContext g, OffscreenTarget offscreen)
    {
    }

    protected virtual void OnPreDynamicRender(GraphicsContext g, OffscreenTarget offscreen)
    {
    }

    protected virtual void OnDynamicRender(GraphicsContext g, OffscreenTarget offscreen)
    {
    }
}
