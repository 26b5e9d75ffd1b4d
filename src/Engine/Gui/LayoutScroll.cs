using System.Numerics;

namespace Engine.Gui;

/// <summary>A scroll view: a clipped window onto a vertical group that may be larger than it.</summary>
internal sealed class LayoutScroll : LayoutEntry
{
    public LayoutScroll(LayoutGroup content)
        : base(LayoutKind.Scroll)
    {
        Content = content;
    }

    public LayoutGroup Content { get; }

    /// <summary>Size of the content as laid out: at least the view's size.</summary>
    public Vector2 ContentSize;

    public override void CalcWidth()
    {
        Content.CalcWidth();
        MinWidth = 0;
        MaxWidth = Content.MaxWidth;
        StretchWidth = NaturalStretchWidth;
        ApplyOptions(horizontal: true);
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);

        // The content takes the view's width when it can (wrapped text wraps to it), and scrolls sideways when it cannot.
        float w = Math.Max(width, Content.MinWidth);
        Content.SetHorizontal(0, w);
        ContentSize.X = w;
    }

    public override void CalcHeight()
    {
        Content.CalcHeight();
        MinHeight = 0;
        MaxHeight = Content.MaxHeight;
        StretchHeight = NaturalStretchHeight;
        ApplyOptions(horizontal: false);
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        float h = Math.Max(height, Content.MaxHeight);
        Content.SetVertical(0, h);
        ContentSize.Y = h;
    }
}
