/*
 * Exercises the collection of vertices and indices into groups, their conversion to engine meshes,
 * and the removal of recorded shapes. The constructor opens the screen's current mesh layer and
 * takes one builder from it, and the helpers add shapes to that builder. A shape begins with
 * ReadyAddition, which settles its group and depth, followed by its vertices and then its indices.
 * Records opened on the screen note what is added meanwhile, so that a range can be deleted later.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Meshes;

[Collection(FrameworkGlobals.Name)]
public sealed class MeshBuilderTests : MeshTest
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    /// <summary>
    /// BeginMesh comes before the builder is fetched and used, so the tests start from a fresh
    /// depth of 1498976 and an empty group.
    /// </summary>
    public MeshBuilderTests()
    {
        Screen.glRender_ = true;
        Layer = Screen.GetCurrentMeshManager();
        Layer.BeginMesh();
        Builder = Layer.GetMeshBuilder(MaterialManager.GetInstance().GetMaterial(Screen, null, null, false));
    }

    private MeshManager Layer { get; }

    private MeshBuilder Builder { get; }

    /// <summary>
    /// Reads the current group anew at each use, because adding a shape may open another group and
    /// leave an earlier reference pointing at the full one.
    /// </summary>
    private MeshBuilder.Group Group => Builder.GetLayer().Current;

    /// <summary>
    /// Adds three vertices, then the indices that refer to those last three. ReadyAddition must
    /// come first, since it alone may change the group or step the depth.
    /// </summary>
    private void Triangle(MeshBuilder b, float z = 0)
    {
        b.ReadyAddition();
        b.AddVertex(0, 0, z, Red);
        b.AddVertex(1, 0, z, Red);
        b.AddVertex(1, 1, z, Red);
        b.AddTriangleIndicies();
    }

    /// <summary>
    /// Adds the whole count as one shape without indices: ReadyAddition is called once, so the
    /// group limit is tested only before the first vertex.
    /// </summary>
    private void Vertices(int count)
    {
        Builder.ReadyAddition();
        for (int i = 0; i < count; i++)
        {
            Builder.AddVertex(i, 0, 0, Red);
        }
    }

    /// <summary>
    /// A group counts as full at 60000 vertices or 55000 indices, whichever comes first. The test
    /// is made before the shape, so 59999 vertices still accept a triangle and end at 60002, while
    /// 60000 send it to a second group.
    /// </summary>
    [Theory]
    [InlineData(59999, 0, false)]
    [InlineData(60000, 0, true)]
    [InlineData(3, 54999, false)]
    [InlineData(3, 55000, true)]
    public void AShapeOpensANewGroupOnlyWhenTheGroupIsFull(int vertices, int indices, bool opens)
    {
        Vertices(vertices);
        Builder.AddIndicies(new int[indices], indices);

        Triangle(Builder);

        MeshBuilder.Layer layer = Builder.GetLayer();
        Assert.Equal(opens ? 2 : 1, layer.groups.Count);
        Assert.Equal(opens ? 3 : vertices + 3, layer.Current.vertexCount);
    }

    [Fact]
    public void AShapeStartedBelowTheLimitStaysWholeInItsGroup()
    {
        // The second shape starts at 59999, just below the limit, and runs on to 60009 in the same
        // group. Splitting it would leave indices pointing across groups. Only the triangle after
        // it finds the group full.
        Vertices(59999);
        Vertices(10);
        Assert.Single(Builder.GetLayer().groups);
        Assert.Equal(60009, Group.vertexCount);
        Triangle(Builder);
        Assert.Equal(2, Builder.GetLayer().groups.Count);
    }

    /// <summary>
    /// Depth falls by 107.52 at each shape, and smaller is nearer. The expected values are computed
    /// in float with the same order of subtraction, as rounding at this size would make a regrouped
    /// sum differ.
    /// </summary>
    [Fact]
    public void ScreenShapesStepNearerInFloat()
    {
        Triangle(Builder);
        Triangle(Builder);
        Assert.Equal(1498976f - 107.52f, Group.verticies[0].Z);
        Assert.Equal(1498976f - 107.52f - 107.52f, Group.verticies[3].Z);
        // A vertex's own z is scaled by 1024 and added to the shape's depth, so z = 2 lies 2048
        // behind it.
        Assert.Equal(1498976f - 107.52f + (1024f * 2f), AddPointAt(2f));

        // SetDepth restarts the stepping: the next shape is one step from 749900, however many
        // were added before.
        Layer.SetDepth(100, false);
        Triangle(Builder);
        Assert.Equal(750000f - 100f - 107.52f, Group.verticies[Group.vertexCount - 1].Z);
    }

    private float AddPointAt(float z)
    {
        // Reopening the layer empties the group and returns the depth to its start, so the added
        // point is vertex 0 and has taken one step only.
        Layer.BeginMesh();
        Builder.ReadyAddition();
        Builder.AddVertex(0, 0, z, Red);
        return Group.verticies[0].Z;
    }

    [Fact]
    public void WithoutDepthStepsShapesShareTheirDepth()
    {
        // The switch is static and so applies to builders in general, not only to this one. With
        // it off, ReadyAddition leaves the depth alone.
        MeshBuilder.DepthStepEnable = false;
        Triangle(Builder);
        Triangle(Builder);
        Assert.Equal(1498976f, Group.verticies[0].Z);
        Assert.Equal(1498976f, Group.verticies[5].Z);
    }

    /// <summary>
    /// With an untinted material the group stores no colours at all, which saves the array, and
    /// white is filled in at conversion. The red passed in must vanish without an error.
    /// </summary>
    [Fact]
    public void AColourLessBuilderIgnoresColoursAndSendsWhite()
    {
        Image image = ImageOf(Image.ALPHATYPE_OPAQUE);
        Material untinted = MaterialManager.GetInstance().GetMaterial(Screen, image, null, false);
        Assert.True(untinted.UntiColor);
        MeshBuilder b = Layer.GetMeshBuilder(untinted);
        Assert.False(b.HasVertexColor());
        Triangle(b);
        b.AddQuad([Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY], 0, 0, 1, 1, Red);
        MeshBuilder.Group g = b.GetLayer().Current;
        Assert.Empty(g.colors);

        IMesh mesh = MeshBuilder.ConvertMesh(g)!;
        Assert.All(mesh.Vertices.ToArray(), v => Assert.Equal(Color32.White, v.Color));
        // The quad's indices start at 3 because the triangle already holds vertices 0 to 2.
        Assert.Equal([0, 1, 2, 3, 4, 5, 3, 5, 6], mesh.Indices.ToArray());
    }

    [Fact]
    public void QuadsTakeTheirCornersAndTextureCoordinatesInOrder()
    {
        // The last four numbers are a texture origin and size, not two corners: 0.25 + 0.5 gives u
        // = 0.75 and 0.5 + 0.25 gives v = 0.75. The first corner (10, 20) takes the larger v.
        Builder.AddQuad(10, 20, 30, 5, 0.25f, 0.5f, 0.5f, 0.25f, Red);
        Assert.Equal(new Vector3(10, 20, 1498976f - 107.52f), Group.verticies[0]);
        Assert.Equal(new Vector3(30, 5, 1498976f - 107.52f), Group.verticies[2]);
        Assert.Equal(
            [new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f), new Vector2(0.75f, 0.5f), new Vector2(0.25f, 0.5f)],
            Group.texcoords[..4]);
        Assert.Equal([0, 1, 2, 0, 2, 3], Group.indicies[..6]);
    }

    /// <summary>
    /// A count of zero overrides the array's length, so no index is stored, but the open record
    /// still gains the entry start 0, count 0. Ending a record closes it, hence null the second
    /// time.
    /// </summary>
    [Fact]
    public void AnEmptyIndexListStillNotifiesTheOpenRecord()
    {
        MeshRecord record = Screen.BeginMeshRecord();
        Builder.ReadyAddition();
        Builder.AddIndicies([1, 2, 3], 0);
        Assert.Same(record, Screen.EndMeshRecord());
        Assert.Equal(0, Group.indexCount);
        Assert.Equal([0, 0], Assert.Single(record.Indicies!));
        Assert.Null(Screen.EndMeshRecord());
    }

    /// <summary>
    /// Reset sets the counts to zero and keeps the arrays, so refilling to the same size needs no
    /// new allocation.
    /// </summary>
    [Fact]
    public void ResetEmptiesButKeepsCapacity()
    {
        Vertices(100);
        Builder.AddIndicies(new int[30]);
        int capacity = Group.verticies.Length;
        Builder.Reset();
        Assert.Equal((0, 0), (Builder.GetTriangleCount(), Builder.GetVertexCount()));
        Assert.Equal(capacity, Group.verticies.Length);
    }

    [Fact]
    public void ArraysGrowByHalfTheirUseAndWhatIsNeeded()
    {
        Vertices(10);
        // 1, 2, 4, 7, 11: each growth adds what is needed and half the use.
        Assert.Equal(11, Group.verticies.Length);
        // Six indices leave room for twelve. The first quad fills that exactly, so only the second
        // one makes the array grow, to 30.
        Builder.AddIndicies(new int[6]);
        Assert.Equal(12, Group.indicies.Length);
        Builder.AddQuadIndicies();
        Builder.AddQuadIndicies();
        Assert.Equal(12 + 6 + 6 + 6, Group.indicies.Length);
    }

    [Fact]
    public void ConversionOfEmptyOrUnknownLayersGivesEmptyOrNothing()
    {
        Assert.Empty(Builder.ConvertMesh(0)!.Indices.ToArray());
        Assert.Null(Builder.ConvertMesh(7));
        Assert.Null(Builder.GetMesh(7));
        // The cast picks the group overload; a bare null would be ambiguous with the one that
        // takes a layer.
        Assert.Null(MeshBuilder.ConvertMesh((MeshBuilder.Group?)null));
    }

    /// <summary>
    /// Adding an index does no range check, and EndMesh lets it through too. The error appears at
    /// conversion or drawing, with the index and the vertex count in its message.
    /// </summary>
    [Fact]
    public void AnIndexPastTheGroupFailsAtConversionAndDrawing()
    {
        Triangle(Builder);
        Builder.AddIndex(7);
        Builder.AddIndex(0);
        Builder.AddIndex(1);
        var failure = Assert.Throws<InvalidOperationException>(() => MeshBuilder.ConvertMesh(Group));
        Assert.Contains("mesh index 7", failure.Message, StringComparison.Ordinal);
        Assert.Contains("vertex count 3", failure.Message, StringComparison.Ordinal);

        Layer.EndMesh();
        failure = Assert.Throws<InvalidOperationException>(() => Layer.RenderMeshGL(Matrix4x4.Identity));
        Assert.Contains("mesh index 7", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Dispose empties the layer but keeps the layer object in the list, so counts can still be
    /// asked for.
    /// </summary>
    [Fact]
    public void ADisposedBuilderKeepsItsLayersWithoutMeshes()
    {
        Triangle(Builder);
        Assert.False(Builder.IsDisposed);
        Builder.Dispose();
        Assert.True(Builder.IsDisposed);
        Assert.Single(Builder.Layers);
        Assert.Equal(0, Builder.GetVertexCount());
    }

    /// <summary>
    /// Deleting only marks the middle triangle's three entries; EndAlterRender does the compaction.
    /// Marking twice must not count twice, so both cases expect 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RemovalCompactsAndMovesRecordStarts(int deletes)
    {
        Triangle(Builder);
        MeshRecord middle = Screen.BeginMeshRecord();
        Triangle(Builder);
        Screen.EndMeshRecord();
        MeshRecord last = Screen.BeginMeshRecord();
        Triangle(Builder);
        Builder.ReadyAddition();
        Builder.AddVertex(5, 5, 0, Red);
        Builder.AddVertex(6, 5, 0, Red);
        Builder.AddVertex(6, 6, 0, Red);
        Builder.AddTriangleIndicies();
        Screen.EndMeshRecord();
        // These are the x values of the last triangle, at vertices 9 to 11 now and at 6 to 8 once
        // three vertices before them are gone.
        float[] xs = [.. Group.verticies[9..12].Select(v => v.X)];

        for (int i = 0; i < deletes; i++)
        {
            Assert.True(middle.Delete());
        }

        Assert.True(Layer.AlterStaticMesh);
        Assert.Equal(3, Group.MarkedCount);
        Layer.EndAlterRender();

        Assert.False(Layer.AlterStaticMesh);
        Assert.Equal((9, 9), (Group.vertexCount, Group.indexCount));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], Group.indicies[..9]);
        Assert.Equal(xs, Group.verticies[6..9].Select(v => v.X));
        // The record's entries are start and count pairs. They were [6, 3] and [9, 3], and both
        // starts move back by three, so the record can still delete the right range.
        Assert.Equal([[3, 3], [6, 3]], last.Indicies!);
        Assert.Equal(0, Group.MarkedCount);
    }

    [Fact]
    public void ADisposedRecordDeletesNothing()
    {
        MeshRecord record = Screen.BeginMeshRecord();
        Triangle(Builder);
        Screen.EndMeshRecord();
        record.Dispose();
        Assert.False(record.Delete());
        Assert.Equal(0, Group.MarkedCount);
    }

    /// <summary>
    /// Combining appends the second record's entries to the first and returns the first. The entry
    /// arrays are shared, not copied, so a start moved through one record shows in the other.
    /// </summary>
    [Fact]
    public void RecordsCombine()
    {
        Assert.Null(MeshRecord.Combine(null, null));
        var a = new MeshRecord();
        var b = new MeshRecord();
        b.Add(Group, 3, 6);
        Assert.Same(b, MeshRecord.Combine(null, b));
        Assert.Same(a, MeshRecord.Combine(a, b));
        Assert.Same(b.Indicies![0], Assert.Single(a.Indicies!));
    }
}
