namespace DuvizUrurary.Graphics;

/// <summary>The switch of stencil clipping and its stack.</summary>
public partial class Graphics
{
    private readonly CountStack<bool[]> clipEnableStack_ = new(() => new bool[1]);

    /// <summary>Whether the stencil holds the clip region last written.</summary>
    public bool isClipRegionGL;

    /// <summary>
    /// Whether the target has a stencil: every target of this engine layer has one, so clipping can always be
    /// enabled.
    /// </summary>
    public bool IsStencil() => true;

    /// <summary>Switches stencil clipping; enabling on a target without stencil is refused (false).</summary>
    public bool SetClipEnable(bool enable)
    {
        if (enable && !IsStencil())
        {
            return false;
        }

        clipEnable_ = enable;
        isClipRegionGL = false;
        return true;
    }

    public void PushClipEnable() => clipEnableStack_.Push()[0] = clipEnable_;

    /// <summary>Saves the switch, then sets it as <see cref="SetClipEnable"/>.</summary>
    public bool PushClipEnable(bool enable)
    {
        PushClipEnable();
        return SetClipEnable(enable);
    }

    /// <summary>Restores the saved switch; nothing when none is saved.</summary>
    public void PopClipEnable()
    {
        if (clipEnableStack_.TryPop(out bool[]? e) && (!e[0] || IsStencil()))
        {
            clipEnable_ = e[0];
            isClipRegionGL = false;
        }
    }

    public bool IsClipEnable() => clipEnable_;
}
