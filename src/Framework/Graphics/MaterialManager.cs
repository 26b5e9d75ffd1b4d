using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The process-wide material cache: for a drawing context's state it names the shader, builds a key from the name,
/// the blend colour and the render queue, and hands out the one material kept per key and image.
/// </summary>
public sealed class MaterialManager
{
    private static MaterialManager? instance_;
    private static Image empty_ = new();
    private static ShaderBuilder GetMaterial_sb = new();

    private readonly Dictionary<Image, OrderedDictionary<string, Material>> materlas_ =
        new(ReferenceEqualityComparer.Instance);

    // The key text of every (name, blend colour, queue) seen, so that a steady frame builds no key string.
    private readonly Dictionary<(string Name, Vector4 Blend, bool Blended, int Queue), string> keys_ = [];
    private readonly List<Image> dropTables_ = [];

    public static MaterialManager GetInstance() => instance_ ??= new MaterialManager();

    /// <summary>The blank image that keys the table of materials without an image.</summary>
    public static Image EmptyImage => empty_;

    /// <summary>A new blank table key and a new shared shader builder.</summary>
    public static void InitStatics()
    {
        empty_ = new Image();
        GetMaterial_sb = new ShaderBuilder();
    }

    /// <summary>The shared shader builder, as the last request left it.</summary>
    internal static ShaderBuilder SharedBuilder => GetMaterial_sb;

    /// <summary>The material of the context's state for a draw whose alpha comes from its colours.</summary>
    public Material GetMaterial(Graphics g, Image? image, Vector4[]? colors, bool clipRegion) =>
        GetMaterial(g, image, colors, AlphaOf(colors), clipRegion, -1, false, false, false);

    /// <summary>The material of the context's state without colours.</summary>
    public Material GetMaterial(Graphics g, Image? image, float alpha, bool clipRegion, int opaTransOrder,
        bool clearDepth, bool clearColor, bool clearStencil) =>
        GetMaterial(g, image, null, alpha, clipRegion, opaTransOrder, clearDepth, clearColor, clearStencil);

    /// <summary>The material of a clear of the chosen buffers.</summary>
    public Material GetMaterial(Graphics g, bool clearDepth, bool clearColor, bool clearStencil) =>
        GetMaterial(g, null, null, 1f, false, -1, clearDepth, clearColor, clearStencil);

    /// <summary>The material for the context's state and one draw; made, with its shader when needed, the first time.</summary>
    public Material GetMaterial(Graphics g, Image? image, Vector4[]? colors, float alpha, bool clipRegion,
        int opaTransOrder, bool clearDepth, bool clearColor, bool clearStencil)
    {
        ArgumentNullException.ThrowIfNull(g);
        Image tableKey = image ?? empty_;
        bool clip = clipRegion || g.setFigureClip_;
        ShaderBuilder sb = GetMaterial_sb;
        sb.Init(g, image, colors, alpha, clip, opaTransOrder, clearDepth, clearColor, clearStencil);
        string name = sb.GetName();
        OrderedDictionary<string, Material> table = Table(tableKey);
        bool blended = !clip && g.blendMode_ == Graphics.BLEND_COLOR;
        int q = g.renderQueue_;
        string key = Key(name, blended, g.blendColor_, q);
        if (!table.TryGetValue(key, out Material? material))
        {
            ShaderManager shaders = ShaderManager.GetInstance();
            PassShader? shader = shaders.Find(name);
            if (shader == null)
            {
                shader = sb.ToShader(g.Device);
                shaders.Regist(shader);
            }

            material = new Material(shader, image) { Key = key, UntiColor = sb.untiColor, RenderQueueOffset = q };
            table[key] = material;
            if (blended)
            {
                PassMaterial engine = material.GetMaterial();
                engine.SetFloat("_BlendAlpha", g.blendColor_.W);
                engine.SetColor("_BlendColor", g.blendColor_ with { W = 1f });
            }
        }

        material.NotAccessFrame = 0;
        return material;
    }

    /// <summary>
    /// A material of a given shader with property values: <paramref name="args"/> are pairs of a name and a value
    /// (int, float, colour, four-vector, 4×4 matrix, texture or image); other values and a trailing name are ignored.
    /// </summary>
    public Material GetMaterial(PassShader shader, Image? image, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(shader);
        OrderedDictionary<string, Material> table = Table(image ?? empty_);
        string key = shader.Name;
        if (args != null)
        {
            foreach (object? arg in args)
            {
                key += ":" + (arg == null ? "" : Convert.ToString(arg, CultureInfo.InvariantCulture));
            }
        }

        if (table.TryGetValue(key, out Material? found))
        {
            found.NotAccessFrame = 0;
            return found;
        }

        ShaderManager shaders = ShaderManager.GetInstance();
        if (shaders.Find(shader.Name) == null)
        {
            shaders.Regist(shader);
        }

        var material = new Material(shader, image) { Key = key };
        table[key] = material;
        PassMaterial engine = material.GetMaterial();
        for (int i = 0; args != null && i + 1 < args.Length; i += 2)
        {
            if (args[i] is not string name)
            {
                continue;
            }

            switch (args[i + 1])
            {
                case int v:
                    engine.SetInt(name, v);
                    break;
                case float v:
                    engine.SetFloat(name, v);
                    break;
                case Color32 v:
                    engine.SetColor(name, new Vector4(v.R, v.G, v.B, v.A) / 255f);
                    break;
                case Vector4 v:
                    engine.SetVector(name, v);
                    break;
                case Matrix4x4 v:
                    engine.SetMatrix(name, v);
                    break;
                case ITexture v:
                    engine.SetTexture(name, v);
                    break;
                case Image v:
                    engine.SetTexture(name, v.SampledTexture);
                    break;
            }
        }

        return material;
    }

