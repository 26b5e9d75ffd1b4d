using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// One mesh layer of a drawing context: a builder per material kept in render-queue order, the depth state the
/// builders read while shapes are added, and at the end of a frame or batch the ordered list of layer meshes, drawn
/// through engine meshes (offscreen targets) or replayed as immediate triangles (the screen and images).
/// </summary>
public sealed class MeshManager
{
    public const int DEPTH_MAX = 1500000;

    /// <summary>A builder is dropped at this many consecutive ends without a triangle.</summary>
    public const int EmptyFramesLimit = 100;

    /// <summary>Factor from mesh depth to the z of the immediate pixel matrix.</summary>
    public const float PixelDepthScale = -99.9f / DEPTH_MAX;

    private readonly Graphics graphics_;
    private readonly bool dynamic_;
    private readonly bool offscreen_;
    private readonly bool useLowDepthScaling_;
    private readonly bool isLowDepth_;
    private readonly Dictionary<Material, MeshBuilder> meshList_ = [];
    private readonly List<KeyValuePair<Material, MeshBuilder>> sortedMeshList_ = [];
    private readonly List<LayerMesh> layerMeshes_ = [];
    private readonly List<Material> dropped_ = [];
    private readonly List<MeshBuilder> collected_ = [];
    private int layerMeshesNum_;
    private float frontDepth_ = MeshBuilder.Layer.DEPTH_MAX;

    /// <summary>Depth of the next shape's vertices; builders take their step off it.</summary>
    public float CurrentDepth = MeshBuilder.Layer.DEPTH_MAX;

    /// <summary>The depth layer that receives the next shape.</summary>
    public int CurrentDepthLayer;

    /// <summary>Some group of this layer has indices marked for removal.</summary>
    public bool AlterStaticMesh;

    internal MeshRecord? meshRecord_;
    private readonly List<MeshRecord> meshRecordList_ = [];

    /// <summary>
    /// A mesh layer of <paramref name="g"/>: drawing into an offscreen target when <paramref name="offscreen"/>
    /// (then <paramref name="useLowDepthScaling"/> says whether depths are scaled for a low-precision depth buffer),
    /// else into the screen or an image; <paramref name="dynamic"/> for a layer redrawn every frame.
    /// </summary>
    public MeshManager(Graphics g, bool offscreen, bool dynamic, bool useLowDepthScaling = false)
    {
        ArgumentNullException.ThrowIfNull(g);
        graphics_ = g;
        offscreen_ = offscreen;
        dynamic_ = dynamic;
        useLowDepthScaling_ = useLowDepthScaling;
        isLowDepth_ = g.GetDepthBits() < 17;
    }

    /// <summary>A mesh layer of <paramref name="g"/> drawing into <paramref name="offscreen"/>, or into the screen or an image without one.</summary>
    public MeshManager(Graphics g, Offscreen? offscreen, bool dynamic)
        : this(g, offscreen != null, dynamic)
    {
        Offscreen = offscreen;
    }

    /// <summary>The offscreen target the layer draws into; its low-depth switch decides the depth scaling.</summary>
    public Offscreen? Offscreen { get; }

    /// <summary>A further mesh layer of the same context and target as <paramref name="meshMan"/>.</summary>
    public MeshManager(MeshManager meshMan)
    {
        ArgumentNullException.ThrowIfNull(meshMan);
        graphics_ = meshMan.graphics_;
        offscreen_ = meshMan.offscreen_;
        dynamic_ = meshMan.dynamic_;
        useLowDepthScaling_ = meshMan.useLowDepthScaling_;
        isLowDepth_ = meshMan.isLowDepth_;
        Offscreen = meshMan.Offscreen;
    }

    /// <summary>Scale of drawing depths for a low-precision depth buffer; 1 unless changed.</summary>
    public static float LowDepthScale { get; set; } = 1f;

    /// <summary>
    /// Whether a main window is on top of the form stack, so that idle builders count their empty ends. Replaceable
    /// for tests.
    /// </summary>
    internal static Func<bool> MainWindowOnTop { get; set; } = DefaultMainWindowOnTop;

    public bool HasOffscreen => offscreen_;

    public bool IsDynamic() => dynamic_;

    public Graphics GetGraphics() => graphics_;

    /// <summary>The valid layer meshes after the last end of a frame, in drawing order.</summary>
    public IReadOnlyList<LayerMesh> LayerMeshes => layerMeshes_;

    public int LayerMeshCount => layerMeshesNum_;

    /// <summary>The builders in drawing order.</summary>
    public IReadOnlyList<KeyValuePair<Material, MeshBuilder>> Builders => sortedMeshList_;

