using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Collects, for one frame, the triangles of every shape drawn with one material in one mesh layer: positions,
/// texture coordinates, colours and indices, split by depth layer and into groups that each fit one engine mesh.
/// Each shape steps the layer's depth one step nearer, so that later shapes cover earlier ones. Arrays grow and are
/// reused from frame to frame, so a steady scene allocates nothing.
/// </summary>
public sealed class MeshBuilder : IDisposable
{
    /// <summary>A shape starts a new group when the current one holds this many vertices or more.</summary>
    public const int GroupVertexLimit = 60000;

    /// <summary>A shape starts a new group when the current one holds this many indices or more.</summary>
    public const int GroupIndexLimit = 55000;

    private static bool depthStepEnable_ = true;

    internal readonly MeshManager meshMan;
    private readonly Dictionary<int, Layer> layers = [];

    // The layers in the order they were first used; layer 0 first.
    private readonly List<Layer> layerOrder = [];
    private readonly bool vertexColor;
    private readonly Material material;
    private Layer currentLayer;

    /// <summary>Consecutive ended frames without a triangle; kept by the mesh layer.</summary>
    public int emptyFrames;

    /// <summary>Factor from a vertex's own z to mesh depth.</summary>
    public readonly float DEPTH_SCALE;

    /// <summary>Depth taken off the layer's current depth for every shape.</summary>
    public readonly float DEPTH_STEP;

    public MeshBuilder(MeshManager meshMan, bool vertexColor, Material material)
    {
        ArgumentNullException.ThrowIfNull(meshMan);
        ArgumentNullException.ThrowIfNull(material);
        this.meshMan = meshMan;
        this.vertexColor = vertexColor;
        this.material = material;
        currentLayer = AddLayer(0);
        if (meshMan.HasOffscreen && meshMan.GetGraphics().GetDepthBits() >= 17)
        {
            DEPTH_SCALE = 1.5f;
        }
        else
        {
            DEPTH_SCALE = 1024f;
        }

        DEPTH_STEP = DEPTH_SCALE * 0.105f;
        Reset();
    }

    /// <summary>Whether shapes step the depth; on from start-up.</summary>
    public static bool DepthStepEnable
    {
        get => depthStepEnable_;
        set => depthStepEnable_ = value;
    }

    public static void InitStatics() => depthStepEnable_ = true;

    public Material Material => material;

    /// <summary>The layers in the order they were first used.</summary>
    public IReadOnlyList<Layer> Layers => layerOrder;

    internal List<Layer> LayerList => layerOrder;

    public bool HasVertexColor() => vertexColor;

    /// <summary>True when the first group (layers in first-use order) has no engine mesh.</summary>
    public bool IsDisposed
    {
        get
        {
            foreach (Layer layer in layerOrder)
            {
                if (layer.groups.Count > 0)
                {
                    return layer.groups[0].mesh == null;
                }
            }

            return false;
        }
    }

    /// <summary>Marks every group as uploaded: nothing changed since the last upload.</summary>
    public void ClearChangeFlags()
    {
        foreach (Layer layer in layerOrder)
        {
            foreach (Group group in layer.groups)
            {
                group.change = false;
            }
        }
    }

    /// <summary>Empties every group; arrays, engine meshes and current groups stay.</summary>
    public void Reset()
    {
        foreach (Layer layer in layerOrder)
        {
            foreach (Group group in layer.groups)
            {
                group.vertexCount = 0;
                group.indexCount = 0;
                group.head = 0;
            }
        }
    }

    /// <summary>The layer of the mesh layer's current depth layer, made on first use.</summary>
    public Layer GetLayer()
    {
        int number = meshMan.CurrentDepthLayer;
        return layers.TryGetValue(number, out Layer? layer) ? layer : AddLayer(number);
    }

    /// <summary>The layer of that number, or null when the builder never used it.</summary>
    public Layer? FindLayer(int number) => layers.GetValueOrDefault(number);

    public int GetTriangleCount()
    {
        int indices = 0;
        foreach (Layer layer in layerOrder)
        {
            indices += layer.GetIndexCount();
        }

        return indices / 3;
    }

