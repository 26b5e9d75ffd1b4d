/*
 * Follows a mesh layer through a frame: BeginMesh empties its builders, shapes are added through
 * GetMeshBuilder, EndMesh sorts what was filled into LayerMeshes, and a render call replays that
 * list on the headless device. The tests read the result either from the sorted list or from the
 * commands the device recorded. Others cover the life of builders, which go when idle, when their
 * image is disposed or at Clear, and the mapping of depth values. The material cache and the
 * screen context are shared by the steps of a test.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;
using SB = DuvizUrurary.Graphics.ShaderBuilder;

namespace Framework.Tests.Meshes;

[Collection(FrameworkGlobals.Name)]
public sealed class MeshManagerTests : MeshTest
{
    private static readonly Vector4 Half = new(1, 1, 1, 0.5f);

    private readonly MaterialManager cache_ = MaterialManager.GetInstance();

    /// <summary>
    /// Opens the layer once for the tests, so one that adds quads straight away needs no BeginMesh
    /// of its own, only an EndMesh before drawing.
    /// </summary>
    public MeshManagerTests()
    {
        Screen.glRender_ = true;
        Layer = Screen.GetCurrentMeshManager();
        Layer.BeginMesh();
    }

    private MeshManager Layer { get; }

    /// <summary>
    /// The queue offset is read from the screen while the material is requested, so it is set just
    /// for that call and put back to 0; otherwise later requests would inherit it. The alpha goes
    /// in through the colour array, where a half value selects a translucent shader variant.
    /// </summary>
    private Material MaterialAt(int queue, float alpha = 1f, Image? image = null)
    {
        Screen.renderQueue_ = queue;
        Material m = cache_.GetMaterial(Screen, image, [new Vector4(1, 1, 1, alpha)], false);
        Screen.renderQueue_ = 0;
        return m;
    }

    /// <summary>
    /// Fetches the builder at each call, as production drawing would, so the layer's current depth
    /// layer and material decide where the quad lands. The quad is ten units wide, with its first
    /// corner at y = 10 and its opposite one at y = 0.
    /// </summary>
    private static void Quad(MeshManager layer, Material m, float x = 0, Vector4? color = null) =>
        layer.GetMeshBuilder(m).AddQuad(x, 10, x + 10, 0, 0, 0, 1, 1, color ?? Vector4.One);

    /// <summary>
    /// Builders with equal queues come out in reverse order of creation: a was made before b, but b
    /// is drawn first. The material with offset 500 has a higher queue and stays last, although its
    /// builder was made between the two.
    /// </summary>
    [Fact]
    public void OfEqualQueuesTheLaterBuilderIsDrawnFirst()
    {
        Material a = MaterialAt(0);
        Material b = MaterialAt(0, 1f, ImageOf(-1));
        Material late = MaterialAt(500);
        Quad(Layer, a);
        Quad(Layer, late);
        Quad(Layer, b);
        Layer.EndMesh();
        // Only the first LayerMeshCount entries belong to the frame just ended, so the list is cut
        // there before comparing.
        Assert.Equal([b, a, late], Layer.LayerMeshes.Take(Layer.LayerMeshCount).Select(l => l.Material));
    }

    /// <summary>
    /// The opaque quad is added first but on depth layer 1, so it must be drawn after the
    /// translucent one on layer 0. A depth layer adds 100000 to the queue, which outweighs the
    /// ordinary material queues: the opaque entry has 100000 + 1000.
    /// </summary>
    [Fact]
    public void DepthLayersSortAfterTheQueueWithADepthClearBetween()
    {
        Material translucent = MaterialAt(0, 0.5f);
        Material opaque = MaterialAt(0);
        Layer.CurrentDepthLayer = 1;
        Quad(Layer, opaque);
        Layer.CurrentDepthLayer = 0;
        Quad(Layer, translucent);
        Layer.EndMesh();
        Assert.Equal([translucent, opaque], Layer.LayerMeshes.Take(2).Select(l => l.Material));
        Assert.Equal(100000 + 1000, Layer.LayerMeshes[1].Queue);

        // Clearing the record first leaves only the commands of this one render to compare. The
        // middle draw clears depth alone, so the upper layer is not hidden by depths the lower one
        // wrote, while its colours remain.
        Device.ClearCommands();
        Layer.RenderMeshGL(Matrix4x4.Identity);
        // Variants of one stage text share a program, so the draws are told apart by their pass state.
        Assert.Equal(
            [SB.PassStateOf(SB.NAMEBIT_TRANSPARENT), SB.PassStateOf(SB.NAMEBIT_CLEAR_DEPTH), SB.PassStateOf(0)],
            Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles).Select(c => c.State));
    }

    /// <summary>
    /// The counterpart of the test above: with both quads on one depth layer, the opaque one goes
    /// first even though it was added second.
    /// </summary>
    [Fact]
    public void OneDepthLayerKeepsTheBuilderOrder()
    {
        Material translucent = MaterialAt(0, 0.5f);
        Material opaque = MaterialAt(0);
        Quad(Layer, translucent);
        Quad(Layer, opaque);
        Layer.EndMesh();
        Assert.Equal([opaque, translucent], Layer.LayerMeshes.Take(2).Select(l => l.Material));
    }

    /// <summary>
    /// An empty EndMesh counts towards removal only while MainWindowOnTop returns true. The
    /// delegate reads the local variable, so changing that variable mid-test switches the counting
    /// off and on.
    /// </summary>
    [Fact]
    public void AnIdleBuilderGoesAtIts100thEmptyEndWithAMainWindowOnTop()
    {
        bool mainWindow = true;
        MeshManager.MainWindowOnTop = () => mainWindow;
        Material m = MaterialAt(0);
        MeshBuilder builder = Layer.GetMeshBuilder(m);
        for (int i = 0; i < 99; i++)
        {
            Layer.BeginMesh();
            Layer.EndMesh();
        }

        // Ten more empty frames without the main window must leave the count at 99. One further
        // counted frame then makes it 100, which disposes the builder and takes it out of the
        // list.
        mainWindow = false;
        for (int i = 0; i < 10; i++)
        {
            Layer.BeginMesh();
            Layer.EndMesh();
        }

        // Looking the builder up does not reset its idle count; the next assert still finds 99.
        Assert.Same(builder, Layer.GetMeshBuilder(m));
        Assert.Equal(99, builder.emptyFrames);
        mainWindow = true;
        Layer.BeginMesh();
        Layer.EndMesh();
        Assert.True(builder.IsDisposed);
        Assert.Empty(Layer.Builders);
    }

    /// <summary>
    /// The rectangle's four numbers act as the two corners, x from 2 to 12 and y from 30 to 20.
    /// Both overloads must agree on which corner comes first, or images would be flipped.
    /// </summary>
    [Fact]
    public void AQuadOverARectangleIsTheQuadOfItsEdges()
    {
        Material m = MaterialAt(0);
        MeshBuilder builder = Layer.GetMeshBuilder(m);
        builder.AddQuad(new RectangleF(2, 30, 12, 20), 0, 0, 1, 1);
        builder.AddQuad(2, 30, 12, 20, 0, 0, 1, 1, Vector4.One);
        IMesh mesh = MeshBuilder.ConvertMesh(builder.GetLayer())!;
        // Each shape has a depth of its own; the corners and texture coordinates are the same.
        static (float, float, float, float) Corner(Vertex v) => (v.X, v.Y, v.U, v.V);
        Assert.Equal(mesh.Vertices[..4].ToArray().Select(Corner), mesh.Vertices[4..8].ToArray().Select(Corner));
    }

    [Fact]
    public void ADrawnFrameResetsTheIdleCount()
    {
        MeshManager.MainWindowOnTop = () => true;
        Material m = MaterialAt(0);
        MeshBuilder builder = Layer.GetMeshBuilder(m);
        // This empty end raises the idle count first, so the zero asserted below comes from the
        // drawn frame and not from a count that never moved.
        Layer.EndMesh();
        Layer.BeginMesh();
        Quad(Layer, m);
        Layer.EndMesh();
        Assert.Equal(0, builder.emptyFrames);
    }

    /// <summary>
    /// An emptied builder stays with the layer for reuse but gets no entry in the sorted list, so
    /// last frame's shapes are not drawn again.
    /// </summary>
    [Fact]
    public void ABuilderEmptiedAtBeginAndNotDrawnHasNoLayerMesh()
    {
        Material m = MaterialAt(0);
        Quad(Layer, m);
        Layer.EndMesh();
        Assert.Equal(1, Layer.LayerMeshCount);
        Layer.BeginMesh();
        Layer.EndMesh();
        Assert.Equal(0, Layer.LayerMeshCount);
    }

    /// <summary>
    /// Depth 0 lies at 750000 and a greater depth value moves nearer, so 100 gives 749900. The back
    /// flag adds another 750000, which puts depth 0 at 1500000.
    /// </summary>
    [Theory]
    [InlineData(0, false, 750000f)]
    [InlineData(0, true, 1500000f)]
    [InlineData(100, false, 749900f)]
    public void DepthsMapFromTheMiddle(int depth, bool back, float current)
    {
        Layer.SetDepth(depth, back);
        Assert.Equal(current, Layer.CurrentDepth);
    }

    /// <summary>
    /// Before a depth has been set, the front is the layer's starting depth. Afterwards it is the
    /// smallest depth used: the calls give 749000, 751000, 745000 and 752000, so the front is
    /// 745000 although the last call moved farther back.
    /// </summary>
    [Fact]
    public void TheFrontDepthIsTheNearestLeftBehindAndNeverFarther()
    {
        Layer.SetDepthFront();
        Assert.Equal(1498976f, Layer.CurrentDepth);
        Layer.SetDepth(1000, false);
        Layer.SetDepth(-1000, false);
        Layer.SetDepth(5000, false);
        Layer.SetDepth(-2000, false);
        Layer.SetDepthFront();
        Assert.Equal(745000f, Layer.CurrentDepth);
    }

    /// <summary>
    /// Clear has to reach both kinds of builder: one that BeginMesh emptied and one that holds
    /// shapes. Asking for the same material later then builds a new one instead of returning the
    /// disposed object.
    /// </summary>
    [Fact]
    public void ClearDisposesFullAndEmptiedBuildersAndForgetsAll()
    {
        Material emptiedMaterial = MaterialAt(0);
        Quad(Layer, emptiedMaterial);
        MeshBuilder emptied = Layer.GetMeshBuilder(emptiedMaterial);
        Layer.EndMesh();
        Layer.BeginMesh();
        Material drawn = MaterialAt(3);
        Quad(Layer, drawn);
        MeshBuilder full = Layer.GetMeshBuilder(drawn);
        Assert.Equal(0, emptied.GetTriangleCount());
        Layer.Clear();
        Assert.True(emptied.IsDisposed);
        Assert.True(full.IsDisposed);
        Assert.Empty(Layer.Builders);
        Assert.NotSame(full, Layer.GetMeshBuilder(drawn));
    }

    /// <summary>
    /// Counts engine meshes on the device itself, so a mesh dropped from the lists without being
    /// disposed would show. The starting count is taken first because only the difference belongs
    /// to this layer.
    /// </summary>
    [Fact]
    public void AfterClearNoEngineMeshOfItsBuildersStaysAlive()
    {
        int before = Device.LiveMeshes;
        Material emptiedMaterial = MaterialAt(0);
        Material drawn = MaterialAt(3);
        Quad(Layer, emptiedMaterial);
        Quad(Layer, drawn);
        Layer.CurrentDepthLayer = 1;
        Quad(Layer, emptiedMaterial);
        Layer.CurrentDepthLayer = 0;
        Layer.EndMesh();
        Layer.BeginMesh();
        Quad(Layer, drawn);
        // This builder never receives a shape, so Clear is tested on an unused one as well.
        Layer.GetMeshBuilder(MaterialAt(5));
        // Three is the least expected: one mesh for each material on depth layer 0 and one for the
        // first material on depth layer 1.
        Assert.True(Device.LiveMeshes >= before + 3);
        Layer.Clear();
        Assert.Equal(before, Device.LiveMeshes);
    }

    /// <summary>
    /// CheckBrokenMesh reports the disposed image but removes nothing; the builder and its sorted
    /// entry go at the next BeginMesh.
    /// </summary>
    [Fact]
    public void ABuilderOfADisposedImageGoesAtTheNextBegin()
    {
        Image image = ImageOf(Image.ALPHATYPE_TRANSPARENT);
        Material m = MaterialAt(0, 1f, image);
        Quad(Layer, m);
        Layer.EndMesh();
        image.Dispose();
        Assert.True(Layer.CheckBrokenMesh());
        Layer.BeginMesh();
        Assert.False(Layer.CheckBrokenMesh());
        Assert.Empty(Layer.Builders);
        Assert.Equal(0, Layer.LayerMeshCount);
    }

    /// <summary>
    /// On the screen, groups are replayed as triangles with converted vertices, not as uploaded
    /// meshes. The red given to the untinted quad arrives as white, and the tinted quad keeps its
    /// half alpha, where 0.5 * 255 = 127.5 rounds to 128.
    /// </summary>
    [Fact]
    public void ScreenGroupsReplayAsTrianglesInThePixelMatrix()
    {
        Image opaque = ImageOf(Image.ALPHATYPE_OPAQUE);
        Material untinted = MaterialAt(0, 1f, opaque);
        Material tinted = MaterialAt(0, 0.5f);
        Quad(Layer, untinted, 0, new Vector4(1, 0, 0, 1));
        Quad(Layer, tinted, 20, Half);
        Layer.EndMesh();

        Device.ClearCommands();
        Layer.RenderMeshGL(Matrix4x4.Identity);

        RenderCommand[] draws = [.. Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles)];
        Assert.Equal(2, draws.Length);
        Assert.Equal(SB.PassStateOf(SB.NAMEBIT_TRANSPARENT), draws[1].State);
        Assert.Equal(ImmediateRenderer.PixelMatrix(ScreenWidth, ScreenHeight), draws[0].Projection);
        Assert.All(draws[0].Vertices!, v => Assert.Equal(Color32.White, v.Color));
        Assert.All(draws[1].Vertices!, v => Assert.Equal(new Color32(255, 255, 255, 128), v.Color));
        // Layer depth is scaled into the pixel matrix's range: 1500000 would map to -99.9, and the
        // first shape, one step nearer than 1498976, falls just short of it.
        Assert.Equal((1498976f - 107.52f) * -99.9f / 1500000f, draws[0].Vertices![0].Z);
        Assert.Equal(SB.PassStateOf(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_OPAQUE), draws[0].State);
        Assert.Equal(0, untinted.NotAccessFrame);
        // The pixel projection must hold only during the replay; left in place, it would distort
        // what is drawn next.
        Assert.NotEqual(ImmediateRenderer.PixelMatrix(ScreenWidth, ScreenHeight), Device.Projection);
    }

    /// <summary>
    /// An offscreen layer uploads its groups and issues mesh draws. Two quads of one material share
    /// a group and so make one draw of 12 indices, the second quad's starting at 4. The given
    /// matrix is passed on as the model matrix, and the vertices stay unmoved.
    /// </summary>
    [Fact]
    public void OffscreenGroupsAreUploadedAndDrawnAsMeshes()
    {
        var offscreen = new MeshManager(Screen, offscreen: true, dynamic: true);
        offscreen.BeginMesh();
        Material m = MaterialAt(0);
        Quad(offscreen, m);
        Quad(offscreen, m, 20);
        offscreen.EndMesh();
        Matrix4x4 place = Matrix4x4.CreateTranslation(5, 6, 0);

        Device.ClearCommands();
        offscreen.RenderMesh(place);

        RenderCommand draw = Assert.Single(Device.Commands, c => c.Kind == RenderCommandKind.Mesh);
        Assert.Equal((12, place), (draw.IndexCount, draw.Model));
        Assert.Equal(SB.PassStateOf(0), draw.State);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], draw.Indices!);
    }

    /// <summary>
    /// Measures a full frame of begin, 201 quads on two materials and two depth layers, end and
    /// render. Recording is turned off because storing commands would itself allocate, and the
    /// materials are fetched outside the frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASteadyFrameAllocatesNothing(bool offscreen)
    {
        Device.Recording = false;
        MeshManager layer = offscreen ? new MeshManager(Screen, offscreen: true, dynamic: true) : Layer;
        Material a = MaterialAt(0);
        Material b = MaterialAt(0, 0.5f);
        void Frame()
        {
            layer.BeginMesh();
            for (int i = 0; i < 200; i++)
            {
                Quad(layer, i % 2 == 0 ? a : b, i);
            }

            layer.CurrentDepthLayer = 1;
            Quad(layer, a);
            layer.EndMesh();
            layer.RenderMesh(Matrix4x4.Identity);
        }

        // Two unmeasured frames let the arrays and meshes reach their working size, so the
        // measured ones only reuse them.
        Frame();
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Selecting index 3 creates that layer alone and leaves index 2 null, so callers of
    /// GetMeshManager must expect gaps. The starting depth of 1498976 shows that the new layer has
    /// been begun without a call from the test.
    /// </summary>
    [Fact]
    public void AFurtherMeshLayerIsMadeLikeLayerZeroAndBegun()
    {
        Screen.SetCurrentMeshManager(3);
        MeshManager third = Screen.GetCurrentMeshManager();
        Assert.NotSame(Layer, third);
        Assert.Null(Screen.GetMeshManager(2));
        Assert.Same(third, Screen.GetMeshManager(3));
        Assert.Equal(1498976f, third.CurrentDepth);
        Assert.False(third.HasOffscreen);
        Screen.SetCurrentMeshManager(0);
        Assert.Same(Layer, Screen.GetCurrentMeshManager());
    }

    /// <summary>
    /// The small scale is used only offscreen with 24 depth bits; screen layers and 16 bits keep
    /// the large one. The step is 0.105 of the scale in both cases: 1024 * 0.105 = 107.52 and 1.5 *
    /// 0.105 = 0.1575.
    /// </summary>
    [Theory]
    [InlineData(false, 24, 1024f, 107.52f)]
    [InlineData(true, 16, 1024f, 107.52f)]
    [InlineData(true, 24, 1.5f, 0.1575f)]
    public void DepthStepsFollowTheTargetAndItsDepthBits(bool offscreen, int bits, float scale, float step)
    {
        // Set before the layer is made, so that the layer and its builder are created with this
        // depth size.
        Graphics.DepthBits = bits;
        var layer = new MeshManager(Screen, offscreen, dynamic: true);
        MeshBuilder b = layer.GetMeshBuilder(MaterialAt(0));
        Assert.Equal((scale, step), (b.DEPTH_SCALE, b.DEPTH_STEP));
    }

    /// <summary>
    /// The scale applies to the depth value and not to the middle: 750000 - 100 * 0.5 = 749950. The
    /// back stays at 1500000, and a screen layer made with 24 depth bits ignores the scale.
    /// </summary>
    [Fact]
    public void LowDepthScalingShrinksDepthsButKeepsTheBackWhereItWas()
    {
        MeshManager.LowDepthScale = 0.5f;
        Layer.SetDepth(100, false);
        Assert.Equal(749950f, Layer.CurrentDepth);
        Layer.SetDepth(0, true);
        Assert.Equal(1500000f, Layer.CurrentDepth);

        Graphics.DepthBits = 24;
        var deep = new MeshManager(Screen, offscreen: false, dynamic: true);
        deep.SetDepth(100, false);
        Assert.Equal(749900f, deep.CurrentDepth);
        Graphics.DepthBits = 0;
        // Offscreen layers scale only when asked to. The back is then divided by the scale,
        // -750000 / 0.5 = -1500000, so that scaling it down again lands on the same place.
        Assert.Equal(-750000, new MeshManager(Screen, offscreen: true, dynamic: true).GetDepthBack());
        Assert.Equal(-1500000, new MeshManager(Screen, offscreen: true, dynamic: true, useLowDepthScaling: true).GetDepthBack());
    }
}