    /// <summary>The records opened since the last <see cref="BeginMesh"/>.</summary>
    public IReadOnlyList<MeshRecord> Records => meshRecordList_;

    /// <summary>The builder of <paramref name="material"/>, made on first use before every builder of an equal or later queue.</summary>
    public MeshBuilder GetMeshBuilder(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (meshList_.TryGetValue(material, out MeshBuilder? found))
        {
            return found;
        }

        return AddBuilder(material);
    }

    private MeshBuilder AddBuilder(Material material)
    {
        var builder = new MeshBuilder(this, !material.UntiColor, material);
        meshList_[material] = builder;
        int at = 0;
        while (at < sortedMeshList_.Count && sortedMeshList_[at].Key.RenderQueue < material.RenderQueue)
        {
            at++;
        }

        sortedMeshList_.Insert(at, new KeyValuePair<Material, MeshBuilder>(material, builder));
        return builder;
    }

    /// <summary>Starts a frame or batch: drops broken builders, empties the rest, drops the records, resets the depth.</summary>
    public void BeginMesh()
    {
        RemoveInvalidMeshes();
        foreach (KeyValuePair<Material, MeshBuilder> pair in sortedMeshList_)
        {
            pair.Value.Reset();
        }

        foreach (MeshRecord record in meshRecordList_)
        {
            record.Dispose();
        }

        meshRecordList_.Clear();
        meshRecord_ = null;
        CurrentDepthLayer = 0;
        frontDepth_ = MeshBuilder.Layer.DEPTH_MAX;
        CurrentDepth = MeshBuilder.Layer.DEPTH_MAX;
    }

    /// <summary>Ends a frame or batch: counts idle builders while a main window is on top, then rebuilds the layer meshes.</summary>
    public void EndMesh()
    {
        AlterStaticMesh = false;
        if (MainWindowOnTop())
        {
            collected_.Clear();
            foreach (MeshBuilder builder in meshList_.Values)
            {
                if (builder.GetTriangleCount() > 0)
                {
                    builder.emptyFrames = 0;
                }
                else if (++builder.emptyFrames >= EmptyFramesLimit)
                {
                    collected_.Add(builder);
                }
            }

            foreach (MeshBuilder builder in collected_)
            {
                builder.Dispose();
                meshList_.Remove(builder.Material);
                for (int i = sortedMeshList_.Count - 1; i >= 0; i--)
                {
                    if (ReferenceEquals(sortedMeshList_[i].Key, builder.Material))
                    {
                        sortedMeshList_.RemoveAt(i);
                    }
                }

                RemoveLayerMeshesOf(builder.Material);
            }

            collected_.Clear();
        }

        UpdateLayerMeshes();
    }

    /// <summary>Ends an alteration pass over kept meshes: applies the removals of changed groups and uploads them.</summary>
    public void EndAlterRender()
    {
        AlterStaticMesh = false;
        BuildLayerMeshes(alter: true);
    }

    /// <summary>Rebuilds the list of layer meshes from the builders, uploading groups for an offscreen target.</summary>
    public void UpdateLayerMeshes() => BuildLayerMeshes(alter: false);

    /// <summary>Draws the layer meshes: as engine meshes placed by <paramref name="matrix"/> for an offscreen target, else immediately.</summary>
    public void RenderMesh(Matrix4x4 matrix)
    {
        if (!offscreen_)
        {
            RenderMeshGL(matrix);
            return;
        }

        Profiler.BeginSample("RenderMesh");
        try
        {
            IRenderDevice device = graphics_.Device;
            for (int i = 0; i < layerMeshesNum_; i++)
            {
                LayerMesh lm = layerMeshes_[i];
                ClearDepthBetweenLayers(i);
                bool first = true;
                foreach (MeshBuilder.Group group in lm.Layer!.groups)
                {
                    if (group.indexCount < 1 || group.mesh == null)
                    {
                        continue;
                    }

                    if (first)
                    {
                        lm.Material!.NotAccessFrame = 0;
                        lm.Material.SetPass(0);
                        first = false;
                    }

                    group.CheckIndices();
                    PassMaterial.DrawMesh(device, group.mesh, matrix);
                    LogDrawCall(lm.Material!);
                }
            }
        }
        finally
        {
            Profiler.EndSample();
        }
    }

