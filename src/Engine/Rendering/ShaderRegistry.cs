using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Shaders found by name on a device: those registered by their users and the engine's own, which are compiled on
/// the first look-up. Main thread only.
/// </summary>
public static class ShaderRegistry
{
    /// <summary>The engine's four-tap blur: one pass samples the four diagonal neighbours at ±<c>offset</c>.</summary>
    public const string BlurConeTap = "Hidden/BlurEffectConeTap";

    /// <summary>
    /// The blur's uniform: the distance of the four taps from the centre, in texture coordinates (texels times the
    /// texel size), as x and y.
    /// </summary>
    public const string BlurOffsetUniform = "offset";

    private const string BlurConeTapSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 offset;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord + vec2(-offset.x, -offset.y));
            sum += texture(texture0, fragTexCoord + vec2(offset.x, -offset.y));
            sum += texture(texture0, fragTexCoord + vec2(offset.x, offset.y));
            sum += texture(texture0, fragTexCoord + vec2(-offset.x, offset.y));
            finalColor = sum * 0.25;
        }
        """;

    private static readonly ConditionalWeakTable<IRenderDevice, Dictionary<string, PassShader?>> Registered = new();

    /// <summary>
    /// The shader named <paramref name="name"/> on <paramref name="device"/>: a registered one, else one of the
    /// engine's own (compiled now and registered), else null.
    /// </summary>
    public static PassShader? Find(IRenderDevice device, string name)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(name);
        Dictionary<string, PassShader?> shaders = Registered.GetOrCreateValue(device);
        if (shaders.TryGetValue(name, out PassShader? found))
        {
            // A name taken out stays absent, the engine's own included, until registered again.
            if (found == null || !found.Program.IsDisposed)
            {
                return found;
            }
        }

        PassShader? own = name switch
        {
            BlurConeTap => PassShader.Compile(device, BlurConeTap, BlurConeTapSource, 2000, "Opaque",
                new RenderState(BlendState.Opaque, DepthState.Off, StencilState.Off)),
            _ => null,
        };
        if (own != null)
        {
            shaders[name] = own;
        }

        return own;
    }

    /// <summary>Registers <paramref name="shader"/> on its device under its name, in place of any earlier one.</summary>
    public static void Register(PassShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Registered.GetOrCreateValue(shader.Device)[shader.Name] = shader;
    }

    /// <summary>
    /// Takes the shader named <paramref name="name"/> out of <paramref name="device"/>'s registry: look-ups answer
    /// null, for the engine's own shaders too, until one is registered under the name again.
    /// </summary>
    public static void Unregister(IRenderDevice device, string name)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(name);
        Registered.GetOrCreateValue(device)[name] = null;
    }
}
