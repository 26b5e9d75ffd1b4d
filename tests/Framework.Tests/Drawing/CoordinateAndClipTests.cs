/*
 * Checks where the graphics context places points and how its clip, origin, font and mode stacks
 * behave. Placement and stack tests set state and read it back, while the stencil and batch tests
 * clear the device's command list, draw, and search what was recorded. Since drawing is what sends
 * commands, a clip has to be followed by a shape before its stencil write can be seen, and a batch
 * holds its shapes until something flushes it. Contexts that draw into an image are checked
 * separately, because they neither clip nor batch.
 */
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

[Collection(FrameworkGlobals.Name)]
public sealed class CoordinateAndClipTests : MeshTest
{
    /// <summary>
    /// Counts only triangle draws that replace the stencil value with colour writing on; stencil
    /// draws with colour writing off are left out.
    /// </summary>
    private int StencilWrites() =>
        Device.Commands.Count(c => c.Kind == RenderCommandKind.Triangles && c.State.Stencil.Pass == StencilOp.Replace
            && c.State.Blend.ColorWrite);

    [Fact]
    public void TheDrawingAreaScaleAndOriginPlaceAPointOnItsPixel()
    {
        // The order matters: the area is set at the initial scale and keeps its corner of 10, 20
        // when the scale becomes 200. The point then lands at 10 + (1 + 5) x 2 = 22 and 20 + (1 +
        // 5) x 2 = 32.
        Screen.SetRenderRect(10, 20, 100, 100);
        Screen.Scale(200);
        Screen.SetOrigin(5, 5);
        var p = Screen.GetTransPoint(1, 1);
        Assert.Equal((22f, 32f), (p.X, p.Y));
    }

    [Fact]
    public void TheDrawingAreaIsScaledAndBecomesTheClip()
    {
        // Here the scale comes first, so the area is multiplied by 1.5 as it is set, while
        // renderRectOrigin_ keeps the unscaled numbers.
        Screen.Scale(150);
        Screen.SetRenderRect(10, 10, 100, 100);
        Assert.Equal([15, 15, 150, 150], Screen.renderRect_);
        Assert.Equal([15f, 15f, 150f, 150f], Screen.GetRenderRect());
        Assert.Equal([10, 10, 100, 100], Screen.renderRectOrigin_);
    }

    [Fact]
    public void DynamicLayersCountYFromTheBottomAndStaticOnesNegate()
    {
        var image = new Image(64, 480, "tall");
        var g = new Graphics(Platform.Engine, image);
        Assert.Equal(470f, g.GetTransPointGL(0, 10).Y);
        // On the 480-high image, y 10 was 480 - 10 = 470. With this mesh manager in layer 0 the
        // same y is only negated.
        g.meshManList_[0] = new MeshManager(g, true, false);
        Assert.Equal(-10f, g.GetTransPointGL(0, 10).Y);
    }

    /// <summary>
    /// A relative push adds to the current origin (3 + 1, 4 + 1), an absolute one replaces it. The
    /// integer getters cut toward zero, so -7.9 reads as -7. The third pop meets an empty stack and
    /// leaves 3, 4 standing.
    /// </summary>
    [Fact]
    public void OriginsStackAndEmptyPopsDoNothing()
    {
        Screen.SetOrigin(3, 4);
        Screen.PushOrigin(1, 1, true);
        Assert.Equal((4f, 5f), (Screen.GetOriginFX(), Screen.GetOriginFY()));
        Screen.PushOrigin(7.9f, -7.9f, false);
        Assert.Equal((7, -7), (Screen.GetOriginX(), Screen.GetOriginY()));
        Screen.PopOrigin();
        Screen.PopOrigin();
        Screen.PopOrigin();
        Assert.Equal((3f, 4f), (Screen.GetOriginFX(), Screen.GetOriginFY()));
    }

    /// <summary>
    /// The two rows bracket the nudge: 9.995 must reach 10 and 9.98 must not, so it is at least
    /// 0.005 and less than 0.02.
    /// </summary>
    [Theory]
    [InlineData(9.995f, 10)]
    [InlineData(9.98f, 9)]
    public void ClipEdgesAreTruncatedAfterASmallNudge(float x, int left)
    {
        Screen.SetClip(x, 0, 20, 20);
        Assert.Equal(left, Screen.clipRegion_.left);
    }

    /// <summary>
    /// Setting an equal clip again keeps the stencil already written; moving one edge by a single
    /// pixel forces a new write. Code that changes the stencil elsewhere would defeat this reuse.
    /// </summary>
    [Fact]
    public void TheSameClipTwiceWritesTheStencilOnce()
    {
        Screen.clipEnable_ = true;
        Device.ClearCommands();
        Screen.SetClip(10, 10, 50, 50);
        Screen.FillRect(0, 0, 5, 5);
        Screen.SetClip(10, 10, 50, 50);
        Screen.FillRect(0, 0, 5, 5);
        Assert.Equal(1, StencilWrites());
        Screen.SetClip(11, 10, 50, 50);
        Screen.FillRect(0, 0, 5, 5);
        Assert.Equal(2, StencilWrites());
    }