    /// <summary>Replays the layer meshes as immediate triangles in the pixel matrix of the current target.</summary>
    public void RenderMeshGL(Matrix4x4 matrix)
    {
        _ = matrix;
        Profiler.BeginSample("RenderMeshGL");
        ImmediateRenderer gl = ImmediateRenderer.Of(graphics_.Device);
        gl.PushMatrix();
        try
        {
            gl.LoadPixelMatrix();
            for (int i = 0; i < layerMeshesNum_; i++)
            {
                LayerMesh lm = layerMeshes_[i];
                ClearDepthBetweenLayers(i);
                bool first = true;
                foreach (MeshBuilder.Group group in lm.Layer!.groups)
                {
                    if (group.indexCount < 1)
                    {
                        continue;
                    }

                    if (first)
                    {
                        lm.Material!.NotAccessFrame = 0;
                        lm.Material.SetPass(0);
                        gl.LoadPixelMatrix();
                        first = false;
                    }

                    Replay(gl, group);
                    LogDrawCall(lm.Material!);
                }
            }
        }
        finally
        {
            gl.PopMatrix();
            Profiler.EndSample();
        }
    }

    /// <summary>Drops the builders whose material or image is disposed, with their layer meshes.</summary>
    public void RemoveInvalidMeshes()
    {
        dropped_.Clear();
        for (int i = sortedMeshList_.Count - 1; i >= 0; i--)
        {
            Material material = sortedMeshList_[i].Key;
            if (!IsBroken(material))
            {
                continue;
            }

            sortedMeshList_[i].Value.Dispose();
            RemoveLayerMeshesOf(material);
            sortedMeshList_.RemoveAt(i);
            dropped_.Add(material);
        }

        foreach (Material material in dropped_)
        {
            meshList_.Remove(material);
        }

        dropped_.Clear();
    }

