using System.Numerics;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Describes the render state of one draw, packs it into a name id of 20 bits, names it, and generates and compiles
/// the shader of that state. No shader of the drawing path is written by hand: every variant comes from here.
/// </summary>
public sealed partial class ShaderBuilder
{
    public const int NAMEBIT_GUI = 1;
    public const int NAMEBIT_SETCLIP = 2;
    public const int NAMEBIT_USECLIP = 4;
    public const int NAMEBIT_MASKMODE = 8;
    public const int NAMEBIT_TEXTURE = 16;
    public const int NAMEBIT_BLEND = 32;
    public const int NAMEBIT_ADD = 64;
    public const int NAMEBIT_SUB = 128;
    public const int NAMEBIT_OPAQUE = 256;
    public const int NAMEBIT_TRANSPARENT = 512;
    public const int NAMEBIT_ALPHATEST = 1024;
    public const int NAMEBIT_OPATRANS1 = 2048;
    public const int NAMEBIT_OPATRANS2 = 4096;
    public const int NAMEBIT_INDEX0 = 8192;
    public const int NAMEBIT_INDEX1 = 16384;
    public const int NAMEBIT_INDEX2 = 32768;
    public const int NAMEBIT_UNTICOLOR = 65536;
    public const int NAMEBIT_CLEAR_COLOR = 131072;
    public const int NAMEBIT_CLEAR_DEPTH = 262144;
    public const int NAMEBIT_CLEAR_STENCIL = 524288;
    public const int NAMEBIT_CLEAR = NAMEBIT_CLEAR_COLOR | NAMEBIT_CLEAR_DEPTH | NAMEBIT_CLEAR_STENCIL;

    /// <summary>Render queue of opaque drawing and clears.</summary>
    public const int QUEUE_GEOMETRY = 1000;

    /// <summary>Render queue of alpha-tested drawing.</summary>
    public const int QUEUE_ALPHATEST = 1500;

    /// <summary>Render queue of translucent drawing and stencil writes.</summary>
    public const int QUEUE_TRANSPARENT = 2000;

    public const string PREFIX = "Zorvi/";

    /// <summary>
    /// Where in a name a bit's part stands (lower first) and the part itself; without the texture bit "Shape" stands
    /// in its place, and clears are named apart.
    /// </summary>
    private static readonly (int Bit, string Part)[] NameParts =
    [
        (NAMEBIT_GUI, "GUI/"),
        (NAMEBIT_SETCLIP, "Clip/"),
        (NAMEBIT_UNTICOLOR, "Unc/"),
        (NAMEBIT_USECLIP, "Clipped"),
        (NAMEBIT_TEXTURE, "Texture"),
        (NAMEBIT_BLEND, "Blend"),
        (NAMEBIT_ADD, "-Add"),
        (NAMEBIT_SUB, "-Sub"),
        (NAMEBIT_INDEX0, "0"),
        (NAMEBIT_INDEX1, "1"),
        (NAMEBIT_INDEX2, "2"),
        (NAMEBIT_OPAQUE, "-Opaque"),
        (NAMEBIT_TRANSPARENT, "-Trans"),
        (NAMEBIT_ALPHATEST, "-Alpha"),
        (NAMEBIT_OPATRANS1, "OT1"),
        (NAMEBIT_OPATRANS2, "OT2"),
    ];

    private static readonly (int Bit, string Part)[] ClearParts =
    [
        (NAMEBIT_CLEAR_COLOR, "Color"),
        (NAMEBIT_CLEAR_DEPTH, "Depth"),
        (NAMEBIT_CLEAR_STENCIL, "Stencil"),
    ];

    private static Dictionary<int, string> nameCache_ = [];
    private static readonly Dictionary<int, string> CodeCache = [];

    public bool setClip;
    public bool useClip;
    public bool maskMode;
    public bool useTexture;
    public bool useBlendColor;
    public int renderOperator;
    public int renderSrcAlpha;
    public int renderDstAlpha;
    public bool isGUI;
    public int alphaType;
    public int opaTransOrder;
    public bool untiColor;
    public bool clearDepth;
    public bool clearColor;
    public bool clearStencil;

    /// <summary>Creates the empty name cache.</summary>
    public static void InitStatics()
    {
        nameCache_ = [];
        lock (CodeCache)
        {
            CodeCache.Clear();
        }
    }

    /// <summary>Makes <see cref="GetCode(int)"/> answer <paramref name="code"/> for an id, as a broken generator would.</summary>
    internal static void SetCodeForTests(int nameId, string code)
    {
        lock (CodeCache)
        {
            CodeCache[nameId] = code;
        }
    }

    /// <summary>Loads the state of one draw without a colour array.</summary>
    public void Init(Graphics g, Image? img, float alpha, bool clipRegion, int opaTransOrder, bool clearDepth,
        bool clearColor, bool clearStencil) =>
        Init(g, img, null, alpha, clipRegion, opaTransOrder, clearDepth, clearColor, clearStencil);

