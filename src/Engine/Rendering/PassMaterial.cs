using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A pass shader with named property values: the main texture and ints, floats, colours, four-vectors, 4×4 matrices
/// and further textures. <see cref="SetPass"/> puts the pass state and the values in force for the immediate and
/// mesh draws that follow on the device.
/// </summary>
public sealed class PassMaterial : IDisposable
{
    /// <summary>The property name of the main texture, which draws bind as the draw's texture.</summary>
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public PassMaterial(PassShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        foreach ((string name, object value) in shader.Defaults)
        {
            if (value is ITexture texture && name == MainTextureName)
            {
                MainTexture = texture;
            }
            else
            {
                values[name] = value;
            }
        }
    }

    /// <summary>A copy of <paramref name="source"/>: the same shader, main texture and property values.</summary>
    public PassMaterial(PassMaterial source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        foreach ((string name, object? value) in source.values)
        {
            values[name] = value;
        }
    }

    public PassShader Shader { get; }

    /// <summary>The texture draws are made with; null draws with the device's white texture.</summary>
    public ITexture? MainTexture { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The names that have values, in no particular order.</summary>
    public IEnumerable<string> PropertyNames => values.Keys;

    public void SetInt(string name, int value) => Set(name, value);

    public void SetFloat(string name, float value) => Set(name, value);

    /// <summary>A colour as red, green, blue and alpha in 0..1.</summary>
    public void SetColor(string name, Vector4 rgba) => Set(name, new ColorValue(rgba));

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => Set(name, value);

    /// <summary>A texture property; the main texture's name sets <see cref="MainTexture"/>.</summary>
    public void SetTexture(string name, ITexture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureName)
        {
            MainTexture = texture;
        }
        else
        {
            Set(name, texture);
        }
    }

    public bool HasProperty(string name) => values.ContainsKey(name) || (name == MainTextureName && MainTexture != null);

    public int GetInt(string name) => values.GetValueOrDefault(name) is int v ? v : 0;

    public float GetFloat(string name) => values.GetValueOrDefault(name) switch
    {
        float f => f,
        int i => i,
        _ => 0f,
    };

    public Vector4 GetColor(string name) => values.GetValueOrDefault(name) switch
    {
        ColorValue c => c.Rgba,
        Vector4 v => v,
        _ => Vector4.Zero,
    };

    public Vector4 GetVector(string name) => GetColor(name);

    public Matrix4x4 GetMatrix(string name) =>
        values.GetValueOrDefault(name) is Matrix4x4 m ? m : Matrix4x4.Identity;

    public ITexture? GetTexture(string name) =>
        name == MainTextureName ? MainTexture : values.GetValueOrDefault(name) as ITexture;

    /// <summary>
    /// Puts this material's pass state and property values in force on the shader's device for the immediate
    /// draws of <see cref="ImmediateRenderer.Of(IRenderDevice)"/> and for <see cref="DrawMesh"/>. Answers true.
    /// </summary>
    public bool SetPass()
    {
        IRenderDevice device = Shader.Device;
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        IShader program = Shader.Program;
        foreach ((string name, object? value) in values)
        {
            switch (value)
            {
                case int i:
                    program.SetInt(name, i);
                    break;
                case float f:
                    program.SetFloat(name, f);
                    break;
                case ColorValue c:
                    program.SetVector(name, c.Rgba);
                    break;
                case Vector4 v:
                    program.SetVector(name, v);
                    break;
                case Matrix4x4 m:
                    program.SetMatrix(name, m);
                    break;
                case ITexture t:
                    program.SetTexture(name, t);
                    break;
            }
        }

        device.State = Shader.State with { Scissor = device.State.Scissor };
        ImmediateRenderer.Of(device).SetPass(this);
        return true;
    }

    /// <summary>Draws a mesh at once with the pass last set on the device.</summary>
    public static void DrawMesh(IRenderDevice device, IMesh mesh, Matrix4x4 model) =>
        ImmediateRenderer.Of(device).DrawMesh(mesh, model);

    public void Dispose() => IsDisposed = true;

    public override string ToString() => $"material of {Shader}";

    private void Set(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        values[name] = value;
    }

    /// <summary>A colour value, kept apart from four-vectors so that the kind of a property stays known.</summary>
    private readonly record struct ColorValue(Vector4 Rgba);
}
