using System.Numerics;
using Engine.Host;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>The render state that materials and mesh layers read, the mesh layers themselves, and the clear.</summary>
public partial class Graphics
{
    public const int OP_REPL = 0;
    public const int OP_ADD = 1;
    public const int OP_SUB = 2;

    public const int BLEND_NONE = 0;
    public const int BLEND_COLOR = 1;
    public const int BLEND_LIGHT = 2;
    public const int BLEND_GRAYSCALE = 3;

    /// <summary>Depth of the clear quad of the screen, behind every mesh depth of a frame.</summary>
    private const float ScreenClearZ = -100f;

    /// <summary>Mesh depth of the clear quad of image and offscreen targets.</summary>
    private const float TargetClearDepth = 1499901f;

    /// <summary>Depth-buffer bits of the screen; 0 until the canvas measures them.</summary>
    public static int DepthBits;

    /// <summary>The blend operator (<see cref="OP_REPL"/>, <see cref="OP_ADD"/>, <see cref="OP_SUB"/>).</summary>
    public int renderOperator_ = OP_REPL;

    /// <summary>Source ratio 0..255 of the blend operator.</summary>
    public int renderSrcRatio_ = 255;

    /// <summary>Destination ratio 0..255 of the blend operator.</summary>
    public int renderDstRatio_;

    /// <summary>Whether drawing is limited by the stencil clip.</summary>
    public bool clipEnable_;

    /// <summary>Whether a figure-clip mask is being drawn: shapes write the stencil.</summary>
    public bool setFigureClip_;

    /// <summary>Whether the figure-clip mask being drawn removes area.</summary>
    public bool isFigureClipMask_;

    /// <summary>The blend mode (<see cref="BLEND_NONE"/> … <see cref="BLEND_GRAYSCALE"/>).</summary>
    public int blendMode_ = BLEND_NONE;

    /// <summary>The blend colour as red, green, blue and alpha in 0..1.</summary>
    public Vector4 blendColor_ = Vector4.One;

    /// <summary>Offset added to the render queue of the materials drawn.</summary>
    public int renderQueue_;

    /// <summary>True only for the screen context.</summary>
    public bool isGUI_;

    /// <summary>Whether the screen context's batch is open.</summary>
    public bool glRender_;

    /// <summary>The target image of an image context; null for the screen.</summary>
    public Image? render_;

    /// <summary>Index of the current mesh layer in <see cref="meshManList_"/>.</summary>
    public int meshId_;

    /// <summary>The mesh layers; slot 0 always holds one.</summary>
    public MeshManager?[] meshManList_ = [];

    private IMesh? clearMesh_;
    private readonly Vertex[] clearVertices_ = new Vertex[4];
    private static readonly int[] ClearIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>An image context drawing into <paramref name="image"/> through <paramref name="engine"/>'s renderer.</summary>
    public Graphics(IEngine engine, Image image)
    {
        engine_ = engine ?? throw new ArgumentNullException(nameof(engine));
        font_ = baseFont_;
        ArgumentNullException.ThrowIfNull(image);
        InitMeshLayers(false, image);
        Init(null, image, null);
        ResetRender();
    }

    /// <summary>The render device this context draws with.</summary>
    public IRenderDevice Device => engine_.Renderer;

    /// <summary>The render device of the context made last, which materials and shaders are made on.</summary>
    public static IRenderDevice? CurrentDevice { get; private set; }

    /// <summary>Immediate drawing: the screen context outside a batch.</summary>
    public bool IsRenderGUIMode() => isGUI_ && !glRender_;

    /// <summary>The depth-buffer bits the mesh layers plan their depth steps for: the offscreen class's for a target image.</summary>
    public int GetDepthBits() => render_ != null ? Offscreen.DepthBits : DepthBits;

    /// <summary>Width of the target in pixels: the image's, else the current render target's.</summary>
    public int TargetWidth => render_?.Width ?? engine_.Renderer.TargetWidth;

    /// <summary>Height of the target in pixels.</summary>
    public int TargetHeight => render_?.Height ?? engine_.Renderer.TargetHeight;

    /// <summary>The current mesh layer.</summary>
    public MeshManager GetCurrentMeshManager()
    {
        if (meshManList_[meshId_] == null)
        {
            SetCurrentMeshManager(meshId_);
        }

        return meshManList_[meshId_]!;
    }