    /// <summary>
    /// Loads the state of one draw: the context's operator, ratios, clip and blend mode, the image's alpha class and
    /// the draw's own alpha (0..1), clip-region write, mixed-alpha half and clear flags.
    /// </summary>
    public void Init(Graphics g, Image? img, Vector4[]? colors, float alpha, bool clipRegion,
        int opaTransOrder, bool clearDepth, bool clearColor, bool clearStencil)
    {
        ArgumentNullException.ThrowIfNull(g);
        bool stencilWrite = clipRegion || g.setFigureClip_;
        useTexture = img != null;
        renderOperator = g.renderOperator_;
        renderSrcAlpha = g.renderSrcRatio_;
        renderDstAlpha = g.renderDstRatio_;
        isGUI = g.IsRenderGUIMode();
        if (renderOperator == Graphics.OP_ADD && renderSrcAlpha >= 255 && renderDstAlpha == 0)
        {
            renderOperator = Graphics.OP_REPL;
        }

        if (stencilWrite)
        {
            setClip = true;
            useClip = g.clipEnable_;
            maskMode = g.setFigureClip_ && g.isFigureClipMask_;
            useBlendColor = false;
            untiColor = false;
        }
        else
        {
            setClip = false;
            maskMode = false;
            useClip = g.clipEnable_;
            useBlendColor = g.blendMode_ == Graphics.BLEND_COLOR;
            untiColor = alpha >= 0.99f && img != null && renderOperator == Graphics.OP_REPL && renderSrcAlpha > 254
                && g.blendMode_ == Graphics.BLEND_NONE && (colors == null || AllFullColor(colors));
        }

        this.clearDepth = clearDepth;
        this.clearColor = clearColor;
        this.clearStencil = clearStencil;
        alphaType = img?.GetAlphaType() ?? -1;
        this.opaTransOrder = opaTransOrder;
        if (opaTransOrder is 1 or 2)
        {
            alphaType = opaTransOrder;
        }

        if (renderOperator != Graphics.OP_REPL)
        {
            alphaType = Image.ALPHATYPE_TRANSPARENT;
        }

        if (alpha < 0.01f)
        {
            if (alphaType == Image.ALPHATYPE_OPAQUE)
            {
                alphaType = Image.ALPHATYPE_ALPHATEST;
            }
        }
        else if (alpha <= 0.99f && alphaType != Image.ALPHATYPE_TRANSPARENT)
        {
            alphaType = Image.ALPHATYPE_TRANSPARENT;
        }
    }

