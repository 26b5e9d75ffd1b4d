using System.Numerics;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The blur post-effect of an offscreen's camera: the picture is shrunk to a quarter of its width and height with
/// one four-tap pass at texel offsets (±1, ±1), that copy is blurred by <see cref="iterations"/> four-tap passes at
/// (±s, ±s), s = 0.1 + pass × <see cref="blurSpread"/>, and the result is written back over the picture. The
/// working targets are kept while the picture's size stays.
/// </summary>
public sealed class Blur : ICameraEffect
{
    /// <summary>The message when the engine has no blur shader.</summary>
    public const string MissingShaderMessage = "BlurEffectConeTaps.shader が見つかりません";

    public int iterations = 1;
    public float blurSpread = 1;

    /// <summary>The engine's four-tap shader.</summary>
    public PassShader blurShader;

    private readonly IRenderDevice device_;
    private readonly Vertex[] quad_ = new Vertex[6];
    private IRenderTarget? small_;
    private IRenderTarget? work_;

    /// <exception cref="InvalidOperationException">The engine has no blur shader.</exception>
    public Blur(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        device_ = device;
        blurShader = ShaderRegistry.Find(device, ShaderRegistry.BlurConeTap)
            ?? throw new InvalidOperationException(MissingShaderMessage);
    }

    private bool enabled_;

    /// <summary>Whether the camera runs the blur; switched off, it lets its working targets go.</summary>
    public bool Enabled
    {
        get => enabled_;
        set
        {
            enabled_ = value;
            if (!value)
            {
                Release();
            }
        }
    }

    /// <summary>How many times the blur ran.</summary>
    public int Applied { get; private set; }

    public void Apply(Camera camera, IRenderDevice device, IRenderTarget picture)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(picture);
        if (blurShader.Program.IsDisposed)
        {
            Enabled = false;
            return;
        }

        int w = Math.Max(1, picture.Width / 4);
        int h = Math.Max(1, picture.Height / 4);
        if (small_ == null || small_.IsDisposed || small_.Width != w || small_.Height != h)
        {
            Release();
            small_ = device.CreateRenderTarget(w, h, TextureFilter.Bilinear);
            work_ = device.CreateRenderTarget(w, h, TextureFilter.Bilinear);
        }

        var state = new RenderState(BlendState.Opaque, DepthState.Off, StencilState.Off);
        FourTap(device, picture.Texture, small_, 1, state);
        IRenderTarget from = small_;
        IRenderTarget to = work_!;
        for (int i = 0; i < iterations; i++)
        {
            FourTap(device, from.Texture, to, 0.1f + (i * blurSpread), state);
            (from, to) = (to, from);
        }

        // Written back over the picture, sampled bilinear up to its size.
        device.SetTarget(picture);
        device.State = state;
        Quad(device, from.Texture, picture.Width, picture.Height, 0, null);
        Applied++;
    }

    /// <summary>Drops the working targets (made again at the next blur).</summary>
    public void Release()
    {
        small_?.Dispose();
        work_?.Dispose();
        small_ = null;
        work_ = null;
    }

    private void FourTap(IRenderDevice device, ITexture source, IRenderTarget into, float texels, RenderState state)
    {
        device.SetTarget(into);
        device.State = state;
        Quad(device, source, into.Width, into.Height, texels, blurShader.Program);
    }

    // One quad over the whole target, the offsets in texels of the source.
    private void Quad(IRenderDevice device, ITexture source, int width, int height, float texels, IShader? shader)
    {
        device.SetProjection(IRenderDevice.Ortho(width, height));
        if (shader != null)
        {
            shader.SetVector(ShaderRegistry.BlurOffsetUniform,
                new Vector2(texels / Math.Max(1, source.Width), texels / Math.Max(1, source.Height)));
        }

        Color32 white = new(255, 255, 255, 255);
        quad_[0] = new Vertex(0, 0, 0, 0, 0, white);
        quad_[1] = new Vertex(width, 0, 0, 1, 0, white);
        quad_[2] = new Vertex(width, height, 0, 1, 1, white);
        quad_[3] = new Vertex(0, 0, 0, 0, 0, white);
        quad_[4] = new Vertex(width, height, 0, 1, 1, white);
        quad_[5] = new Vertex(0, height, 0, 0, 1, white);
        device.DrawTriangles(quad_, source, shader);
    }

    public override string ToString() => $"blur ({iterations} passes, spread {blurSpread}) on {device_}";
}
