using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>The registry of compiled shaders by name, for the life of the process.</summary>
public sealed class ShaderManager
{
    private static ShaderManager? instance_;

    private readonly Dictionary<string, PassShader> shaders_ = new(StringComparer.Ordinal);

    public static ShaderManager GetInstance() => instance_ ??= new ShaderManager();

    /// <summary>The shader registered under <paramref name="name"/>, else one packaged under it (then registered), else null.</summary>
    public PassShader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (shaders_.TryGetValue(name, out PassShader? shader))
        {
            return shader;
        }

        PassShader? packaged = PassShader.FindPackaged(name);
        if (packaged != null)
        {
            shaders_[packaged.Name] = packaged;
        }

        return packaged;
    }

    /// <summary>Registers a shader under its name, replacing one of the same name.</summary>
    public void Regist(PassShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaders_[shader.Name] = shader;
    }

    /// <summary>How many shaders are registered.</summary>
    public int Count => shaders_.Count;

    /// <summary>Forgets the registry (a new one is made on next use).</summary>
    internal static void ResetForTests() => instance_ = null;
}
