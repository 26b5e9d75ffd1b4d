using System.Numerics;

namespace Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// An RGBA texture. Pixel rows count from the bottom (row 0 is the bottom row, v = 0).
/// The texture keeps a CPU copy of its pixels, so reads never wait for the GPU.
/// </summary>
public interface ITexture : IDisposable
{
    int Id { get; }

    int Width { get; }

    int Height { get; }

    TextureFilter Filter { get; set; }

    TextureWrap Wrap { get; set; }

    bool IsDisposed { get; }

    /// <summary>Replaces the pixels of an area; <paramref name="rgba"/> holds area.Width × area.Height × 4 bytes, rows bottom-up.</summary>
    void SetPixels(RectInt area, ReadOnlySpan<byte> rgba);

    /// <summary>Copies the pixels of an area into <paramref name="rgba"/>, rows bottom-up.</summary>
    void GetPixels(RectInt area, Span<byte> rgba);

    Color32 GetPixel(int x, int y);

    void SetPixel(int x, int y, Color32 color);
}

/// <summary>
/// An offscreen target: a colour texture with a 24-bit depth and 8-bit stencil buffer.
/// Its colour is kept between renders until cleared.
/// </summary>
public interface IRenderTarget : IDisposable
{
    int Id { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>The colour texture, drawable like any texture. Reading its CPU copy reads back the target.</summary>
    ITexture Texture { get; }

    bool IsDisposed { get; }
}

/// <summary>A shader program compiled from GLSL text. Uniform values stay set until changed.</summary>
public interface IShader : IDisposable
{
    int Id { get; }

    string Name { get; }

    /// <summary>Whether the program declares a uniform of that name.</summary>
    bool HasUniform(string name);

    void SetFloat(string name, float value);

    void SetVector(string name, Vector2 value);

    void SetVector(string name, Vector3 value);

    void SetVector(string name, Vector4 value);

    void SetMatrix(string name, Matrix4x4 value);

    /// <summary>Binds a texture to a sampler uniform other than the main texture.</summary>
    void SetTexture(string name, ITexture? texture);
}

/// <summary>A triangle-list mesh of positions, texture coordinates and colours with 32-bit indices.</summary>
public interface IMesh : IDisposable
{
    int VertexCount { get; }

    int IndexCount { get; }

    /// <summary>Replaces the vertices; the mesh keeps its own copy.</summary>
    void SetVertices(ReadOnlySpan<Vertex> vertices);

    /// <summary>Replaces the indices (three per triangle); each must be below <see cref="VertexCount"/>.</summary>
    void SetIndices(ReadOnlySpan<int> indices);

    ReadOnlySpan<Vertex> Vertices { get; }

    ReadOnlySpan<int> Indices { get; }
}

/// <summary>A raised when a shader does not compile or link; the text names the shader and the compiler's log.</summary>
public sealed class ShaderCompileException(string message) : Exception(message);

/// <summary>Raised for a texture or target that cannot be made (impossible size, out of memory).</summary>
public sealed class TextureCreateException(string message) : Exception(message);
