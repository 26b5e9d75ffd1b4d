/*
 * Checks shader text and records uniform values without a GPU. The constructor does all the
 * parsing: each stage passes Check before its uniform names are collected, so a constructed shader
 * has sources that passed. From then on the typed setters funnel into Set, which stores the value
 * as an object for GetValue to hand back. Disposal stops further setting, while the reading
 * members go on answering.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>
/// A shader that is checked but never run: the text must have a <c>void main</c> and balanced braces, and the
/// uniforms it declares are parsed from <c>uniform &lt;type&gt; &lt;name&gt;;</c> declarations. Values set are kept.
/// </summary>
public sealed partial class HeadlessShader : IShader
{
    private readonly OwnerThread owner;
    private readonly HashSet<string> uniforms;
    private readonly Dictionary<string, object?> values = [];

    internal HeadlessShader(OwnerThread owner, int id, string name, string fragment, string? vertex)
    {
        this.owner = owner;
        Id = id;
        Name = name;
        // Runs before the uniforms are parsed, so a null source is refused here and not inside the
        // regex.
        Check(name, "fragment", fragment);
        uniforms = Uniforms(fragment);
        if (vertex != null)
        {
            Check(name, "vertex", vertex);
            uniforms.UnionWith(Uniforms(vertex));
        }
        else
        {
            // The default vertex stage's own uniform.
            uniforms.Add("mvp");
        }
    }

    public int Id { get; }

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The uniforms the program declares.</summary>
    public IReadOnlyCollection<string> Uniforms() => uniforms;

    /// <summary>The last value set for a uniform (an int, float, vector, matrix or texture), or null.</summary>
    public object? GetValue(string name) => values.GetValueOrDefault(name);

    public bool HasUniform(string name) => uniforms.Contains(name);

    public void SetInt(string name, int value) => Set(name, value);

    public void SetFloat(string name, float value) => Set(name, value);

    public void SetVector(string name, Vector2 value) => Set(name, value);

    public void SetVector(string name, Vector3 value) => Set(name, value);

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => Set(name, value);

    public void SetTexture(string name, ITexture? texture) => Set(name, texture);

    /// <summary>
    /// A repeated call returns before the thread check, so it does nothing on whatever thread it
    /// comes.
    /// </summary>
    public void Dispose()
    {
        if (!IsDisposed)
        {
            owner.Check();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"shader '{Name}'";

    /// <summary>
    /// The name is not compared with the declared uniforms, so GetValue also returns values set
    /// under other names. A null texture is stored as null, which GetValue reports just like a name
    /// never set.
    /// </summary>
    private void Set(string name, object? value)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        owner.Check();
        values[name] = value;
    }

    private static void Check(string name, string stage, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Comments are blanked first so that a brace or a 'void main(' inside one does not count.
        string code = Comments().Replace(source, " ");
        if (!MainFunction().IsMatch(code))
        {
            throw new ShaderCompileException($"shader '{name}': the {stage} stage has no 'void main()'");
        }

        // Depth must not go below zero at any point: '} {' has equal counts but fails at its first
        // brace, while '{ {' reaches the end with depth 2 and fails there.
        int depth = 0;
        int line = 1;
        foreach (char c in code)
        {
            if (c == '\n')
            {
                line++;
            }
            else if (c == '{')
            {
                depth++;
            }
            else if (c == '}' && --depth < 0)
            {
                throw new ShaderCompileException($"shader '{name}': the {stage} stage has an unmatched '}}' on line {line}");
            }
        }

        if (depth != 0)
        {
            throw new ShaderCompileException($"shader '{name}': the {stage} stage has {depth} unclosed '{{'");
        }
    }

    /// <summary>
    /// One declaration can name several uniforms: 'uniform vec2 a, b[4];' captures 'a, b[4]', which
    /// splits into 'a' and 'b', the array size being cut off.
    /// </summary>
    private static HashSet<string> Uniforms(string source)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformDeclaration().Matches(Comments().Replace(source, " ")))
        {
            foreach (string declarator in m.Groups["names"].Value.Split(','))
            {
                string n = declarator.Trim();
                int bracket = n.IndexOf('[');
                if (bracket >= 0)
                {
                    n = n[..bracket].Trim();
                }

                if (n.Length > 0)
                {
                    names.Add(n);
                }
            }
        }

        return names;
    }

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"\bvoid\s+main\s*\(")]
    private static partial Regex MainFunction();

    /// <summary>
    /// The precision qualifier needs its own group: without it, 'uniform highp vec2 p;' would take
    /// 'highp' as the type and 'vec2 p' as the name.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?[A-Za-z_]\w*\s+(?<names>[A-Za-z_][\w\s\[\],]*?)\s*;")]
    private static partial Regex UniformDeclaration();
}
