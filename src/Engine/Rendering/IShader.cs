using System.Numerics;

namespace Engine.Rendering;

/// <summary>A shader program compiled from GLSL text. Uniform values stay set until changed.</summary>
public interface IShader : IDisposable
{
    int Id { get; }

    string Name { get; }

    bool IsDisposed { get; }

    /// <summary>Whether the program declares a uniform of that name.</summary>
    bool HasUniform(string name);

    void SetInt(string name, int value);

    void SetFloat(string name, float value);

    void SetVector(string name, Vector2 value);

    void SetVector(string name, Vector3 value);

    void SetVector(string name, Vector4 value);

    void SetMatrix(string name, Matrix4x4 value);

    /// <summary>Binds a texture to a sampler uniform other than the main texture.</summary>
    void SetTexture(string name, ITexture? texture);
}

/// <summary>A raised when a shader does not compile or link; the text names the shader and the compiler's log.</summary>
public sealed class ShaderCompileException(string message) : Exception(message);