    /// <summary>The variant of <paramref name="material"/> for another image, made from a copy of its engine material.</summary>
    public Material GetMaterial(Material material, Image? image)
    {
        ArgumentNullException.ThrowIfNull(material);
        OrderedDictionary<string, Material> table = Table(image ?? empty_);
        if (table.TryGetValue(material.Key, out Material? found))
        {
            found.NotAccessFrame = 0;
            return found;
        }

        var variant = new Material(material.GetMaterial(), image) { RenderQueueOffset = material.RenderQueueOffset };
        table[material.Key] = variant;
        return variant;
    }

    /// <summary>
    /// Drops the materials of disposed images, and per table the first material idle for 51 calls (500 when it
    /// needs no vertex colours).
    /// </summary>
    public void RemoveInvalidMaterials()
    {
        dropTables_.Clear();
        foreach ((Image image, OrderedDictionary<string, Material> table) in materlas_)
        {
            if (!ReferenceEquals(image, empty_) && image.IsDisposed)
            {
                foreach (Material m in table.Values)
                {
                    m.Dispose();
                }

                dropTables_.Add(image);
                continue;
            }

            for (int i = 0; i < table.Count; i++)
            {
                Material m = table.GetAt(i).Value;
                m.NotAccessFrame++;
                if (m.NotAccessFrame >= 51 && (!m.UntiColor || m.NotAccessFrame >= 500))
                {
                    m.Dispose();
                    table.RemoveAt(i);
                    break;
                }
            }
        }

        foreach (Image image in dropTables_)
        {
            materlas_.Remove(image);
        }

        dropTables_.Clear();
    }

    /// <summary>Disposes every material and empties the cache.</summary>
    public void Clear()
    {
        foreach (OrderedDictionary<string, Material> table in materlas_.Values)
        {
            foreach (Material m in table.Values)
            {
                m.Dispose();
            }
        }

        materlas_.Clear();
    }

    /// <summary>The materials kept for an image (the blank image for none), in the order they were made.</summary>
    public IReadOnlyList<Material> MaterialsOf(Image? image) =>
        materlas_.TryGetValue(image ?? empty_, out OrderedDictionary<string, Material>? table) ? [.. table.Values] : [];

    /// <summary>Whether the cache holds a table for that image.</summary>
    public bool HasTable(Image? image) => materlas_.ContainsKey(image ?? empty_);

    /// <summary>
    /// The alpha of a draw from its colours: the first alpha in [0.01, 0.99), else the last below 0.01, else 1.
    /// </summary>
    public static float AlphaOf(Vector4[]? colors)
    {
        float alpha = 1f;
        if (colors == null)
        {
            return alpha;
        }

        foreach (Vector4 c in colors)
        {
            if (c.W < 0.01f)
            {
                alpha = c.W;
            }
            else if (c.W < 0.99f)
            {
                return c.W;
            }
        }

        return alpha;
    }

    /// <summary>The text of a blend colour in a key: "RGBA(r, g, b, a)" with three decimals.</summary>
    public static string ColorText(Vector4 c) => string.Create(CultureInfo.InvariantCulture,
        $"RGBA({c.X:F3}, {c.Y:F3}, {c.Z:F3}, {c.W:F3})");

    internal static void ResetForTests()
    {
        instance_?.Clear();
        instance_ = null;
        InitStatics();
    }

    private OrderedDictionary<string, Material> Table(Image key)
    {
        if (!materlas_.TryGetValue(key, out OrderedDictionary<string, Material>? table))
        {
            table = new OrderedDictionary<string, Material>(StringComparer.Ordinal);
            materlas_[key] = table;
        }

        return table;
    }

    private string Key(string name, bool blended, Vector4 blend, int q)
    {
        if (!blended && q == 0)
        {
            return name;
        }

        var id = (name, blended ? blend : Vector4.Zero, blended, q);
        if (!keys_.TryGetValue(id, out string? key))
        {
            key = name;
            if (blended)
            {
                key += ":" + ColorText(blend);
            }

            if (q != 0)
            {
                key += ",q" + (q > 0 ? "+" : "") + q.ToString(CultureInfo.InvariantCulture);
            }

            keys_[id] = key;
        }

        return key;
    }
}