    /// <summary>Whether some material of this layer is disposed or has a disposed image.</summary>
    public bool CheckBrokenMesh()
    {
        foreach (Material material in meshList_.Keys)
        {
            if (IsBroken(material))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the current depth to drawing depth <paramref name="depth"/>, from the back when <paramref name="back"/>.</summary>
    public void SetDepth(int depth, bool back)
    {
        int d = depth;
        if (back)
        {
            d += GetDepthBack();
        }

        if (LowDepthApplies())
        {
            d = (int)(LowDepthScale * d);
        }

        frontDepth_ = Math.Min(frontDepth_, CurrentDepth);
        CurrentDepth = 750000 - d;
    }

    /// <summary>The offset of a depth drawn from the back.</summary>
    public int GetDepthBack() => LowDepthApplies() ? (int)(-750000 / LowDepthScale) : -750000;

    public void SetDepthLayer(int layer) => CurrentDepthLayer = layer;

    public int GetDepthLayer() => CurrentDepthLayer;

    public int GetDepthMin() => -749999;

    public int GetDepthMax() => 750000;

    /// <summary>Moves the current depth to the nearest depth an earlier <see cref="SetDepth"/> of the frame left; never farther.</summary>
    public void SetDepthFront() => CurrentDepth = Math.Min(CurrentDepth, frontDepth_);

    /// <summary>
    /// Disposes every builder and forgets them all. An emptied builder still holds the engine meshes of its groups,
    /// so it is disposed as well as one that holds triangles.
    /// </summary>
    public void Clear()
    {
        foreach (MeshBuilder builder in meshList_.Values)
        {
            builder.Dispose();
        }

        meshList_.Clear();
        sortedMeshList_.Clear();
        layerMeshesNum_ = 0;
    }

    internal MeshRecord OpenRecord()
    {
        var record = new MeshRecord();
        meshRecordList_.Add(record);
        meshRecord_ = record;
        return record;
    }

    internal MeshRecord? CloseRecord()
    {
        MeshRecord? record = meshRecord_;
        meshRecord_ = null;
        return record;
    }

    internal static void ResetForTests()
    {
        MainWindowOnTop = DefaultMainWindowOnTop;
        LowDepthScale = 1f;
    }

    /// <summary>Sorts positions <paramref name="i"/>..<paramref name="j"/> of <paramref name="list"/> by queue.</summary>
    public static void QuickSort(List<LayerMesh> list, int i, int j)
    {
        int b = i;
        while (b != j)
        {
            int p = Pivot(list, b, j);
            if (p == -1)
            {
                return;
            }

            int x = list[p].Queue;
            int d = Partition(list, b, j, x);
            QuickSort(list, b, d - 1);
            b = d;
        }
    }

    /// <summary>The position of the larger of the first two different queues from <paramref name="i"/>, or −1 when all are equal.</summary>
    public static int Pivot(List<LayerMesh> list, int i, int j)
    {
        int first = list[i].Queue;
        for (int k = i + 1; k <= j; k++)
        {
            if (list[k].Queue != first)
            {
                return first < list[k].Queue ? k : i;
            }
        }

        return -1;
    }

    /// <summary>Splits positions so that those before the result have a queue below <paramref name="x"/>.</summary>
    public static int Partition(List<LayerMesh> list, int i, int j, int x)
    {
        int l = i;
        int r = j;
        while (r >= l)
        {
            while (l <= j && list[l].Queue < x)
            {
                l++;
            }

            while (r >= i && list[r].Queue >= x)
            {
                r--;
            }

            if (r < l)
            {
                break;
            }

            (list[l], list[r]) = (list[r], list[l]);
            l++;
            r--;
        }

        return l;
    }

    private void BuildLayerMeshes(bool alter)
    {
        layerMeshesNum_ = 0;
        int min = int.MaxValue;
        int max = int.MinValue;
        foreach (KeyValuePair<Material, MeshBuilder> pair in sortedMeshList_)
        {
            List<MeshBuilder.Layer> layers = pair.Value.LayerList;
            for (int li = 0; li < layers.Count; li++)
            {
                MeshBuilder.Layer layer = layers[li];
                if (alter)
                {
                    foreach (MeshBuilder.Group group in layer.groups)
                    {
                        if (group.change)
                        {
                            group.UpdateRemoveMesh(meshRecordList_);
                        }
                    }
                }

                if (layer.GetIndexCount() < 1)
                {
                    continue;
                }

                min = Math.Min(min, layer.layer);
                max = Math.Max(max, layer.layer);
                if (layerMeshes_.Count == layerMeshesNum_)
                {
                    layerMeshes_.Add(new LayerMesh());
                }

                if (offscreen_)
                {
                    foreach (MeshBuilder.Group group in layer.groups)
                    {
                        if (group.indexCount > 0 && (!alter || group.change))
                        {
                            group.mesh = MeshBuilder.ConvertMesh(group);
                        }
                    }
                }

                layerMeshes_[layerMeshesNum_++].Init(pair.Key, layer);
            }
        }

        if (min != max && layerMeshesNum_ > 0)
        {
            QuickSort(layerMeshes_, 0, layerMeshesNum_ - 1);
        }
    }

    private void ClearDepthBetweenLayers(int i)
    {
        if (i > 0 && layerMeshes_[i].Layer!.layer != layerMeshes_[i - 1].Layer!.layer)
        {
            graphics_.GLClear(true, false, false, -1);
        }
    }

    private static void Replay(ImmediateRenderer gl, MeshBuilder.Group group)
    {
        int count = group.indexCount;
        int vertices = group.vertexCount;
        int[] idx = group.indicies;
        Vector3[] pos = group.verticies;
        Vector2[] uv = group.texcoords;
        Vector4[] col = group.colors;
        bool colored = group.vertexColor;
        gl.Begin(ImmediateMode.Triangles);
        try
        {
            for (int i = 0; i < count; i++)
            {
                int v = idx[i];
                if ((uint)v >= (uint)vertices)
                {
                    throw group.IndexOutOfGroup(i);
                }

                if (colored)
                {
                    Vector4 c = col[v];
                    gl.Color(c.X, c.Y, c.Z, c.W);
                }

                Vector2 t = uv[v];
                gl.TexCoord(t.X, t.Y);
                Vector3 p = pos[v];
                gl.Vertex(p.X, p.Y, p.Z * PixelDepthScale);
            }
        }
        finally
        {
            gl.End();
        }
    }

    private void RemoveLayerMeshesOf(Material material)
    {
        for (int i = layerMeshesNum_ - 1; i >= 0; i--)
        {
            if (ReferenceEquals(layerMeshes_[i].Material, material))
            {
                LayerMesh removed = layerMeshes_[i];
                layerMeshes_.RemoveAt(i);
                layerMeshes_.Add(removed);
                layerMeshesNum_--;
            }
        }
    }

    private bool LowDepthApplies() =>
        isLowDepth_ && (!offscreen_ || (Offscreen?.useLowDepthScaling_ ?? useLowDepthScaling_));

    private static bool IsBroken(Material material) =>
        material.IsDisposed || material.GetImage() is { IsDisposed: true };

    private static void LogDrawCall(Material material)
    {
        if (Log.IsLoggingDrawCall)
        {
            Log.AddLogDrawCall(material, 1);
        }
    }

    // Idle builders are collected only while a main window is on top: a dialog-like form above it keeps the
    // window's builders alive however long it stays.
    private static bool DefaultMainWindowOnTop() =>
        IApplication.GetCurrentApp()?.GetFormManager()?.GetTopForm()?.CheckMainWindow() == true;

    /// <summary>One layer of one material's builder, with its sort key.</summary>
    public sealed class LayerMesh
    {
        public Material? Material;
        public MeshBuilder.Layer? Layer;

        /// <summary>The material's render queue + the layer number × 100000.</summary>
        public int Queue;

        public void Init(Material material, MeshBuilder.Layer layer)
        {
            Material = material;
            Layer = layer;
            Queue = material.RenderQueue + (layer.layer * 100000);
        }
    }
}
