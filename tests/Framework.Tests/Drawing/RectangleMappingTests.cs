/*
 * Checks how rectangles and points in drawing coordinates become target pixels, clip-relative GUI
 * pixels and mesh vertices. The tests set scale, origin, matrix or clip on the shared Screen, call
 * a mapping form and compare exact corners. Mesh corners run top left, top right, bottom right,
 * bottom left, with y turned to grow upwards. Welding, the snapping of a corner onto one met
 * earlier, depends on two pieces of state, an open fill and callDrawBitmap_, and the last two
 * tests cover both together and each alone.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

/// <summary>The rectangle forms of the coordinate mapping: target pixels, GUI pixels, mesh vertices and welding.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class RectangleMappingTests : MeshTest
{
    [Fact]
    public void BothRectangleFormsMapTheTwoCornersIntoTheGivenResult()
    {
        Screen.SetRenderRect(10, 20, 100, 100);
        Screen.Scale(200);
        Screen.SetOrigin(5, 5);
        var result = new RectangleF();

        RectangleF byEdges = Screen.GetTransRect(new RectangleF(1, 1, 3, 4), result);
        Assert.Same(result, byEdges);
        // The origin is added before the scale and the render corner after it: left is 10 + (1 +
        // 5) × 2 = 22 and bottom is 20 + (4 + 5) × 2 = 38.
        Assert.Equal(new RectangleF(22, 32, 26, 38), byEdges);
        // This form takes width and height, so 2 by 3 describes the same rectangle as the edges 3
        // and 4 above.
        Assert.Equal(new RectangleF(22, 32, 26, 38), Screen.GetTransRect(1, 1, 2, 3, null));
    }

    [Fact]
    public void UnderATurnOnlyTheTwoCornersAreMappedAndTheMeshFormsMapAllFour()
    {
        var turn = new DuvizUrurary.Graphics.Matrix();
        turn.PostRotate(90);
        Screen.PushMatrix(turn);

        // A quarter turn clockwise on the y-down screen takes (x, y) to (-y, x).
        Assert.Equal(new RectangleF(0, 0, -20, 10), Screen.GetTransRect(new RectangleF(0, 0, 10, 20), null));

        Vector3[] byEdges = Screen.GetTransRectGL(new RectangleF(0, 0, 10, 20), null, null);
        var bySize = new Vector3[4];
        Screen.GetTransRectGL(0, 0, 10, 20, bySize, true);
        Assert.Equal(bySize, byEdges);
        // Corner 2 is the bottom right: (10, 20) turns to (-20, 10), and then y is counted from
        // the bottom of the screen.
        Assert.Equal(new Vector3(-20, ScreenHeight - 10, 0), byEdges[2]);
    }

    [Fact]
    public void GuiFormsAreRelativeToTheClipRegion()
    {
        Screen.SetClip(20, 30, 100, 100);
        var result = new RectangleF();

        Assert.Same(result, Screen.GetTransRectGUI(new RectangleF(25, 35, 45, 55), result));
        // The clip corner (20, 30) is subtracted from both corners: 25 - 20 = 5 and 55 - 30 = 25.
        Assert.Equal(new RectangleF(5, 5, 25, 25), result);
        Assert.Equal(new RectangleF(5, 5, 25, 25), Screen.GetTransRectGUI(25, 35, 20, 20, null));
        Assert.Equal([5f, 5f], Screen.GetTransPointGUI(25, 35, null));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    [InlineData(0f, float.NaN, 1f, 1f)]
    [InlineData(0f, 0f, float.NaN, 1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void ANotANumberEdgeRaisesTheMatrixError(float x, float y, float w, float h)
    {
        Assert.Throws<ArgumentException>(() => Screen.GetTransRect(x, y, w, h, null));
        Assert.Throws<ArgumentException>(() => Screen.GetTransRectGUI(x, y, w, h, null));
    }

    [Fact]
    public void TheVertexArrayFormMapsEachPointInPlaceAndKeepsItsDepth()
    {
        Screen.Scale(200);
        Vector3[] v = [new(1, 2, 7), new(3, 4, -1)];
        Screen.GetTransPointGL(v);
        // Scaling comes before the flip, so y = 2 gives ScreenHeight - 4, while z passes through
        // unchanged.
        Assert.Equal([new Vector3(2, ScreenHeight - 4, 7), new Vector3(6, ScreenHeight - 8, -1)], v);
    }

    [Fact]
    public void InsideAFillAnImageQuadTakesTheCornersMetBeforeWithinOneUnit()
    {
        Screen.Scale(150);
        Screen.BeginFill();
        // Both conditions for welding now hold: a fill is open and the quad counts as an image.
        Screen.callDrawBitmap_ = true;
        Vector3[] first = Screen.GetTransRectGL(new RectangleF(0, 0, 10, 10), null, null);
        // Keyed by the unmapped corners: the neighbour starts half a unit off, at 10.5.
        Vector3[] next = Screen.GetTransRectGL(new RectangleF(10.5f, 0, 20, 10), null, null);
        // With a welding rectangle, its corners are the keys whatever the quad itself is.
        Vector3[] keyed = Screen.GetTransRectGL(new RectangleF(50, 50, 60, 60), null, new RectangleF(0, 10, 10, 20));
        Screen.callDrawBitmap_ = false;

        // Unwelded, the neighbour's left edge would lie at 10.5 × 1.5 = 15.75; it takes the 15 of
        // the first quad's right edge.
        Assert.Equal(first[1], next[0]);
        Assert.Equal(first[2], next[3]);
        // No earlier corner lies near (20, 0), so this one keeps its own mapped place, 20 × 1.5 =
        // 30.
        Assert.Equal(new Vector3(30, ScreenHeight, 0), next[1]);
        // The keys (0, 10) and (10, 10) are the first quad's bottom corners, so the quad at 50 is
        // pulled onto them. The key (10, 20) has not been met, and corner 2 stays at 60 × 1.5 =
        // 90.
        Assert.Equal(first[3], keyed[0]);
        Assert.Equal(first[2], keyed[1]);
        Assert.Equal(new Vector3(90, ScreenHeight - 90, 0), keyed[2]);
    }

    [Fact]
    public void OutsideAFillOrAnImageQuadNothingIsWelded()
    {
        // A fill alone, without the image flag, leaves the half unit gap; the second half of the
        // test sets the flag without a fill.
        Screen.BeginFill();
        Screen.GetTransRectGL(new RectangleF(0, 0, 10, 10), null, null);
        Vector3[] shape = Screen.GetTransRectGL(new RectangleF(10.5f, 0, 20, 10), null, null);
        Assert.Equal(new Vector3(10.5f, ScreenHeight, 0), shape[0]);
        Screen.EndFill();

        Screen.callDrawBitmap_ = true;
        Screen.GetTransRectGL(new RectangleF(0, 0, 10, 10), null, null);
        Vector3[] unwelded = Screen.GetTransRectGL(new RectangleF(10.5f, 0, 20, 10), null, null);
        Screen.callDrawBitmap_ = false;
        Assert.Equal(new Vector3(10.5f, ScreenHeight, 0), unwelded[0]);
    }
}