    /// <summary>The mesh layer in slot <paramref name="id"/>, or null for an empty or missing slot.</summary>
    public MeshManager? GetMeshManager(int id) => id >= 0 && id < meshManList_.Length ? meshManList_[id] : null;

    /// <summary>
    /// Makes slot <paramref name="id"/> the current mesh layer; an empty slot gets a layer like layer 0, begun at once.
    /// </summary>
    public void SetCurrentMeshManager(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        meshId_ = id;
        if (id >= meshManList_.Length)
        {
            Array.Resize(ref meshManList_, id + 1);
        }

        if (meshManList_[id] == null)
        {
            MeshManager layer = meshManList_[0] is { } first ? new MeshManager(first) : new MeshManager(this, false, true);
            meshManList_[id] = layer;
            layer.BeginMesh();
        }
    }

    /// <summary>Opens a record of the shapes drawn into the current mesh layer from now on.</summary>
    public MeshRecord BeginMeshRecord() => GetCurrentMeshManager().OpenRecord();

    /// <summary>Closes the open record of the current mesh layer and returns it; null when none is open.</summary>
    public MeshRecord? EndMeshRecord() => GetCurrentMeshManager().CloseRecord();

    /// <summary>
    /// Clears the chosen buffers of the target by drawing a quad over it with the clear material: at once in pixel
    /// coordinates on the screen, as a mesh elsewhere. A colour of −1 is opaque black.
    /// </summary>
    public void GLClear(bool clearDepth, bool clearColor, bool clearStencil, int color)
    {
        Material material = MaterialManager.GetInstance().GetMaterial(this, clearDepth, clearColor, clearStencil);
        int argb = color == -1 ? unchecked((int)0xFF000000) : color;
        Color32 c = Color32.FromArgb(argb);
        int w = TargetWidth;
        int h = TargetHeight;
        IRenderDevice device = engine_.Renderer;
        if (isGUI_)
        {
            ImmediateRenderer gl = ImmediateRenderer.Of(device);
            gl.PushMatrix();
            gl.LoadPixelMatrix();
            material.SetPass(0);
            gl.Begin(ImmediateMode.Quads);
            gl.Color(c);
            gl.Vertex(0, h, ScreenClearZ);
            gl.Vertex(w, h, ScreenClearZ);
            gl.Vertex(w, 0, ScreenClearZ);
            gl.Vertex(0, 0, ScreenClearZ);
            gl.End();
            gl.PopMatrix();
            if (DuvizUrurary.Util.Log.IsLoggingDrawCall)
            {
                DuvizUrurary.Util.Log.AddLogDrawCall("* GLClear", 1);
            }

            return;
        }

        if (clearMesh_ == null)
        {
            clearMesh_ = device.CreateMesh();
            clearVertices_[0] = new Vertex(0, 0, TargetClearDepth, 0, 0, default);
            clearVertices_[1] = new Vertex(w, 0, TargetClearDepth, 0, 0, default);
            clearVertices_[2] = new Vertex(w, h, TargetClearDepth, 0, 0, default);
            clearVertices_[3] = new Vertex(0, h, TargetClearDepth, 0, 0, default);
            clearMesh_.SetVertices(clearVertices_);
            clearMesh_.SetIndices(ClearIndices);
        }

        if (clearColor && clearVertices_[0].Color != c)
        {
            for (int i = 0; i < 4; i++)
            {
                clearVertices_[i].Color = c;
            }

            clearMesh_.SetVertices(clearVertices_);
        }

        material.SetPass(0);
        PassMaterial.DrawMesh(device, clearMesh_, Matrix4x4.Identity);
        if (DuvizUrurary.Util.Log.IsLoggingDrawCall)
        {
            DuvizUrurary.Util.Log.AddLogDrawCall(material, 1);
        }
    }

    /// <summary>The depth bits unmeasured and no device known, as at start-up.</summary>
    internal static void ResetRenderStatics()
    {
        DepthBits = 0;
        CurrentDevice = null;
        current_ = null;
        imageExpand_ = DefaultImageExpand;
        imageExpandStack_.Clear();
        renderCacheEnable_ = true;
        clipWarning_ = 0;
        isGuiGroupRect_ = false;
        guiBeginGroup_ = false;
        guiGroupOwner_ = null;
        ResetImageStatics();
    }

    private void InitMeshLayers(bool screen, Image? image)
    {
        isGUI_ = screen;
        render_ = image;
        CurrentDevice = engine_.Renderer;
        meshManList_ = [new MeshManager(this, false, true)];
        meshId_ = 0;
    }
}
