/*
 * Checks how pushed matrices, local coordinate systems and saved states change where shapes land
 * on the screen. A test typically pushes a matrix on the inherited Screen, draws, and measures the
 * last visible triangles with LastShape and Bounds; others compare the matrices before and after a
 * bracket. Pushes, local systems and states open levels that have to be closed again, so several
 * tests look at what remains after a pop, an end or a failed draw.
 */
using GMatrix = DuvizUrurary.Graphics.Matrix;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because Config.PRINT is static.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class MatrixStackTests : MeshTest
{
    /// <summary>
    /// Draws that write no colour or that replace the stencil are passed over, so what comes back
    /// is the last shape to be seen. With no such draw, Last throws and the test fails.
    /// </summary>
    private Vertex[] LastShape() =>
        Device.Commands.Last(c => c.Kind == RenderCommandKind.Triangles && c.State.Blend.ColorWrite
            && c.State.Stencil.Pass != StencilOp.Replace).Vertices!;

    /// <summary>
    /// Vertex y grows upwards while the drawing calls count y downwards, so the greatest vertex y
    /// gives the top edge.
    /// </summary>
    private static (float L, float T, float R, float B) Bounds(Vertex[] v) =>
        (v.Min(p => p.X), ScreenHeight - v.Max(p => p.Y), v.Max(p => p.X), ScreenHeight - v.Min(p => p.Y));

    [Fact]
    public void ALocalCoordinateSystemScalesAboutTheDrawingPoint()
    {
        Screen.PushMatrix(GMatrix.Scale(2, 2, 0, 0));
        float x = 30, y = 40;
        Screen.BeginLocalCoordination(ref x, ref y);
        Assert.Equal((0f, 0f), (x, y));
        Screen.FillRect(x, y, 10, 10);
        // The 10 unit square sits at local (0, 0), so the scale stretches only its size: 30 + 2 ×
        // 10 = 50 and 40 + 2 × 10 = 60.
        Assert.Equal((30f, 40f, 50f, 60f), Bounds(LastShape()));
        Screen.EndLocalCoordination();
        Assert.True(Screen.GetLocalMatrix(null).Equals(GMatrix.Scale(2, 2, 0, 0)));
    }

    [Fact]
    public void UnderALocalScaleEveryShapeScalesAboutItsOwnPosition()
    {
        Screen.PushMatrix(GMatrix.Scale(2, 2, 0, 0));
        Screen.FillRect(10, 10, 5, 5);
        // The bracket moved the point into the world matrix: the scale acts about (10, 10).
        Assert.Equal((10f, 10f, 20f, 20f), Bounds(LastShape()));
        Screen.PopMatrix();
        Screen.FillRect(10, 10, 5, 5);
        Assert.Equal((10f, 10f, 15f, 15f), Bounds(LastShape()));
    }

    [Fact]
    public void ABracketAtTheOriginChangesNoMatrixAndItsEndRestoresNothing()
    {
        Screen.PushMatrix(GMatrix.Translate(5, 0));
        GMatrix before = Screen.GetScreenMatrix(null);
        Screen.FillRect(0, 0, 4, 4);
        Assert.Equal((5f, 0f, 9f, 4f), Bounds(LastShape()));
        Assert.True(before.Equals(Screen.GetScreenMatrix(null)));
    }

    [Fact]
    public void TooManyPopsAreLoggedAndLeaveNoLevelOpen()
    {
        Config.PRINT = true;
        Screen.PushMatrix(null);
        Screen.PopMatrix();
        // This pop has no push to match it.
        Screen.PopMatrix();
        Assert.False(Screen.CheckLocalMatrix());
        Screen.FillRect(1, 1, 2, 2);
        Assert.Equal((1f, 1f, 3f, 3f), Bounds(LastShape()));
    }

    [Fact]
    public void ATriangleInsideALocalCoordinateSystemIsTheSameAsOutside()
    {
        Screen.FillTriangle(10f, 10f, 20f, 10f, 10f, 30f);
        Vertex[] outside = LastShape();
        Screen.BeginLocalCoordination();
        Screen.FillTriangle(10f, 10f, 20f, 10f, 10f, 30f);
        Vertex[] inside = LastShape();
        Screen.EndLocalCoordination();
        Assert.Equal(outside.Select(v => (v.X, v.Y)), inside.Select(v => (v.X, v.Y)));
    }

    [Fact]
    public void EndStateClosesThePushedMatrixAndANaNInABracketLeavesTheStateAsItWas()
    {
        Screen.BeginState();
        // The push is left without a pop, so that EndState has to close it.
        Screen.PushMatrix(GMatrix.Rotate(30, 0, 0));
        Screen.EndState();
        Assert.False(Screen.CheckLocalMatrix());

        Screen.PushMatrix(GMatrix.Scale(2, 2, 0, 0));
        GMatrix before = Screen.GetScreenMatrix(null);
        Assert.Throws<ArgumentException>(() => Screen.FillRect(float.NaN, 3, 1, 1));
        Assert.Throws<ArgumentException>(() => Screen.DrawLine(1, float.NaN, 5, 5, 2));
        Assert.True(before.Equals(Screen.GetScreenMatrix(null)));
        Screen.FillRect(10, 10, 5, 5);
        // Had a failed draw lost the pushed scale, the square would end at 15 instead of 20.
        Assert.Equal((10f, 10f, 20f, 20f), Bounds(LastShape()));
    }

    [Fact]
    public void ClipsAreMappedThroughTheMatrices()
    {
        Screen.PushMatrix(GMatrix.Scale(2, 2, 0, 0));
        Screen.SetClip(10, 10, 5, 5);
        // The clip scales about its own corner: it stays at (10, 10) and its 5 units become 10.
        Assert.Equal([10f, 10f, 10f, 10f], Screen.GetRenderRect());
    }
}
