/*
 * Derives from the bits of a shader id the fragment source, queue, render type, pass state and
 * uniform defaults that ToShader hands on for compiling. Clears take precedence over stencil
 * writes, and those over drawing; the methods test the bits separately, so a new bit or a changed
 * precedence has to be carried through them together. GetCode keeps its text in CodeCache, under
 * that dictionary's lock, until InitStatics empties it. VariantTree lays the bit combinations out
 * as nested choices, which VariantLeaves and OutputShaders walk down to the finished ids.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>The fragment stages, pass states and queues of the ids, and the tree of every variant.</summary>
public sealed partial class ShaderBuilder
{
    /// <summary>
    /// NAME and STATE are slots that GetCode fills. Both stand in comment lines because GLSL allows
    /// nothing but comments and blanks before #version.
    /// </summary>
    private const string Header = """
// Shader 'NAME'
// STATE
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
""";

    /// <summary>Clears: the vertex colour, written as the pass state allows.</summary>
    private const string ClearTemplate = Header + "\n" + """
out vec4 finalColor;
void main()
{
finalColor = fragColor;
}
""";

    /// <summary>Stencil writes: what covers the area (the texel alone when textured), cut at alpha 0.01.</summary>
    private const string StencilTemplate = Header + "\n" + """
out vec4 finalColor;
void main()
{
COLOR
if (c.a < 0.01) discard;
finalColor = c;
}
""";

    /// <summary>Drawing: the colour of the bits, then the alpha test of the image's half or class.</summary>
    private const string DrawTemplate = Header + "\n" + """
UNIFORMS
out vec4 finalColor;
void main()
{
COLOR
ALPHATEST
finalColor = c;
}
""";

    /// <summary>The fragment stage of an id (GLSL 330), under a comment naming the shader and its pass state.</summary>
    public static string GetCode(int nameId)
    {
        // The lock covers the lookup and later the store, not the building between them. Two
        // callers may build the same id at once, but equal bits give equal text, so the second
        // store repeats the first.
        lock (CodeCache)
        {
            if (CodeCache.TryGetValue(nameId, out string? cached))
            {
                return cached;
            }
        }

        string uniforms = "";
        string color = "";
        string alphaTest = "";
        string template = DrawTemplate;
        bool textured = (nameId & NAMEBIT_TEXTURE) != 0;
        if ((nameId & NAMEBIT_CLEAR) != 0)
        {
            template = ClearTemplate;
        }
        else if ((nameId & NAMEBIT_SETCLIP) != 0)
        {
            template = StencilTemplate;
            color = textured ? "vec4 c = texture(texture0, fragTexCoord);" : "vec4 c = fragColor;";
        }
        else
        {
            // Without a texture there is no texel to tint, so the blend bit adds no uniforms here;
            // DefaultsOf requires both bits to match.
            if (!textured)
            {
                color = "vec4 c = fragColor;";
            }
            else if ((nameId & NAMEBIT_BLEND) != 0)
            {
                uniforms = """

uniform vec4 _BlendColor;
uniform float _BlendAlpha;
""";
                // The tint is scaled by the texel's alpha, the texel's own colour is not. With a
                // white _BlendColor, _BlendAlpha 0.25 and a texel of grey 0.4 and alpha 0.5, tint
                // is 0.125 + 0.3 = 0.425.
                color = """

vec4 t = texture(texture0, fragTexCoord);
vec3 tint = _BlendColor.rgb * t.a * _BlendAlpha + t.rgb * (1.0 - _BlendAlpha);
vec4 c = vec4(tint * fragColor.rgb, t.a * fragColor.a);
""";
            }
            else if ((nameId & NAMEBIT_UNTICOLOR) != 0)
            {
                // Vertex colour and alpha have no effect here. Init sets this bit only for a draw
                // alpha of at least 0.99 and colours, if given, with full red, green and blue.
                color = "vec4 c = texture(texture0, fragTexCoord);";
            }
            else
            {
                color = "vec4 c = texture(texture0, fragTexCoord) * fragColor;";
            }

            // GUI ids get no alpha test, whatever their other bits say.
            if ((nameId & NAMEBIT_GUI) == 0)
            {
                if ((nameId & NAMEBIT_OPATRANS1) != 0)
                {
                    // The two halves split at the same limit, so a mixed image drawn once with
                    // each covers a pixel in one pass only: alpha 0.99 falls to the second half,
                    // 0.995 to the first.
                    alphaTest = "if (c.a <= 0.99) discard;";
                }
                else if ((nameId & NAMEBIT_OPATRANS2) != 0)
                {
                    alphaTest = "if (c.a > 0.99) discard;";
                }
                else if ((nameId & (NAMEBIT_ALPHATEST | NAMEBIT_TRANSPARENT)) == NAMEBIT_ALPHATEST)
                {
                    // An id with both class bits, which the variant tree can make, counts as
                    // transparent and gets no test.
                    alphaTest = "if (c.a < 0.01) discard;";
                }
            }
        }

        // Each replacement also scans the text filled in before it, so names and state text must
        // not contain a later slot word in capitals. Ordinal matching is case-sensitive, which
        // keeps COLOR from hitting finalColor or _BlendColor. The last step turns the quotes
        // around the name into double ones.
        string code = template
            .Replace("NAME", Fill(GetName(nameId)), StringComparison.Ordinal)
            .Replace("STATE", Fill(DescribeState(nameId)), StringComparison.Ordinal)
            .Replace("UNIFORMS", Fill(uniforms), StringComparison.Ordinal)
            .Replace("COLOR", Fill(color), StringComparison.Ordinal)
            .Replace("ALPHATEST", Fill(alphaTest), StringComparison.Ordinal)
            .Replace('\'', '"');
        lock (CodeCache)
        {
            CodeCache[nameId] = code;
        }

        return code;
    }

    /// <summary>The render queue of an id: geometry, alpha-test or transparent; darkening passes one below theirs.</summary>
    public static int RenderQueueOf(int nameId)
    {
        if ((nameId & NAMEBIT_CLEAR) != 0)
        {
            return QUEUE_GEOMETRY;
        }

        // Tested before the GUI bit, so a GUI stencil write gets 2000 and not 1000.
        if ((nameId & NAMEBIT_SETCLIP) != 0)
        {
            return QUEUE_TRANSPARENT;
        }

        if ((nameId & NAMEBIT_GUI) != 0)
        {
            return QUEUE_GEOMETRY;
        }

        int queue = (nameId & NAMEBIT_TRANSPARENT) != 0 ? QUEUE_TRANSPARENT
            : (nameId & NAMEBIT_ALPHATEST) != 0 ? QUEUE_ALPHATEST
            : QUEUE_GEOMETRY;
        // A transparent id with INDEX2 gets 1999, an alpha-tested one 1499.
        return (nameId & NAMEBIT_INDEX2) != 0 ? queue - 1 : queue;
    }

    /// <summary>The render type of an id: "Opaque", "Transparent" or "TransparentCutout".</summary>
    public static string RenderTypeOf(int nameId)
    {
        // && binds tighter than ||: a GUI id is opaque here unless it writes the stencil, which
        // matches the order of tests in RenderQueueOf.
        if ((nameId & NAMEBIT_CLEAR) != 0 || (nameId & NAMEBIT_GUI) != 0 && (nameId & NAMEBIT_SETCLIP) == 0)
        {
            return "Opaque";
        }

        if ((nameId & (NAMEBIT_SETCLIP | NAMEBIT_TRANSPARENT)) != 0)
        {
            return "Transparent";
        }

        return (nameId & NAMEBIT_ALPHATEST) != 0 ? "TransparentCutout" : "Opaque";
    }

    /// <summary>The blending, depth and stencil an id's pass puts in force.</summary>
    public static RenderState PassStateOf(int nameId)
    {
        if ((nameId & NAMEBIT_CLEAR) != 0)
        {
            // Each clear bit opens one write, and Always lets the pass through whatever depth is
            // stored. NAMEBIT_CLEAR_DEPTH alone writes depth but neither colour nor stencil.
            return new RenderState(
                BlendState.Opaque with { ColorWrite = (nameId & NAMEBIT_CLEAR_COLOR) != 0 },
                new DepthState(true, (nameId & NAMEBIT_CLEAR_DEPTH) != 0, CompareFunction.Always),
                (nameId & NAMEBIT_CLEAR_STENCIL) != 0 ? StencilState.Write(0) : StencilState.Off);
        }

        if ((nameId & NAMEBIT_SETCLIP) != 0)
        {
            // Source times zero plus target times one leaves colour and alpha as they were, so
            // only the stencil changes although the shader outputs a colour.
            var keep = new BlendState(true, BlendFactor.Zero, BlendFactor.One, BlendEquation.Add,
                BlendFactor.Zero, BlendFactor.One, BlendEquation.Add, Color32.Transparent);
            // Clipped drawing passes where the stencil is not 0, so writing 1 opens an area and
            // mask mode's 0 closes it. A stencil clear also writes 0 and thus closes everything it
            // covers.
            return new RenderState(keep, DepthState.Off,
                StencilState.Write((nameId & NAMEBIT_MASKMODE) != 0 ? (byte)0 : (byte)1));
        }

        // GUI and transparent drawing is still tested against depth but leaves it unchanged;
        // alpha-tested drawing writes it for the pixels that are not discarded.
        bool depthWrite = (nameId & (NAMEBIT_GUI | NAMEBIT_TRANSPARENT)) == 0;
        return new RenderState(BlendOf(nameId), new DepthState(true, depthWrite, CompareFunction.LessEqual),
            (nameId & NAMEBIT_USECLIP) != 0 ? StencilState.Test(0, CompareFunction.NotEqual) : StencilState.Off);
    }

    /// <summary>
    /// The INDEX bits carry the class of source and target ratios that GetNameId found, and mean
    /// something only beside the add or sub bit.
    /// </summary>
    private static BlendState BlendOf(int nameId)
    {
        bool add = (nameId & NAMEBIT_ADD) != 0;
        bool sub = (nameId & NAMEBIT_SUB) != 0;
        if ((add || sub) && (nameId & NAMEBIT_INDEX2) != 0)
        {
            // The source colour is dropped and the target scaled by one minus source alpha: at
            // alpha 0.25, a target of 0.8 becomes 0.6. Add and sub share this case.
            return Blend(BlendFactor.Zero, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha,
                BlendEquation.Add);
        }

        if (add && (nameId & NAMEBIT_INDEX1) != 0)
        {
            return Blend(BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.SrcAlpha, BlendFactor.One, BlendEquation.Add);
        }

        if (sub && (nameId & NAMEBIT_INDEX0) != 0)
        {
            // ReverseSubtract takes the source from the target: 0.8 minus 0.6 at alpha 0.5 gives
            // 0.5. The INDEX1 case below has the same colour result and differs only in the alpha
            // factors.
            return Blend(BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.One, BlendFactor.OneMinusSrcAlpha,
                BlendEquation.ReverseSubtract);
        }

        if (sub && (nameId & NAMEBIT_INDEX1) != 0)
        {
            return Blend(BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.SrcAlpha, BlendFactor.One,
                BlendEquation.ReverseSubtract);
        }

        if (!add && !sub && (nameId & NAMEBIT_OPAQUE) != 0)
        {
            return BlendState.Opaque;
        }

        // Reached by replacing draws that are not opaque and by add with INDEX0, where the ratios
        // sum to 255, such as 128 and 127.
        return BlendState.AlphaBlend;
    }

    /// <summary>
    /// One equation serves both colour and alpha, so a subtracting blend subtracts alpha too.
    /// </summary>
    private static BlendState Blend(BlendFactor srcColor, BlendFactor dstColor, BlendFactor srcAlpha,
        BlendFactor dstAlpha, BlendEquation equation) =>
        new(true, srcColor, dstColor, equation, srcAlpha, dstAlpha, equation, Color32.Transparent);

    /// <summary>
    /// The keys must match the uniforms GetCode declares for the same bits; other ids declare none
    /// and get null. With these values the tint is the texel's alpha in white.
    /// </summary>
    private static Dictionary<string, object>? DefaultsOf(int nameId) =>
        (nameId & (NAMEBIT_CLEAR | NAMEBIT_SETCLIP)) == 0 && (nameId & (NAMEBIT_TEXTURE | NAMEBIT_BLEND)) == (NAMEBIT_TEXTURE | NAMEBIT_BLEND)
            ? new Dictionary<string, object>(StringComparer.Ordinal) { ["_BlendColor"] = Vector4.One, ["_BlendAlpha"] = 1f }
            : null;

    /// <summary>
    /// The result must stay on one line, since it follows "//" in the header and a line break would
    /// spill it into the code. It reads PassStateOf, the same source ToShader uses.
    /// </summary>
    private static string DescribeState(int nameId)
    {
        RenderState state = PassStateOf(nameId);
        var text = new StringBuilder();
        text.Append("Queue ").Append(RenderQueueOf(nameId)).Append(", type ").Append(RenderTypeOf(nameId));
        BlendState b = state.Blend;
        text.Append("; blend ");
        if (b.Enabled)
        {
            text.Append(b.SrcColor).Append(' ').Append(b.DstColor).Append(' ').Append(b.ColorEquation).Append(", ")
                .Append(b.SrcAlpha).Append(' ').Append(b.DstAlpha).Append(' ').Append(b.AlphaEquation);
        }
        else
        {
            text.Append("off");
        }

        text.Append("; colour write ").Append(b.ColorWrite ? "on" : "off");
        text.Append("; depth ").Append(state.Depth.Function).Append(", write ").Append(state.Depth.Write ? "on" : "off");
        StencilState s = state.Stencil;
        text.Append("; stencil ");
        if (s.Enabled)
        {
            text.Append("ref ").Append(s.Reference).Append(' ').Append(s.Function).Append(", pass ").Append(s.Pass);
        }
        else
        {
            text.Append("off");
        }

        return text.ToString();
    }

    /// <summary>
    /// The multi-line fillings start with a line break from their raw literals; it is cut here so
    /// the text begins in its slot.
    /// </summary>
    private static string Fill(string filling) => filling.TrimStart('\r', '\n');

    /// <summary>The choices from which every variant is made: each path from the root to a leaf is one id.</summary>
    internal static Node VariantTree()
    {
        // Add returns the new child, so a chained call goes one level deeper, while calling it
        // again on a kept node starts a sibling branch.
        var root = Node.New([0]);
        // Three levels of the same three flags let a path repeat a flag: 27 leaves give the 7
        // non-empty combinations.
        root.Add([NAMEBIT_CLEAR_COLOR, NAMEBIT_CLEAR_DEPTH, NAMEBIT_CLEAR_STENCIL])
            .Add([NAMEBIT_CLEAR_COLOR, NAMEBIT_CLEAR_DEPTH, NAMEBIT_CLEAR_STENCIL])
            .Add([NAMEBIT_CLEAR_COLOR, NAMEBIT_CLEAR_DEPTH, NAMEBIT_CLEAR_STENCIL]);

        Node gui = root.Add([NAMEBIT_GUI]).Add([0, NAMEBIT_TEXTURE]);
        gui.Add([NAMEBIT_SETCLIP]).Add([0, NAMEBIT_MASKMODE]);
        Node guiDraw = gui.Add([0, NAMEBIT_USECLIP]).Add([0, NAMEBIT_BLEND, NAMEBIT_UNTICOLOR]);
        guiDraw.Add([NAMEBIT_ADD, NAMEBIT_SUB]).Add([NAMEBIT_INDEX0, NAMEBIT_INDEX1, NAMEBIT_INDEX2]);
        guiDraw.Add([NAMEBIT_OPAQUE, 0]);

        Node mesh = root.Add([0]).Add([0, NAMEBIT_TEXTURE]);
        mesh.Add([NAMEBIT_SETCLIP]).Add([0, NAMEBIT_MASKMODE]);
        Node meshDraw = mesh.Add([0, NAMEBIT_USECLIP]).Add([0, NAMEBIT_BLEND, NAMEBIT_UNTICOLOR]);
        meshDraw.Add([NAMEBIT_ADD, NAMEBIT_SUB]).Add([NAMEBIT_INDEX0, NAMEBIT_INDEX1, NAMEBIT_INDEX2])
            .Add([0, NAMEBIT_TRANSPARENT, NAMEBIT_ALPHATEST]).Add([0, NAMEBIT_OPATRANS1, NAMEBIT_OPATRANS2]);
        // The class level stands twice, so these paths yield repeated ids and some with both class
        // bits.
        meshDraw.Add([NAMEBIT_OPAQUE, 0]).Add([0, NAMEBIT_TRANSPARENT, NAMEBIT_ALPHATEST])
            .Add([0, NAMEBIT_TRANSPARENT, NAMEBIT_ALPHATEST]).Add([0, NAMEBIT_OPATRANS1, NAMEBIT_OPATRANS2]);
        return root;
    }

    /// <summary>A choice of one of its flag values; a path from the root to a leaf, OR-ing one value per node, is one id.</summary>
    internal sealed class Node
    {
        /// <summary>
        /// Null or empty becomes a single 0, because the walks loop over the flags and would skip
        /// the whole subtree of a node without any. The array is cloned, so later changes to the
        /// caller's do not reach the node.
        /// </summary>
        public Node(int[]? flags)
        {
            Flags = flags == null || flags.Length == 0 ? [0] : (int[])flags.Clone();
        }

        public Node? Parent { get; private set; }

        public int[] Flags { get; }

        public List<Node> Nodes { get; } = [];

        public static Node New(int[] flags) => new(flags);

        /// <summary>A deep copy with the same parent as <paramref name="copy"/>.</summary>
        public static Node New(Node copy)
        {
            ArgumentNullException.ThrowIfNull(copy);
            var node = new Node(copy.Flags) { Parent = copy.Parent };
            foreach (Node child in copy.Nodes)
            {
                Node c = New(child);
                // The recursive copy still points to the original parent and must be re-hung under
                // the new node.
                c.Parent = node;
                node.Nodes.Add(c);
            }

            return node;
        }

        /// <summary>Appends a child of those flags and returns it.</summary>
        public Node Add(int[] flags)
        {
            var child = new Node(flags) { Parent = this };
            Nodes.Add(child);
            return child;
        }

        /// <summary>Appends a deep copy of <paramref name="node"/> and returns the copy.</summary>
        public Node Add(Node node)
        {
            // The copy is complete before the list grows, so a node can be added to itself or to
            // its own descendant without endless recursion.
            Node copy = New(node);
            copy.Parent = this;
            Nodes.Add(copy);
            return copy;
        }

        /// <summary>Replaces the children by deep copies of <paramref name="nodes"/> and returns this node.</summary>
        public Node Add(Node[] nodes)
        {
            ArgumentNullException.ThrowIfNull(nodes);
            // The old children go first; a null element then throws with only the copies before it
            // added. Unlike the other overloads, this one returns the node itself, so a chained
            // Add stays on this level.
            Nodes.Clear();
            foreach (Node n in nodes)
            {
                Add(n);
            }

            return this;
        }

        public Node Top()
        {
            Node node = this;
            while (node.Parent != null)
            {
                node = node.Parent;
            }

            return node;
        }

        /// <summary>
        /// The copy keeps this node's parent but is not in that parent's list, so Top on it still
        /// climbs to the old root.
        /// </summary>
        public Node Clone() => New(this);
    }
}
