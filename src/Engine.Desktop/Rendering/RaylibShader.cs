/*
 * Wraps one compiled shader program and sets its uniforms by name. The setters resolve the name
 * through the location cache, return quietly when the program has no such uniform, and tell the
 * device before they change program state. A texture also takes a numbered slot, which fixes its
 * texture unit for the shader's lifetime. The textures themselves are bound in BindTextures,
 * either when the device makes the shader current or at once if it already is.
 */
using System.Numerics;
using Engine.Desktop.Gl;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A GLSL program loaded through raylib, so that raylib's batch finds its attributes and matrices.
/// Uniforms are GL program state and keep their values until changed. Extra sampler uniforms are bound
/// to texture units from <see cref="FirstExtraUnit"/> on, above the units raylib's batch uses.
/// </summary>
internal sealed unsafe class RaylibShader : IShader
{
    internal const int FirstExtraUnit = 8;
    internal const int MaxExtraTextures = 8;

    private readonly RaylibRenderDevice device;
    /// <summary>
    /// Caches -1 for missing names too, so a repeated miss costs a dictionary lookup and not a GL
    /// query.
    /// </summary>
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    /// <summary>
    /// Parallel to samplerTextures: entry i of both describes unit FirstExtraUnit + i, and entries
    /// from samplerCount on are unused.
    /// </summary>
    private readonly int[] samplerLocations = new int[MaxExtraTextures];
    private readonly RaylibTexture?[] samplerTextures = new RaylibTexture?[MaxExtraTextures];
    private int samplerCount;

    internal RaylibShader(RaylibRenderDevice device, string name, Shader shader)
    {
        this.device = device;
        Name = name;
        Raw = shader;
    }

    internal Shader Raw { get; private set; }

    internal RaylibRenderDevice Device => device;

    public int Id => (int)Raw.Id;

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Throws on a disposed shader, as the setters do. A uniform declared in GLSL but optimised
    /// away as unused also reports false.
    /// </summary>
    public bool HasUniform(string name) => Location(name) >= 0;

    public void SetInt(string name, int value) => SetUniform(name, &value, ShaderUniformDataType.Int);

    public void SetFloat(string name, float value) => SetUniform(name, &value, ShaderUniformDataType.Float);

    public void SetVector(string name, Vector2 value) => SetUniform(name, &value, ShaderUniformDataType.Vec2);

    public void SetVector(string name, Vector3 value) => SetUniform(name, &value, ShaderUniformDataType.Vec3);

    public void SetVector(string name, Vector4 value) => SetUniform(name, &value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Sets a mat4 so that <c>m * v</c> in GLSL gives what <see cref="Vector4.Transform(Vector4, Matrix4x4)"/>
    /// gives in C#: the matrix's memory goes to GL untransposed.
    /// </summary>
    public void SetMatrix(string name, Matrix4x4 value)
    {
        int location = Location(name);
        if (location < 0)
        {
            return;
        }

        // Uniforms are read when a draw is issued, so draws still waiting in a batch would see the
        // new value; the device must hear of the change first.
        device.BeforeUniformChange(this);
        // glUniform calls write to the program in use, so this one has to be made current before
        // the upload.
        GlApi.UseProgram(Raw.Id);
        GlApi.UniformMatrix4fv(location, 1, 0, (float*)&value);
    }

    /// <summary>
    /// Passing null keeps the sampler's slot and leaves its unit with texture 0 bound.
    /// </summary>
    public void SetTexture(string name, ITexture? texture)
    {
        int location = Location(name);
        if (location < 0)
        {
            return;
        }

        RaylibTexture? resolved = texture == null ? null : device.Resolve(texture);
        // The search stops at samplerCount because unused entries hold 0, which is also a valid
        // uniform location.
        int slot = Array.IndexOf(samplerLocations, location, 0, samplerCount);
        if (slot < 0)
        {
            if (samplerCount == MaxExtraTextures)
            {
                throw new InvalidOperationException(
                    $"shader '{Name}' binds more than {MaxExtraTextures} extra textures; '{name}' is one too many");
            }

            // Slots are not given back. The first sampler gets slot 0 and unit 8, the eighth slot
            // 7 and unit 15; a ninth name throws before any state changes.
            slot = samplerCount++;
            samplerLocations[slot] = location;
        }

        device.BeforeUniformChange(this);
        samplerTextures[slot] = resolved;
        int unit = FirstExtraUnit + slot;
        Rlgl.EnableShader(Raw.Id);
        // A sampler uniform holds a unit number, not a texture id.
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        if (device.IsCurrentShader(this))
        {
            BindTextures();
        }
    }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            device.Release(this);
        }
    }

    /// <summary>Binds the extra textures to their units; called when the device makes this shader current.</summary>
    internal void BindTextures()
    {
        // Uploads come in a pass of their own because they can flush the batch and bind textures,
        // which would disturb units already set by the loop below.
        for (int i = 0; i < samplerCount; i++)
        {
            samplerTextures[i]?.UploadIfDirty();
        }

        for (int i = 0; i < samplerCount; i++)
        {
            RaylibTexture? texture = samplerTextures[i];
            // A texture disposed after SetTexture is bound as 0, so its dead id does not reach GL.
            uint id = texture is { IsDisposed: false } ? texture.GlId : 0;
            GlApi.ActiveTexture(GlEnum.Texture0 + (uint)(FirstExtraUnit + i));
            GlApi.BindTexture(GlEnum.Texture2D, id);
        }

        // Later code that binds a texture without choosing a unit expects unit 0 to be active.
        GlApi.ActiveTexture(GlEnum.Texture0);
    }

    /// <summary>
    /// Marks the shader disposed and drops its texture references; with deleteGl false the GL
    /// program is left alone. A second call does nothing.
    /// </summary>
    internal void Destroy(bool deleteGl)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (deleteGl)
        {
            Raylib.UnloadShader(Raw);
        }

        Raw = default;
        Array.Clear(samplerTextures);
    }

    internal void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(IShader), $"shader '{Name}' was disposed");
        }
    }

    private void SetUniform(string name, void* value, ShaderUniformDataType type)
    {
        int location = Location(name);
        if (location < 0)
        {
            return;
        }

        device.BeforeUniformChange(this);
        Rlgl.EnableShader(Raw.Id);
        Rlgl.SetUniform(location, value, (int)type, 1);
    }

    /// <summary>
    /// The setters and HasUniform pass through here first, so this is where disposal and the
    /// calling thread are checked for them.
    /// </summary>
    private int Location(string name)
    {
        ThrowIfDisposed();
        device.CheckThread();
        if (!locations.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(Raw, name);
            locations[name] = location;
        }

        return location;
    }
}