    [Fact]
    public void AClipInABatchFlushesAroundItsStencilQuad()
    {
        Screen.clipEnable_ = true;
        Screen.BeginGLRender(true);
        Screen.FillRect(0, 0, 5, 5);
        // The first rectangle is still held in the batch when the list is cleared, so its draw has
        // to show up afterwards, caused by the new clip.
        Device.ClearCommands();
        Screen.SetClip(10, 10, 50, 50);
        Screen.FillRect(0, 0, 5, 5);
        // The shape batched before the clip is drawn before the stencil is written.
        int firstMesh = Device.Commands.ToList().FindIndex(c => c.Kind == RenderCommandKind.Triangles
            && c.State.Stencil.Pass != StencilOp.Replace && c.State.Blend.ColorWrite);
        int stencil = Device.Commands.ToList().FindIndex(c => c.State.Stencil.Pass == StencilOp.Replace
            && c.State.Blend.ColorWrite);
        // The range also fails when either draw is missing, since FindIndex then gives -1.
        Assert.InRange(firstMesh, 0, stencil - 1);
        Screen.EndGLRender(true);
    }

    /// <summary>
    /// With true, ClipRect saves the old clip before intersecting; with false it only narrows the
    /// current one. A miss keeps the requested corner with zero size, and the overlap of 0..50 with
    /// 25..75 is 25 wide. The second pop finds nothing saved and changes nothing.
    /// </summary>
    [Fact]
    public void AnIntersectionOutsideTheClipIsEmptyAndPopsRestore()
    {
        Screen.SetClip(0, 0, 50, 50);
        Screen.ClipRect(100, 100, 10, 10, true);
        Assert.Equal([100f, 100f, 0f, 0f], Screen.GetRenderRect());
        Screen.PopClip();
        Assert.Equal([0f, 0f, 50f, 50f], Screen.GetRenderRect());
        Screen.PopClip();
        Assert.Equal([0f, 0f, 50f, 50f], Screen.GetRenderRect());
        Screen.ClipRect(25, 25, 50, 50, false);
        Assert.Equal([25f, 25f, 25f, 25f], Screen.GetRenderRect());
    }

    [Fact]
    public void ImageContextsStoreClipsButNeitherClipNorStartAFigureClip()
    {
        var g = new Graphics(Platform.Engine, new Image(32, 32, "target"));
        Assert.False(g.IsClipEnable());
        Device.ClearCommands();
        g.SetClip(1, 1, 5, 5);
        g.SetFigureClipBegin(true);
        g.FillRect(0, 0, 3, 3);
        // The region holds edges, not sizes: left 1 plus width 5 gives the right edge 6.
        Assert.Equal(new Rectangle(1, 1, 6, 6), g.clipRegion_);
        Assert.False(g.setFigureClip_);
        Assert.Equal(0, StencilWrites());
        Assert.True(g.SetClipEnable(false));
    }

    /// <summary>
    /// NaN edges mean no image clip, reported as null. A pop brings back whatever stood before the
    /// push, here null again, and culling likewise returns to empty.
    /// </summary>
    [Fact]
    public void ImageClipAndCullingStack()
    {
        Screen.SetImageClip(float.NaN, 10, float.NaN, 20);
        Assert.Null(Screen.GetImageClip());
        Screen.PushImageClip(1, 2, 3, 4);
        Assert.Equal([1f, 2f, 3f, 4f], Screen.GetImageClip()!);
        Screen.PopImageClip();
        Assert.Null(Screen.GetImageClip());

        Screen.PushCulling(0, 0, 10, 10);
        Assert.False(Screen.GetCulling().empty_);
        Screen.PopCulling();
        Assert.True(Screen.GetCulling().empty_);
    }

    [Fact]
    public void ClipEnableStacksAndTheBatchSavesIt()
    {
        Screen.clipEnable_ = true;
        Assert.True(Screen.PushClipEnable(false));
        Assert.False(Screen.IsClipEnable());
        Screen.PopClipEnable();
        Assert.True(Screen.IsClipEnable());

        // The argument decides whether clipping is on during the batch; the outer end puts the
        // earlier setting back.
        Screen.BeginGLRender(false);
        Assert.False(Screen.IsClipEnable());
        Screen.EndGLRender(false);
        Assert.True(Screen.IsClipEnable());
    }

    /// <summary>
    /// Batches are counted. An inner begin draws what the outer one has collected, an inner end
    /// only lowers the count, and the outer end draws the rest.
    /// </summary>
    [Fact]
    public void NestedBatchesFlushOnTheInnerBeginAndCloseOnTheOuterEnd()
    {
        Screen.BeginGLRender(false);
        Screen.FillRect(0, 0, 5, 5);
        Device.ClearCommands();
        Screen.BeginGLRender(false);
        Assert.Contains(Device.Commands, c => c.Kind == RenderCommandKind.Triangles && c.State.Blend.ColorWrite);
        Screen.FillRect(0, 0, 5, 5);
        Device.ClearCommands();
        Screen.EndGLRender(false);
        Assert.True(Screen.IsGLRender());
        Assert.Empty(Device.Commands);
        Screen.EndGLRender(false);
        Assert.False(Screen.IsGLRender());
        Assert.Contains(Device.Commands, c => c.Kind == RenderCommandKind.Triangles && c.State.Blend.ColorWrite);

        Screen.BeginGLRender(false);
        Screen.BeginGLRender(false);
        // Passing true closes all open levels at once, so the count goes from 2 to 0.
        Screen.EndGLRender(true);
        Assert.False(Screen.IsGLRender());
        Assert.Equal(0, Screen.glRenderCount_);
    }