    private static bool AllFullColor(Vector4[] colors)
    {
        foreach (Vector4 c in colors)
        {
            if (c.X < 1f || c.Y < 1f || c.Z < 1f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The name id of the loaded state.</summary>
    public int GetNameId()
    {
        if (clearColor || clearDepth || clearStencil)
        {
            return (clearColor ? NAMEBIT_CLEAR_COLOR : 0) | (clearDepth ? NAMEBIT_CLEAR_DEPTH : 0)
                | (clearStencil ? NAMEBIT_CLEAR_STENCIL : 0);
        }

        int id = (isGUI ? NAMEBIT_GUI : 0) | (useTexture ? NAMEBIT_TEXTURE : 0);
        if (setClip)
        {
            return id | NAMEBIT_SETCLIP | (maskMode ? NAMEBIT_MASKMODE : 0);
        }

        id |= (useClip ? NAMEBIT_USECLIP : 0) | (useBlendColor ? NAMEBIT_BLEND : 0) | (untiColor ? NAMEBIT_UNTICOLOR : 0);
        int s = renderSrcAlpha;
        int d = renderDstAlpha;
        switch (renderOperator)
        {
            case Graphics.OP_SUB:
                id |= NAMEBIT_SUB | (s + d == 255 ? NAMEBIT_INDEX0 : s < 1 ? NAMEBIT_INDEX2 : NAMEBIT_INDEX1);
                break;
            case Graphics.OP_ADD:
                id |= NAMEBIT_ADD | (s + d == 255 ? NAMEBIT_INDEX0 : d == 255 ? NAMEBIT_INDEX1 : NAMEBIT_INDEX2);
                break;
            default:
                if (alphaType == Image.ALPHATYPE_OPAQUE)
                {
                    id |= NAMEBIT_OPAQUE;
                }

                break;
        }

        if (isGUI)
        {
            return id;
        }

        if (alphaType == Image.ALPHATYPE_TRANSPARENT)
        {
            id |= NAMEBIT_TRANSPARENT;
        }
        else if (alphaType == Image.ALPHATYPE_ALPHATEST)
        {
            id |= NAMEBIT_ALPHATEST;
        }

        if (opaTransOrder == 1)
        {
            id |= NAMEBIT_OPATRANS1;
        }
        else if (opaTransOrder == 2)
        {
            id |= NAMEBIT_OPATRANS2;
        }

        return id;
    }

    /// <summary>The shader name of the loaded state.</summary>
    public string GetName() => GetName(GetNameId());

    /// <summary>The shader name of an id; the same string object every time.</summary>
    public static string GetName(int nameBits)
    {
        if (nameCache_.TryGetValue(nameBits, out string? cached))
        {
            return cached;
        }

        var name = new StringBuilder(PREFIX);
        if ((nameBits & NAMEBIT_CLEAR) != 0)
        {
            name.Append("Clear/");
            foreach ((int bit, string part) in ClearParts)
            {
                if ((nameBits & bit) != 0)
                {
                    name.Append(part);
                }
            }
        }
        else
        {
            foreach ((int bit, string part) in NameParts)
            {
                if ((nameBits & bit) == 0)
                {
                    if (bit == NAMEBIT_TEXTURE)
                    {
                        name.Append("Shape");
                    }

                    continue;
                }

                name.Append(bit == NAMEBIT_SETCLIP && (nameBits & NAMEBIT_MASKMODE) != 0 ? "Mask/" : part);
            }
        }

        string result = name.ToString();
        nameCache_[nameBits] = result;
        return result;
    }

    /// <summary>The fragment stage of the loaded state.</summary>
    public string GetCode() => GetCode(GetNameId());

    /// <summary>Compiles the shader of the loaded state; the builder does not register it.</summary>
    public PassShader ToShader()
    {
        IRenderDevice device = Graphics.CurrentDevice
            ?? throw new InvalidOperationException("No drawing context is made yet, so there is no device to compile shaders on");
        return ToShader(device);
    }

    /// <summary>Compiles the shader of the loaded state on <paramref name="device"/>.</summary>
    public PassShader ToShader(IRenderDevice device) => ToShader(device, GetNameId());

    /// <summary>Compiles the shader of an id on <paramref name="device"/>, with the pass state the id calls for.</summary>
    public static PassShader ToShader(IRenderDevice device, int nameId)
    {
        string name = GetName(nameId);
        if (Config.PRINT)
        {
            Log.Info("ｼｪｰﾀﾞｰのﾗﾝﾀｲﾑ生成:" + name);
        }

        return PassShader.Compile(device, name, GetCode(nameId), RenderQueueOf(nameId), RenderTypeOf(nameId),
            PassStateOf(nameId), DefaultsOf(nameId));
    }

    /// <summary>True for an engine shader of this builder's name or for that name itself; else identity.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        PassShader shader => shader.Name == GetName(),
        string text => text == GetName(),
        _ => ReferenceEquals(this, obj),
    };

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(GetName());

    /// <summary>Writes the source of every variant under "shader/" in the data folder.</summary>
    public static void OutputShaders() => OutputShaders(VariantTree(), 0);

    /// <summary>Writes the variants below <paramref name="node"/>, with <paramref name="flag"/> the bits so far.</summary>
    internal static void OutputShaders(Node node, int flag)
    {
        foreach (int value in node.Flags)
        {
            int bits = flag | value;
            if (node.Nodes.Count > 0)
            {
                foreach (Node child in node.Nodes)
                {
                    OutputShaders(child, bits);
                }
            }
            else
            {
                Storage.Write(Storage.MEDIA_DATAFOLDER, false, "shader/" + GetName(bits) + ".shader",
                    Encoding.UTF8.GetBytes(FileText(GetCode(bits))));
            }
        }
    }

    /// <summary>The ids of every leaf of the variant tree, in walk order, repeats included.</summary>
    public static List<int> VariantLeaves()
    {
        var leaves = new List<int>();
        Walk(VariantTree(), 0, leaves);
        return leaves;
    }

    private static void Walk(Node node, int flag, List<int> leaves)
    {
        foreach (int value in node.Flags)
        {
            int bits = flag | value;
            if (node.Nodes.Count > 0)
            {
                foreach (Node child in node.Nodes)
                {
                    Walk(child, bits, leaves);
                }
            }
            else
            {
                leaves.Add(bits);
            }
        }
    }

    /// <summary>
    /// A file's text of a source: tabs as four blanks, blank lines dropped, every line trimmed and indented with one
    /// tab per open brace, joined by line feeds with none at the end.
    /// </summary>
    internal static string FileText(string source)
    {
        var text = new StringBuilder();
        int depth = 0;
        foreach (string raw in source.Replace("\t", "    ", StringComparison.Ordinal).Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (line[0] == '}')
            {
                depth = Math.Max(0, depth - 1);
            }

            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append('\t', depth).Append(line);
            for (int i = 0; i < line.Length; i++)
            {
                if (line[i] == '{')
                {
                    depth++;
                }
                else if (line[i] == '}' && i > 0)
                {
                    depth = Math.Max(0, depth - 1);
                }
            }
        }

        return text.ToString();
    }
}
