/*
 * Checks the exact geometry of lines, outlines, arcs, sectors and round boxes, together with their
 * colours, depth steps and shape counts. Drawing goes one of two ways: at once, where the commands
 * on Device are read through Shown, or, with glRender_ set, into the current mesh layer, whose
 * builders are read through BatchBuilder or MeshBits. In the second case BeginMesh comes first, so
 * that the layer starts empty. Config's shape counter is a static running total and is therefore
 * compared as a difference.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

[Collection(FrameworkGlobals.Name)]
public sealed class ShapeTests : MeshTest
{
    /// <summary>What immediate drawing showed: triangle and line draws that write colour, not the stencil.</summary>
    private RenderCommand[] Shown() =>
    [
        .. Device.Commands.Where(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Lines
            && c.State.Blend.ColorWrite && c.State.Stencil.Pass != StencilOp.Replace),
    ];

    /// <summary>
    /// Takes the greatest vertex y for the top, because vertices count y upwards from the bottom of
    /// the screen.
    /// </summary>
    private static (float L, float T, float R, float B) Bounds(IEnumerable<Vertex> v, float height) =>
        (v.Min(p => p.X), height - v.Max(p => p.Y), v.Max(p => p.X), height - v.Min(p => p.Y));

    /// <summary>
    /// A builder belongs to one material, so Single also checks that the whole drawing went into
    /// one.
    /// </summary>
    private MeshBuilder BatchBuilder()
    {
        MeshManager layer = Screen.GetCurrentMeshManager();
        return Assert.Single(layer.Builders).Value;
    }

    [Fact]
    public void AOneUnitAxisLineIsTheRectangleCoveringBothEnds()
    {
        Device.ClearCommands();
        Screen.DrawLine(0, 0, 10, 0, 1);
        Screen.DrawLine(10, 10, 10, 10, 1);
        RenderCommand[] shown = Shown();
        Assert.Equal(2, shown.Length);
        // The end point's own unit is covered too, so a line from 0 to 10 reaches 11, and a line
        // without length is a one unit square.
        Assert.Equal((0f, 0f, 11f, 1f), Bounds(shown[0].Vertices!, ScreenHeight));
        Assert.Equal((10f, 10f, 11f, 11f), Bounds(shown[1].Vertices!, ScreenHeight));
    }

    [Fact]
    public void AWideZeroLengthLineHasNoArea()
    {
        Device.ClearCommands();
        Screen.DrawLine(10, 10, 10, 10, 2);
        Vertex[] v = Assert.Single(Shown()).Vertices!;
        // With both ends alike there is no direction to widen across, so the corners all fall on
        // the point itself. The one unit case above differs.
        Assert.All(v, p => Assert.Equal((10f, ScreenHeight - 10f), (p.X, p.Y)));
    }

    [Fact]
    public void ASlantedOneUnitLineLiesOnThePlusSideOfItsNormal()
    {
        Device.ClearCommands();
        Screen.DrawLine(0, 0, 10, 5, 1);
        Vertex[] v = Assert.Single(Shown()).Vertices!;
        float len = MathF.Sqrt(125);
        // The unit normal of the direction (10, 5), whose length is √125. The quad spreads its
        // full width to this side instead of half to each.
        var n = new Vector2(5 / len, -10 / len);
        // Quad corners p1, p2, p2 + n, p1 + n (o = 0), as two triangles 0-1-2 and 0-2-3.
        Assert.Equal((0f, ScreenHeight - 0f), (v[0].X, v[0].Y));
        Assert.Equal((10f, ScreenHeight - 5f), (v[1].X, v[1].Y));
        Assert.Equal(10 + n.X, v[2].X, 4);
        Assert.Equal(ScreenHeight - (5 + n.Y), v[2].Y, 4);
    }

    [Fact]
    public void DrawRectAndDrawRect2MakeTheSameOutline()
    {
        Device.ClearCommands();
        Screen.DrawRect(0, 0, 9, 9);
        // DrawRect covers one unit more than the size it is given, so 9 there matches 10 here.
        Screen.DrawRect2(0, 0, 10, 10);
        RenderCommand[] shown = Shown();
        Assert.Equal(2, shown.Length);
        Assert.Equal(shown[0].Vertices!, shown[1].Vertices!);
        Assert.Equal((0f, 0f, 10f, 10f), Bounds(shown[0].Vertices!, ScreenHeight));
        // Four bands of two triangles, with three vertices to a triangle and none shared.
        Assert.Equal(24, shown[0].Vertices!.Length);
    }

    [Fact]
    public void AnOutlineInABatchIsEightVerticesInFourBands()
    {
        Screen.glRender_ = true;
        Screen.GetCurrentMeshManager().BeginMesh();
        Screen.DrawRect(0, 0, 9, 9);
        MeshBuilder mb = BatchBuilder();
        // The bands share their corners, four outer and four inner, and still make two triangles
        // each.
        Assert.Equal(8, mb.GetVertexCount());
        Assert.Equal(8, mb.GetTriangleCount());
    }

    [Fact]
    public void AFiftyUnitArcHasFortyEightStepsAndItsFirstEndsAtFifteenDegrees()
    {
        Screen.glRender_ = true;
        Screen.GetCurrentMeshManager().BeginMesh();
        // Forty-eight steps to the full turn are 7.5 degrees each; the first step is doubled to
        // 15, which leaves eleven angles from 15 to 90, plus the start.
        Screen.DrawArc(0, 0, 50, 50, 0, 90, 2);
        MeshBuilder mb = BatchBuilder();
        // Angles 0, 15, 22.5, ..., 90: twelve angles, an inner and an outer vertex each.
        Assert.Equal(24, mb.GetVertexCount());
        Vector3[] v = mb.GetLayer().Current.verticies;
        float c = MathF.Cos(15 * MathF.PI / 180), s = MathF.Sin(15 * MathF.PI / 180);
        // Vertices come in pairs, inner then outer, so 2 and 3 belong to the second angle. The
        // centre is (25, 25), the outer radius 25, and the width of 2 makes the inner one 23.
        Assert.Equal(25 + (25 * c), v[3].X, 3);
        Assert.Equal(ScreenHeight - (25 - (25 * s)), v[3].Y, 3);
        Assert.Equal(25 + (23 * c), v[2].X, 3);
    }

    /// <summary>
    /// Between start and end, the rim angles are multiples of 8, but those close after the start
    /// are passed over: 3 goes on to 16, and 270 to 288. A negative arc is drawn forwards from its
    /// far end, so 0 with -90 runs from 270 to 360. From 330 to 340 no step is left between the
    /// ends. An arc of 720 gives a single full turn, marked by null.
    /// </summary>
    [Theory]
    [InlineData(3f, 20f, new[] { 3f, 16f, 23f })]
    [InlineData(0f, -90f, new[] { 270f, 288f, 296f, 304f, 312f, 320f, 328f, 336f, 344f, 352f, 360f })]
    [InlineData(-30f, 10f, new[] { 330f, 340f })]
    [InlineData(0f, 720f, null)]
    public void SectorRimPointsFollowTheEightDegreeSteps(float start, float arc, float[]? expected)
    {
        Screen.glRender_ = true;
        Screen.GetCurrentMeshManager().BeginMesh();
        Screen.FillArc(0, 0, 100, 100, start, arc);
        MeshBuilder mb = BatchBuilder();
        Vector3[] v = mb.GetLayer().Current.verticies;
        // Vertex 0 is the centre of the fan, so the rim starts at 1.
        float[] angles = [.. Enumerable.Range(1, mb.GetVertexCount() - 1).Select(i =>
        {
            // Recovers the angle from the position: y is turned back to count downwards, taken
            // from the centre at 50, and negated so that angles grow counter-clockwise.
            float a = MathF.Atan2(-(ScreenHeight - v[i].Y - 50), v[i].X - 50) * 180 / MathF.PI;
            // Atan2 gives -180 to 180; lifting the results at or below zero puts 0 at 360 and
            // leaves the rest between.
            return a < 0.0001f ? a + 360 : a;
        })];
        if (expected == null)
        {
            // A full turn: from 0 round to 360, the first step to 16.
            Assert.Equal(45, angles.Length);
            Assert.Equal(16f, angles[1], 2);
            return;
        }

        Assert.Equal(expected.Length, angles.Length);
        // Starts at 1: the first rim point is counted but its angle is not compared.
        for (int i = 1; i < expected.Length; i++)
        {
            Assert.Equal(expected[i] % 360 == 0 ? 360 : expected[i], angles[i], 2);
        }
    }

    [Fact]
    public void ARoundedRectangleIsSevenShapes()
    {
        Config.COUNT_ENABLE = true;
        int before = Config.drawShapeCount_;
        Screen.glRender_ = true;
        Screen.GetCurrentMeshManager().BeginMesh();
        Screen.FillRoundRect(0, 0, 40, 30, 0);
        // Seven are three strips and four corner sectors, as the round box test below spells out.
        Assert.Equal(7, Config.drawShapeCount_ - before);
    }

    /// <summary>How a round-box case draws: into the batch (plain, moved and scaled, in two passes, under local coordinates) or at once.</summary>
    public enum BoxSetting
    {
        Batch,
        MovedAndScaled,
        TwoPasses,
        LocalCoordinates,
        Immediate,
    }

    /// <summary>Every builder's groups as bits: positions, texture coordinates, colours and indices, in order.</summary>
    private List<long> MeshBits()
    {
        var bits = new List<long>();
        foreach (KeyValuePair<Material, MeshBuilder> pair in Screen.GetCurrentMeshManager().Builders)
        {
            foreach (MeshBuilder.Layer layer in pair.Value.Layers)
            {
                foreach (MeshBuilder.Group group in layer.groups)
                {
                    // The counts go in ahead of their data, so that groups split differently
                    // cannot give the same list.
                    bits.Add(group.vertexCount);
                    for (int i = 0; i < group.vertexCount; i++)
                    {
                        Vector3 p = group.verticies[i];
                        Vector2 t = group.texcoords[i];
                        Vector4 c = group.ColorOf(i);
                        // Comparing bits is stricter than comparing floats: the smallest rounding
                        // difference shows, and so does the sign of a zero.
                        bits.AddRange([.. new[] { p.X, p.Y, p.Z, t.X, t.Y, c.X, c.Y, c.Z, c.W }.Select(f => (long)BitConverter.SingleToInt32Bits(f))]);
                    }

                    bits.Add(group.indexCount);
                    // The index array may be longer than the part in use, so just indexCount
                    // entries are taken.
                    bits.AddRange([.. group.indicies.Take(group.indexCount).Select(i => (long)i)]);
                }
            }
        }

        return bits;
    }

    /// <summary>
    /// The round box is the three strips across and the four corner sectors clockwise from the top left, shape for
    /// shape: whatever way it is drawn, the same vertices, depths, indices, engine calls and shape count as the seven
    /// fills; a colour given is restored.
    /// </summary>
    [Theory]
    [InlineData(BoxSetting.Batch)]
    [InlineData(BoxSetting.MovedAndScaled)]
    [InlineData(BoxSetting.TwoPasses)]
    [InlineData(BoxSetting.LocalCoordinates)]
    [InlineData(BoxSetting.Immediate)]
    public void ARoundBoxIsItsSevenFills(BoxSetting setting)
    {
        Screen.glRender_ = setting != BoxSetting.Immediate;
        switch (setting)
        {
            case BoxSetting.MovedAndScaled:
                Screen.SetOrigin(7.5f, -3);
                Screen.Scale(150);
                break;
            case BoxSetting.TwoPasses:
                // These ratios need two passes, so the shapes are recorded under two materials.
                Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
                break;
            case BoxSetting.LocalCoordinates:
                Screen.BeginLocalCoordination();
                break;
        }

        // Differs from the colour the boxes are filled with, so the last assertion can tell
        // whether it was restored.
        Screen.SetColor(Graphics.NAVY);
        (float X, float Y, float W, float H, float D)[] boxes = [(45, 215, 150, 44, 6), (10.5f, 20.25f, 61, 33.5f, 10), (45, 215, 150, 44, 6)];
        Config.COUNT_ENABLE = true;
        (List<long> Mesh, RenderCommand[] Commands, int Shapes) Drawn(Action<float, float, float, float, float> box)
        {
            MeshManager layer = Screen.GetCurrentMeshManager();
            layer.BeginMesh();
            // The clip is written before the count starts, so that both ways meet it already written.
            Screen.FillRect(0, 0, 1, 1);
            // Empties the layer again, so the small rectangle that had the clip written does not
            // enter the comparison.
            layer.BeginMesh();
            Device.ClearCommands();
            int before = Config.drawShapeCount_;
            foreach ((float x, float y, float w, float h, float d) in boxes)
            {
                box(x, y, w, h, d);
            }

            return (MeshBits(), [.. Device.Commands], Config.drawShapeCount_ - before);
        }

        var fills = Drawn((x, y, w, h, d) =>
        {
            // The corner radius is half the diameter d. For the first box, r = 3: the top strip is
            // 144 × 3 at (48, 215), the middle one 150 × 38 at (45, 218), and the bottom one 144 ×
            // 3 at (48, 256).
            float r = d / 2;
            Screen.SetColor(Graphics.LIME);
            Screen.FillRect(x + r, y, w - d, r);
            Screen.FillRect(x, y + r, w, h - d);
            Screen.FillRect(x + r, y + h - r, w - d, r);
            // Angles run counter-clockwise from the right, so the quarter from 90 is the top left
            // corner. The order of the seven fills matters, since depths and indices are compared
            // as well.
            Screen.FillArc(x, y, d, d, 90, 90);
            Screen.FillArc(x + w - d, y, d, d, 0, 90);
            Screen.FillArc(x + w - d, y + h - d, d, d, 270, 90);
            Screen.FillArc(x, y + h - d, d, d, 180, 90);
            Screen.SetColor(Graphics.NAVY);
        });
        var box = Drawn((x, y, w, h, d) => Screen.FillRoundBox(x, y, w, h, d, Graphics.LIME));

        // Three boxes of seven shapes.
        Assert.Equal(21, box.Shapes);
        Assert.Equal(fills.Shapes, box.Shapes);
        Assert.Equal(fills.Mesh, box.Mesh);
        Assert.Equal(fills.Commands, box.Commands);
        // A batched box must reach the engine later, with its layer, so triangle draws appear here
        // in the immediate setting alone.
        Assert.Equal(setting == BoxSetting.Immediate, box.Commands.Any(c => c.Kind == RenderCommandKind.Triangles));
        Assert.Equal(Graphics.NAVY, Screen.GetColor());
    }

    /// <summary>A sector drawn again after many others, its kept rim long replaced, has the vertices it had the first time.</summary>
    [Fact]
    public void ASectorDrawnAgainAfterManyOthersKeepsItsVertices()
    {
        Screen.glRender_ = true;
        MeshManager layer = Screen.GetCurrentMeshManager();
        layer.BeginMesh();
        Screen.FillArc(3, 4, 30, 20, 15, 200);
        List<long> first = MeshBits();
        // Twenty sectors of other sizes, enough to push out whatever was kept for the first one.
        for (int size = 1; size <= 20; size++)
        {
            Screen.FillArc(0, 0, size, size, 0, 90);
        }

        // Clears the layer, so the second reading holds the repeated sector alone, as the first
        // did.
        layer.BeginMesh();
        Screen.FillArc(3, 4, 30, 20, 15, 200);
        Assert.Equal(first, MeshBits());
    }

    [Fact]
    public void TwoPassModesRecordEachShapeTwiceWithItsOwnDepthStep()
    {
        Screen.glRender_ = true;
        MeshManager layer = Screen.GetCurrentMeshManager();
        layer.BeginMesh();
        Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
        float depth = layer.CurrentDepth;
        Screen.FillRect(0, 0, 10, 10);
        // The two passes use different materials and so fill a builder each, both with the
        // rectangle's four vertices.
        Assert.Equal(2, layer.Builders.Count);
        Assert.All(layer.Builders, b => Assert.Equal(4, b.Value.GetVertexCount()));
        // Depth falls as shapes are added.
        Assert.True(layer.CurrentDepth < depth);
    }

    [Fact]
    public void ImmediateLineGraphsDrawTheirJoints()
    {
        Device.ClearCommands();
        Screen.BeginLineGraph();
        Screen.DrawLine(0, 0, 10, 0, 4);
        Screen.DrawLine(10, 0, 10, 10, 4);
        Screen.DrawLine(30, 30, 40, 40, 4);
        Screen.EndLineGraph();
        // The first line alone, the second with its joint triangle, the third not touching the second: alone.
        Assert.Equal([6, 6, 3, 6], Shown().Select(c => c.Vertices!.Length));
        // Ending the graph forgets the last line's corners, so a later line cannot be joined to
        // this one.
        Assert.Null(Screen.GetLastLinePoints());
    }

    [Fact]
    public void BatchedLineGraphsDrawNoJoints()
    {
        Screen.glRender_ = true;
        Screen.GetCurrentMeshManager().BeginMesh();
        Screen.BeginLineGraph();
        Screen.DrawLine(0, 0, 10, 0, 4);
        Screen.DrawLine(10, 0, 10, 10, 4);
        // Four vertices for each of the two lines; a joint would add to the eight.
        Assert.Equal(8, BatchBuilder().GetVertexCount());
    }

    [Fact]
    public void ColourOverloadsRestoreTheColour()
    {
        Screen.SetColor(Graphics.NAVY);
        Device.ClearCommands();
        Screen.FillRect(0, 0, 1, 1, Graphics.RED);
        Screen.FillTriangle(0, 0, 1, 0, 0, 1, Graphics.LIME);
        Assert.Equal(Graphics.NAVY, Screen.GetColor());
        Assert.Equal([Color32.Red, new Color32(0, 255, 0, 255)], Shown().Select(c => c.Vertices![0].Color));
    }

    [Fact]
    public void VertexColoursReachTheEngineRounded()
    {
        Device.ClearCommands();
        Screen.SetRenderMode(Graphics.OP_REPL, 128, 0);
        Screen.FillRect(0, 0, 1, 1, Graphics.WHITE);
        // 255 × 128 / 255 = 128 exactly; a truncation of the float product would give 127.
        Assert.Equal(new Color32(128, 128, 128, 255), Assert.Single(Shown()).Vertices![0].Color);
    }

    [Fact]
    public void ANaNPositionFailsWithTheArgumentErrorAndLeavesTheStateAsItWas()
    {
        // A mode with two passes is chosen so that the failing fill happens while a pass may have
        // changed the ratios; the last assertion checks that they are back.
        Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
        Assert.Throws<ArgumentException>(() => Screen.FillRect(float.NaN, 0, 1, 1));
        Assert.Throws<ArgumentException>(() => Screen.SetOrigin(float.NaN, 1));
        Assert.Throws<ArgumentException>(() => Screen.Scale(float.NaN));
        // The refused calls leave the origin at 0 and the scale at 100.
        Assert.Equal((0f, 100f), (Screen.GetOriginFX(), Screen.GetScale()));
        Assert.Equal((Graphics.OP_ADD, 100, 200), (Screen.GetRenderModeOperator(), Screen.GetRenderModeSrcRatio(),
            Screen.GetRenderModeDstRatio()));
    }

    [Fact]
    public void NegativeSizesMirror()
    {
        Device.ClearCommands();
        Screen.FillRect(10, 10, -5, -5);
        // The rectangle extends back from its point: 10 - 5 = 5 on both axes.
        Assert.Equal((5f, 5f, 10f, 10f), Bounds(Assert.Single(Shown()).Vertices!, ScreenHeight));
    }

    [Fact]
    public void NothingIsDrawnUnderAnAdditionWithoutSource()
    {
        Device.ClearCommands();
        // Adding nothing to an unchanged target plans no pass at all, so the fill sends no visible
        // draw.
        Screen.SetRenderMode(Graphics.OP_ADD, 0, 255);
        Screen.FillRect(0, 0, 10, 10);
        Assert.Empty(Shown());
    }
}