    [Fact]
    public void ImageContextsDoNotBatch()
    {
        var g = new Graphics(Platform.Engine, new Image(32, 32, "target"));
        g.BeginGLRender(true);
        Assert.False(g.IsGLRender());
        Assert.False(g.IsClipEnable());
        g.EndGLRender(true);
    }

    [Fact]
    public void EndStateRestoresEveryStackItCovers()
    {
        // An end without a matching begin has to leave the state alone. The later one unwinds
        // everything pushed since BeginState, two clips included, back to the clip set just before
        // it.
        Screen.EndState();
        Screen.SetClip(1, 1, 10, 10);
        Screen.BeginState();
        Screen.PushClip(2, 2, 5, 5);
        Screen.PushClip(3, 3, 1, 1);
        Screen.PushOrigin(4, 4, false);
        Screen.PushRenderMode(Graphics.OP_SUB, 1, 2);
        Screen.PushBlendMode(Graphics.BLEND_LIGHT, 5);
        Screen.EndState();
        Assert.Equal([1f, 1f, 10f, 10f], Screen.GetRenderRect());
        Assert.Equal(0f, Screen.GetOriginFX());
        Assert.Equal((Graphics.OP_REPL, Graphics.BLEND_NONE), (Screen.GetRenderModeOperator(), Screen.GetBlendMode()));
    }

    [Fact]
    public void FontPushesSaveCopiesAndEndStatePopsBackToTheFirstFont()
    {
        Font own = new();
        own.SetSize(30, false);
        Screen.BeginState();
        Screen.PushFont(own);
        // The stack took a copy, so this change to 40 must not show: popping the size 9 font
        // brings back 30.
        own.SetSize(40, false);
        Screen.PushFont(9);
        Assert.Equal(9, Screen.GetFontSize());
        Screen.PopFont();
        Assert.Equal(30, Screen.GetFontSize());
        Screen.PushFont(7);
        // Pops both fonts pushed since BeginState, back to size 12; the extra pop after it changes
        // nothing.
        Screen.EndState();
        Assert.Equal(12, Screen.GetFontSize());
        Screen.PopFont();
        Assert.Equal(12, Screen.GetFontSize());
    }

    [Fact]
    public void TheFrameResetPutsEveryStateBack()
    {
        Screen.Scale(150);
        Screen.SetOrigin(3, 3);
        Screen.SetColor(Graphics.RED);
        Screen.SetRenderMode(Graphics.OP_ADD, 1, 2);
        Screen.SetBlendMode(Graphics.BLEND_COLOR, 7);
        Screen.SetRenderQueue(5);
        Screen.SetClip(1, 1, 2, 2);
        // Saves a clip on purpose: the reset must also empty the stack, or the PopClip at the end
        // would bring the 2 by 2 clip back.
        Screen.PushClip();
        Screen.flipmode_ = Graphics.FLIP_ROTATE;
        Screen.SetDepthScale(50);
        Screen.ResetRender();
        Assert.Equal((100f, 0f, Graphics.BLACK, Graphics.OP_REPL, 255, 0, Graphics.BLEND_NONE, 0, 0, 0),
            (Screen.GetScale(), Screen.GetOriginFX(), Screen.GetColor(), Screen.GetRenderModeOperator(),
                Screen.GetRenderModeSrcRatio(), Screen.GetRenderModeDstRatio(), Screen.GetBlendMode(),
                Screen.GetRenderQueue(), Screen.flipmode_, Screen.GetBlendColor()));
        Assert.Equal([0f, 0f, ScreenWidth, ScreenHeight], Screen.GetRenderRect());
        Assert.True(Screen.IsClipEnable());
        Screen.PopClip();
        Assert.Equal([0f, 0f, ScreenWidth, ScreenHeight], Screen.GetRenderRect());
    }

    /// <summary>
    /// Selecting layer 3 creates that layer alone and leaves slot 2 null, so code walking the
    /// layers has to expect gaps. Dispose(true) keeps the mesh managers, while Dispose(false) drops
    /// them, the first layer too.
    /// </summary>
    [Fact]
    public void ExtraMeshLayersLeaveEmptySlotsBetween()
    {
        Screen.SetCurrentMeshManager(3);
        Assert.Null(Screen.GetMeshManager(2));
        Assert.NotNull(Screen.GetMeshManager(3));
        Screen.Dispose(true);
        Assert.NotNull(Screen.GetMeshManager(3));
        Screen.Dispose(false);
        Assert.Null(Screen.GetMeshManager(0));
    }
}
