using DuvizUrurary.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// A component's offscreen settings: whether it renders through an offscreen, at which density and camera order.
/// The offscreen itself lives while the offscreen is enabled and the component is held by a container; changing a
/// setting makes it anew.
/// </summary>
public sealed class UIOffscreen
{
    private readonly UIComponent com_;
    private int order_;
    private int density_ = 1;
    private bool enable_;

    public UIOffscreen(UIComponent com)
    {
        ArgumentNullException.ThrowIfNull(com);
        com_ = com;
    }

    /// <summary>The offscreen; null while there is none.</summary>
    public Offscreen? Object { get; private set; }

    /// <summary>The offscreen's picture, or null without an offscreen.</summary>
    public Image? Image => Object?.Image;

    public static implicit operator Offscreen?(UIOffscreen? offscreen) => offscreen?.Object;

    /// <summary>Whether the component renders through an offscreen.</summary>
    public bool Enable
    {
        get => enable_;
        set
        {
            if (enable_ != value)
            {
                enable_ = value;
                ResetOffscreen();
            }
        }
    }

    /// <summary>The pixel density of the offscreen.</summary>
    public int Density
    {
        get => density_;
        set
        {
            if (density_ != value)
            {
                density_ = value;
                ResetOffscreen();
            }
        }
    }

    /// <summary>The render order of the offscreen's camera.</summary>
    public int Order
    {
        get => order_;
        set
        {
            if (order_ != value)
            {
                order_ = value;
                ResetOffscreen();
            }
        }
    }

    /// <summary>The offscreen as an <see cref="Offscreen"/>.</summary>
    public Offscreen? ToOffscreen() => Object;

    /// <summary>
    /// Makes the offscreen anew from the component's callbacks, order and density (without low-depth scaling) while
    /// it is enabled and the component is held; otherwise disposes it.
    /// </summary>
    public void ResetOffscreen()
    {
        DisposeObject();
        if (!enable_ || com_.ParentContainers.Count == 0 || com_.IsDispose)
        {
            return;
        }

        Offscreen made = Offscreen.CreateOffscreen(com_.DynamicRender, com_.StaticRender, com_.OffscreenLayout, order_, density_);
        made.useLowDepthScaling_ = false;
        Object = made;
    }

    internal void DisposeObject()
    {
        Object?.Dispose();
        Object = null;
    }
}
