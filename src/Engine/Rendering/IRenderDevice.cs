using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The rendering device. Every call is made on the main thread, during the repaint event or while
/// rendering into a target. Positions are pixels with the origin at the bottom-left of the current target
/// unless <see cref="SetProjection"/> says otherwise; in the frame they are world units of the engine's main camera
/// (<see cref="Host.IEngine.MainCamera"/>), which are pixels until the camera is moved.
/// </summary>
public interface IRenderDevice
{
    /// <summary>The largest width or height of a texture.</summary>
    int MaxTextureSize { get; }

    /// <summary>A 1×1 opaque white texture, drawn when a call gives no texture.</summary>
    ITexture White { get; }

    /// <summary>Makes a texture from RGBA bytes (rows bottom-up); null pixels make a transparent texture.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba = default,
        TextureFilter filter = TextureFilter.Point, TextureWrap wrap = TextureWrap.Clamp,
        TextureFormat format = TextureFormat.ARGB32);

    /// <summary>Makes an offscreen target with depth and stencil; its colour starts transparent black.</summary>
    IRenderTarget CreateRenderTarget(int width, int height, TextureFilter filter = TextureFilter.Point);

    /// <summary>
    /// Compiles a shader from GLSL 330 text. The vertex stage may be null for the engine's default one,
    /// which passes <c>fragTexCoord</c> and <c>fragColor</c> and offers <c>texture0</c> and <c>colDiffuse</c>.
    /// </summary>
    IShader CompileShader(string name, string fragmentSource, string? vertexSource = null);

    IMesh CreateMesh();

    /// <summary>
    /// Directs drawing into a target, or into the frame when null. Resets the projection to the target's pixels, or
    /// for the frame to the frame's default projection (the main camera's view when the frame began).
    /// </summary>
    void SetTarget(IRenderTarget? target);

    IRenderTarget? Target { get; }

    /// <summary>Width and height of the current target (the frame's when none is set).</summary>
    int TargetWidth { get; }

    int TargetHeight { get; }

    /// <summary>Replaces the projection; the default is an orthographic projection of the target's pixels, depth −1..1 mapped from near..far of <see cref="Ortho"/>.</summary>
    void SetProjection(Matrix4x4 projection);

    Matrix4x4 Projection { get; }

    /// <summary>The render state of the following draw calls.</summary>
    RenderState State { get; set; }

    /// <summary>Clears parts of the current target, within the scissor when one is set.</summary>
    void Clear(ClearFlags flags, Color32 color, float depth = 1f, byte stencil = 0);

    /// <summary>Draws a triangle list at once (three vertices per triangle).</summary>
    void DrawTriangles(ReadOnlySpan<Vertex> vertices, ITexture? texture = null, IShader? shader = null);

    /// <summary>Draws a line list at once (two vertices per line).</summary>
    void DrawLines(ReadOnlySpan<Vertex> vertices, IShader? shader = null);

    /// <summary>Draws a mesh transformed by <paramref name="model"/>.</summary>
    void DrawMesh(IMesh mesh, Matrix4x4 model, ITexture? texture = null, IShader? shader = null);

    /// <summary>Reads pixels of the current target (rows bottom-up) after everything drawn so far.</summary>
    void ReadPixels(RectInt area, Span<byte> rgba);

    /// <summary>Reads the whole frame as it stands now, as the window shows it: every pixel opaque (alpha 255).</summary>
    ImageData CaptureFrame();

    /// <summary>Draw calls and triangles of the current frame, for developer statistics.</summary>
    RenderStats Stats { get; }

    /// <summary>An orthographic projection of a pixel rectangle with the origin at the bottom-left.</summary>
    static Matrix4x4 Ortho(float width, float height, float near = -1f, float far = 1f) =>
        Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, near, far);
}

public readonly record struct RenderStats(int DrawCalls, int Triangles, int Lines);