    public int GetVertexCount()
    {
        int vertices = 0;
        foreach (Layer layer in layerOrder)
        {
            foreach (Group group in layer.groups)
            {
                vertices += group.vertexCount;
            }
        }

        return vertices;
    }

    /// <summary>Starts a shape: group check, depth step, and the shape's first vertex as the base of its indices.</summary>
    public void ReadyAddition()
    {
        Layer layer = CheckAndExpandGroup();
        StepDepth();
        currentLayer = layer;
        Group group = layer.Current;
        group.head = group.vertexCount;
    }

    public void AddVertex(float x, float y, float z, float u, float v, Vector4 color)
    {
        Group group = currentLayer.Current;
        group.CheckAndExpand(1);
        int i = group.vertexCount++;
        group.verticies[i] = new Vector3(x, y, (DEPTH_SCALE * z) + meshMan.CurrentDepth);
        group.texcoords[i] = new Vector2(u, v);
        if (vertexColor)
        {
            group.colors[i] = color;
        }
    }

    public void AddVertex(Vector3 position, float u, float v, Vector4 color) =>
        AddVertex(position.X, position.Y, position.Z, u, v, color);

    public void AddVertex(float x, float y, float z, Vector4 color) => AddVertex(x, y, z, 0, 0, color);

    public void AddVertex(Vector3 position, Vector4 color) => AddVertex(position.X, position.Y, position.Z, 0, 0, color);

    public void AddVertex(float x, float y, float z, float u, float v) => AddVertex(x, y, z, u, v, Vector4.One);

    public void AddVertex(Vector3 position, float u, float v) =>
        AddVertex(position.X, position.Y, position.Z, u, v, Vector4.One);

    /// <summary>
    /// Appends the first <paramref name="count"/> positions of an untextured shape in one colour: the same vertices
    /// as one <see cref="AddVertex(Vector3, Vector4)"/> each, with the room checked once.
    /// </summary>
    public void AddVertices(Vector3[] positions, int count, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(Math.Max(0, count), positions.Length);
        Group group = currentLayer.Current;
        group.CheckAndExpand(n);
        float depth = meshMan.CurrentDepth;
        int at = group.vertexCount;
        Vector3[] verticies = group.verticies;
        Vector2[] texcoords = group.texcoords;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = positions[i];
            verticies[at + i] = new Vector3(p.X, p.Y, (DEPTH_SCALE * p.Z) + depth);
            texcoords[at + i] = Vector2.Zero;
        }

        if (vertexColor)
        {
            Array.Fill(group.colors, color, at, n);
        }

        group.vertexCount = at + n;
    }

    /// <summary>Appends the shape's first vertex + <paramref name="tris"/>.</summary>
    public void AddIndex(int tris)
    {
        Group group = BeginIndices(1);
        group.indicies[group.indexCount++] = group.head + tris;
    }

    public void AddIndicies(int[] tris)
    {
        ArgumentNullException.ThrowIfNull(tris);
        AddIndicies(tris, tris.Length);
    }

    /// <summary>Appends the first <paramref name="count"/> of <paramref name="tris"/>, each offset by the shape's first vertex.</summary>
    public void AddIndicies(int[] tris, int count)
    {
        ArgumentNullException.ThrowIfNull(tris);
        int n = Math.Max(0, count);
        Group group = BeginIndices(n);
        int head = group.head;
        int at = group.indexCount;
        for (int i = 0; i < n; i++)
        {
            group.indicies[at + i] = head + tris[i];
        }

        group.indexCount = at + n;
    }

    public void AddTriangleIndicies()
    {
        Group group = BeginIndices(3);
        int h = group.head;
        int at = group.indexCount;
        group.indicies[at] = h;
        group.indicies[at + 1] = h + 1;
        group.indicies[at + 2] = h + 2;
        group.indexCount = at + 3;
    }

    public void AddQuadIndicies()
    {
        Group group = BeginIndices(6);
        WriteQuadIndices(group);
    }

    /// <summary>A whole textured quad from four corners as one shape.</summary>
    public void AddQuad(Vector3[] positions, float tu, float tv, float tw, float th, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (positions.Length < 4)
        {
            throw new ArgumentException($"a quad needs four corners, got {positions.Length}", nameof(positions));
        }

        Group group = BeginQuad();
        float depth = meshMan.CurrentDepth;
        for (int c = 0; c < 4; c++)
        {
            Vector3 p = positions[c];
            PutCorner(group, c, p.X, p.Y, (DEPTH_SCALE * p.Z) + depth, tu, tv, tw, th, color);
        }

        EndQuad(group);
    }

    public void AddQuad(Vector3[] positions, float tu, float tv, float tw, float th) =>
        AddQuad(positions, tu, tv, tw, th, Vector4.One);

    /// <summary>
    /// A whole axis-aligned textured quad as one shape, at the shape's depth, with the corners (left, top),
    /// (right, top), (right, bottom), (left, bottom).
    /// </summary>
    public void AddQuad(float left, float top, float right, float bottom, float tu, float tv, float tw, float th,
        Vector4 color)
    {
        Group group = BeginQuad();
        float depth = meshMan.CurrentDepth;
        PutCorner(group, 0, left, top, depth, tu, tv, tw, th, color);
        PutCorner(group, 1, right, top, depth, tu, tv, tw, th, color);
        PutCorner(group, 2, right, bottom, depth, tu, tv, tw, th, color);
        PutCorner(group, 3, left, bottom, depth, tu, tv, tw, th, color);
        EndQuad(group);
    }

    /// <summary>A whole axis-aligned textured quad over <paramref name="dst"/>, as <see cref="AddQuad(float, float, float, float, float, float, float, float, Vector4)"/>.</summary>
    public void AddQuad(RectangleF dst, float tu, float tv, float tw, float th, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(dst);
        AddQuad(dst.left, dst.top, dst.right, dst.bottom, tu, tv, tw, th, color);
    }

    /// <summary>The same in white.</summary>
    public void AddQuad(RectangleF dst, float tu, float tv, float tw, float th) => AddQuad(dst, tu, tv, tw, th, Vector4.One);

    /// <summary>
    /// Copies the group's arrays into its engine mesh (colours white without vertex colours) with its used indices
    /// as the triangles, and returns the mesh; null for no group. An index not below the vertex count fails.
    /// </summary>
    public static IMesh? ConvertMesh(Group? group) => group?.Convert();

    public static IMesh? ConvertMesh(Layer? layer) => layer == null ? null : ConvertMesh(layer.Current);

    public IMesh? ConvertMesh(int layer) => ConvertMesh(FindLayer(layer));

    /// <summary>The engine mesh of that layer's current group, unconverted; null for a layer never used.</summary>
    public IMesh? GetMesh(int layer) => FindLayer(layer)?.Current.mesh;

    /// <summary>Destroys the engine meshes and drops the arrays; layers and groups stay.</summary>
    public void Dispose()
    {
        foreach (Layer layer in layerOrder)
        {
            foreach (Group group in layer.groups)
            {
                group.Release();
            }
        }
    }

    public override string ToString() => $"mesh builder of {material}";

    private Layer AddLayer(int number)
    {
        var layer = new Layer(this, number);
        layers[number] = layer;
        layerOrder.Add(layer);
        return layer;
    }

    private Layer CheckAndExpandGroup()
    {
        Layer layer = GetLayer();
        Group group = layer.Current;
        if (group.vertexCount >= GroupVertexLimit || group.indexCount >= GroupIndexLimit)
        {
            layer.groups.Add(new Group(this));
            layer.currentGroup++;
        }

        layer.Current.change = true;
        return layer;
    }

    private void StepDepth()
    {
        if (depthStepEnable_)
        {
            meshMan.CurrentDepth -= DEPTH_STEP;
        }
    }

    private Group BeginIndices(int n)
    {
        Group group = currentLayer.Current;
        group.CheckAndExpandIndices(n);
        meshMan.meshRecord_?.Add(group, group.indexCount, n);
        return group;
    }

    private Group BeginQuad()
    {
        Layer layer = CheckAndExpandGroup();
        StepDepth();
        currentLayer = layer;
        Group group = layer.Current;
        group.CheckAndExpand(4);
        group.head = group.vertexCount;
        return group;
    }

    private void PutCorner(Group group, int corner, float x, float y, float z, float tu, float tv, float tw, float th,
        Vector4 color)
    {
        int i = group.head + corner;
        group.verticies[i] = new Vector3(x, y, z);
        group.texcoords[i] = corner switch
        {
            0 => new Vector2(tu, tv + th),
            1 => new Vector2(tu + tw, tv + th),
            2 => new Vector2(tu + tw, tv),
            _ => new Vector2(tu, tv),
        };
        if (vertexColor)
        {
            group.colors[i] = color;
        }
    }

    private void EndQuad(Group group)
    {
        group.vertexCount = group.head + 4;
        group.CheckAndExpandIndices(6);
        meshMan.meshRecord_?.Add(group, group.indexCount, 6);
        WriteQuadIndices(group);
    }

    private static void WriteQuadIndices(Group group)
    {
        int h = group.head;
        int at = group.indexCount;
        int[] idx = group.indicies;
        idx[at] = h;
        idx[at + 1] = h + 1;
        idx[at + 2] = h + 2;
        idx[at + 3] = h;
        idx[at + 4] = h + 2;
        idx[at + 5] = h + 3;
        group.indexCount = at + 6;
    }

    /// <summary>The shapes of one depth layer of a builder, in groups that each fit one engine mesh.</summary>
    public sealed class Layer
    {
        /// <summary>The depth every frame starts at.</summary>
        public const int DEPTH_MAX = 1498976;

        public readonly int layer;
        public readonly List<Group> groups = [];
        public int currentGroup;

        public Layer(MeshBuilder mb, int layer)
        {
            ArgumentNullException.ThrowIfNull(mb);
            this.layer = layer;
            groups.Add(new Group(mb));
            currentGroup = 0;
        }

        /// <summary>The group that receives shapes.</summary>
        public Group Current => groups[currentGroup];

        public int GetIndexCount()
        {
            int count = 0;
            foreach (Group group in groups)
            {
                count += group.indexCount;
            }

            return count;
        }
    }

    /// <summary>Vertices and indices that fit one engine mesh.</summary>
    public sealed class Group
    {
        public readonly MeshBuilder builder;
        public IMesh? mesh;
        public int vertexCount;
        public Vector3[] verticies = [];
        public Vector2[] texcoords = [];
        public Vector4[] colors = [];
        public int indexCount;
        public int[] indicies = [];
        public readonly List<int> triangles = [];
        public readonly bool vertexColor;
        public int head;
        public bool change;

        // Positions of indices marked for removal; a set, so that a position marked twice is removed once.
        private readonly HashSet<int> removeIndicies = [];
        private readonly List<int> sortedMarks = [];
        private Vertex[] engineVertices = [];

        public Group(MeshBuilder mb)
        {
            ArgumentNullException.ThrowIfNull(mb);
            builder = mb;
            vertexColor = mb.vertexColor;
            mesh = mb.meshMan.GetGraphics().Device.CreateMesh();
        }

        /// <summary>How many index positions are marked for removal.</summary>
        public int MarkedCount => removeIndicies.Count;

        /// <summary>The vertex colour of vertex <paramref name="v"/>: white without vertex colours.</summary>
        public Vector4 ColorOf(int v) => vertexColor ? colors[v] : Vector4.One;

        /// <summary>Marks a position of the index array for removal at the next alteration pass.</summary>
        public void RemoveIndex(int index)
        {
            removeIndicies.Add(index);
            change = true;
            builder.meshMan.AlterStaticMesh = true;
        }

        /// <summary>
        /// Removes the marked indices and the vertices they use, compacting both arrays, and moves the starts of the
        /// records' entries of this group to their shapes' new positions.
        /// </summary>
        public void UpdateRemoveMesh(List<MeshRecord>? records)
        {
            if (removeIndicies.Count == 0)
            {
                return;
            }

            int[] map = new int[vertexCount];
            sortedMarks.Clear();
            foreach (int r in removeIndicies)
            {
                if (r >= 0 && r < indexCount)
                {
                    sortedMarks.Add(r);
                    int v = indicies[r];
                    if ((uint)v < (uint)vertexCount)
                    {
                        map[v] = -1;
                    }
                }
            }

            int n = 0;
            for (int j = 0; j < vertexCount; j++)
            {
                if (map[j] == -1)
                {
                    continue;
                }

                map[j] = n;
                verticies[n] = verticies[j];
                if (j < texcoords.Length)
                {
                    texcoords[n] = texcoords[j];
                }

                if (j < colors.Length)
                {
                    colors[n] = colors[j];
                }

                n++;
            }

            vertexCount = n;
            sortedMarks.Sort();

            var slots = new List<int[]?>(indexCount);
            for (int i = 0; i < indexCount; i++)
            {
                slots.Add(null);
            }

            if (records != null)
            {
                foreach (MeshRecord record in records)
                {
                    if (record.Groups == null || record.Indicies == null)
                    {
                        continue;
                    }

                    for (int e = 0; e < record.Groups.Count; e++)
                    {
                        int[] pair = record.Indicies[e];
                        if (record.Groups[e] == this && pair[0] >= 0 && pair[0] < slots.Count)
                        {
                            slots[pair[0]] = pair;
                        }
                    }
                }
            }

            for (int m = sortedMarks.Count - 1; m >= 0; m--)
            {
                slots.RemoveAt(sortedMarks[m]);
            }

            for (int i = 0; i < slots.Count; i++)
            {
                if (slots[i] is { } pair)
                {
                    pair[0] = i;
                }
            }

            int w = 0;
            int next = 0;
            for (int k = 0; k < indexCount; k++)
            {
                if (next < sortedMarks.Count && k == sortedMarks[next])
                {
                    next++;
                    continue;
                }

                indicies[w++] = map[indicies[k]];
            }

            indexCount = w;
            removeIndicies.Clear();
            sortedMarks.Clear();
        }

        /// <summary>Fails when a used index is not below the vertex count, naming both.</summary>
        internal void CheckIndices()
        {
            for (int i = 0; i < indexCount; i++)
            {
                if ((uint)indicies[i] >= (uint)vertexCount)
                {
                    throw IndexOutOfGroup(i);
                }
            }
        }

        internal InvalidOperationException IndexOutOfGroup(int position) => new(
            $"mesh index {indicies[position]} at position {position} is not below the group's vertex count {vertexCount} ({builder.material})");

        internal IMesh? Convert()
        {
            if (mesh == null)
            {
                return null;
            }

            CheckIndices();
            if (triangles.Count > indexCount)
            {
                triangles.RemoveRange(indexCount, triangles.Count - indexCount);
            }

            for (int i = 0; i < indexCount; i++)
            {
                if (i < triangles.Count)
                {
                    triangles[i] = indicies[i];
                }
                else
                {
                    triangles.Add(indicies[i]);
                }
            }

            int capacity = verticies.Length;
            if (engineVertices.Length != capacity)
            {
                engineVertices = new Vertex[capacity];
            }

            for (int i = 0; i < capacity; i++)
            {
                Vector3 p = verticies[i];
                Vector2 t = texcoords[i];
                Color32 c = vertexColor
                    ? Color32.FromFloats(colors[i].X, colors[i].Y, colors[i].Z, colors[i].W)
                    : Color32.White;
                engineVertices[i] = new Vertex(p.X, p.Y, p.Z, t.X, t.Y, c);
            }

            mesh.SetIndices([]);
            mesh.SetVertices(engineVertices);
            mesh.SetIndices(CollectionsMarshal.AsSpan(triangles));
            return mesh;
        }

        internal void CheckAndExpand(int add)
        {
            if (vertexCount + add <= verticies.Length)
            {
                return;
            }

            int capacity = vertexCount + add + (vertexCount / 2);
            Array.Resize(ref verticies, capacity);
            Array.Resize(ref texcoords, capacity);
            if (vertexColor)
            {
                Array.Resize(ref colors, capacity);
            }
        }

        internal void CheckAndExpandIndices(int n)
        {
            if (indexCount + n > indicies.Length)
            {
                Array.Resize(ref indicies, indexCount + n + (indexCount / 2) + 6);
            }
        }

        internal void Release()
        {
            mesh?.Dispose();
            mesh = null;
            verticies = [];
            texcoords = [];
            colors = [];
            indicies = [];
            triangles.Clear();
            engineVertices = [];
            vertexCount = 0;
            indexCount = 0;
            head = 0;
        }
    }
}
