/*
 * Holds the resources a headless device hands out: textures with real pixel bytes, render targets
 * that wrap one, shaders that are parsed but not run, and meshes. Textures and shaders carry the
 * device's OwnerThread and check it when a sampler setting or uniform is set and when they are
 * first disposed. Disposing only sets a flag, which the changing methods test before they do
 * anything else. Size limits are not tested here; the device applies them before it makes a
 * texture or target.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>A texture held in memory: RGBA bytes, rows from the bottom.</summary>
public sealed class HeadlessTexture : ITexture
{
    private readonly OwnerThread owner;
    private readonly byte[] pixels;
    private TextureFilter filter;
    private TextureWrap wrap;

    internal HeadlessTexture(OwnerThread owner, int id, int width, int height, ReadOnlySpan<byte> rgba,
        TextureFilter filter, TextureWrap wrap)
    {
        this.owner = owner;
        Id = id;
        Width = width;
        Height = height;
        this.filter = filter;
        this.wrap = wrap;
        // Four bytes a pixel, so 2x3 takes 24. At the device's limit of 16384 a side the product
        // is 1073741824, which still fits an int. New arrays are zeroed, so a texture made without
        // data starts transparent black.
        pixels = new byte[width * height * 4];
        // An empty span means that no data was given; any other length has to match exactly.
        if (!rgba.IsEmpty)
        {
            if (rgba.Length != pixels.Length)
            {
                throw new ArgumentException(
                    $"expected {pixels.Length} bytes of RGBA for {width}x{height}, got {rgba.Length}", nameof(rgba));
            }

            rgba.CopyTo(pixels);
        }
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    // Setting a sampler parameter is a GL call in the window, so it is held to the device's thread here too.
    public TextureFilter Filter
    {
        get => filter;
        set
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            owner.Check();
            filter = value;
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            owner.Check();
            wrap = value;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The pixels themselves (RGBA, rows bottom-up), for tests that look at what was uploaded.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    internal Span<byte> WritablePixels => pixels;

    public void SetPixels(RectInt area, ReadOnlySpan<byte> rgba)
    {
        // The whole area is checked before the first row is copied, so a refused call changes no
        // pixel.
        CheckArea(area, rgba.Length);
        int row = area.Width * 4;
        for (int y = 0; y < area.Height; y++)
        {
            // The caller's rows are packed with no gaps, while the texture's rows are Width pixels
            // apart. For an area 2 wide, row 1 is read from byte 8 and written at Offset(area.X,
            // area.Y + 1).
            rgba.Slice(y * row, row).CopyTo(pixels.AsSpan(Offset(area.X, area.Y + y), row));
        }
    }

    public void GetPixels(RectInt area, Span<byte> rgba)
    {
        // The buffer must have exactly the area's size; a larger one is refused too.
        CheckArea(area, rgba.Length);
        int row = area.Width * 4;
        for (int y = 0; y < area.Height; y++)
        {
            pixels.AsSpan(Offset(area.X, area.Y + y), row).CopyTo(rgba.Slice(y * row, row));
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        CheckPixel(x, y);
        int i = Offset(x, y);
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckPixel(x, y);
        int i = Offset(x, y);
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
    }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            // Checked only at the first disposal, and before the flag changes, so a call from the
            // wrong thread leaves the texture usable.
            owner.Check();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"texture {Id} {Width}x{Height}";

    /// <summary>Fills an area (already clipped to the texture) with one colour.</summary>
    internal void Fill(RectInt area, Color32 color)
    {
        ReadOnlySpan<byte> c = [color.R, color.G, color.B, color.A];
        for (int y = area.Y; y < area.Top; y++)
        {
            // Nothing is clipped here: an area reaching past the right edge would run on into the
            // next row's pixels, so the caller must intersect it with the texture first.
            Span<byte> row = pixels.AsSpan(Offset(area.X, y), area.Width * 4);
            for (int i = 0; i < row.Length; i += 4)
            {
                c.CopyTo(row[i..]);
            }
        }
    }

    /// <summary>
    /// Byte position of a pixel, counting rows from the bottom: with Width 4, pixel (1, 2) is at
    /// ((2 * 4) + 1) * 4 = 36.
    /// </summary>
    private int Offset(int x, int y) => ((y * Width) + x) * 4;

    private void CheckArea(RectInt area, int length)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // Right and Top are exclusive, so they may equal Width and Height. An area of zero width
        // or height passes and then needs an empty buffer.
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.Right > Width || area.Top > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, $"area is outside the {Width}x{Height} texture");
        }

        // The area is known to lie inside the texture by now, so this product cannot exceed the
        // size of the pixel array.
        if (length != area.Width * area.Height * 4)
        {
            throw new ArgumentException(
                $"expected {area.Width * area.Height * 4} bytes for a {area.Width}x{area.Height} area, got {length}");
        }
    }

    private void CheckPixel(int x, int y)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // As unsigned numbers negative coordinates become very large, so one comparison per axis
        // rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside the {Width}x{Height} texture");
        }
    }
}

/// <summary>An offscreen target whose colour is a <see cref="HeadlessTexture"/>.</summary>
public sealed class HeadlessRenderTarget : IRenderTarget
{
    internal HeadlessRenderTarget(int id, HeadlessTexture texture)
    {
        Id = id;
        ColorTexture = texture;
    }

    public int Id { get; }

    public int Width => ColorTexture.Width;

    public int Height => ColorTexture.Height;

    public ITexture Texture => ColorTexture;

    public HeadlessTexture ColorTexture { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            // Disposed before the flag is set: if the texture refuses the calling thread, the
            // target is not marked as disposed and can be tried again.
            ColorTexture.Dispose();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"target {Id} {Width}x{Height}";
}

/// <summary>
/// A shader that is checked but never run: the text must have a <c>void main</c> and balanced braces, and the
/// uniforms it declares are parsed from <c>uniform &lt;type&gt; &lt;name&gt;;</c> declarations. Values set are kept.
/// </summary>
public sealed partial class HeadlessShader : IShader
{
    private readonly OwnerThread owner;
    private readonly HashSet<string> uniforms;
    /// <summary>
    /// Filled by Set under whatever name it is given, declared or not; HasUniform looks only at the
    /// declared names.
    /// </summary>
    private readonly Dictionary<string, object?> values = [];

    internal HeadlessShader(OwnerThread owner, int id, string name, string fragment, string? vertex)
    {
        this.owner = owner;
        Id = id;
        Name = name;
        Check(name, "fragment", fragment);
        uniforms = Uniforms(fragment);
        if (vertex != null)
        {
            Check(name, "vertex", vertex);
            // Both stages feed one set, so a uniform declared in each appears once.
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

    /// <summary>The last value set for a uniform (a float, vector, matrix or texture), or null.</summary>
    public object? GetValue(string name) => values.GetValueOrDefault(name);

    public bool HasUniform(string name) => uniforms.Contains(name);

    public void SetFloat(string name, float value) => Set(name, value);

    public void SetVector(string name, Vector2 value) => Set(name, value);

    public void SetVector(string name, Vector3 value) => Set(name, value);

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => Set(name, value);

    public void SetTexture(string name, ITexture? texture) => Set(name, texture);

    public void Dispose()
    {
        if (!IsDisposed)
        {
            owner.Check();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"shader '{Name}'";

    private void Set(string name, object? value)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        owner.Check();
        // A null texture is stored as null, so GetValue gives the same answer for it as for a name
        // that was never set.
        values[name] = value;
    }

    private static void Check(string name, string stage, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Comments go first so that a brace or a main inside one does not count. The space put in
        // their place keeps the words on either side apart.
        string code = Comments().Replace(source, " ");
        if (!MainFunction().IsMatch(code))
        {
            throw new ShaderCompileException($"shader '{name}': the {stage} stage has no 'void main()'");
        }

        // Goes up at each opening brace and down at each closing one. Dropping below zero catches
        // "}{", where the totals match but the order is wrong.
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

        // Closing too often has already thrown, so what is left is the number of blocks still
        // open: "void main() { if (a) {" ends at 2.
        if (depth != 0)
        {
            throw new ShaderCompileException($"shader '{name}': the {stage} stage has {depth} unclosed '{{'");
        }
    }

    private static HashSet<string> Uniforms(string source)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformDeclaration().Matches(Comments().Replace(source, " ")))
        {
            // One declaration can name several uniforms: "uniform vec2 a, b[4];" captures "a,
            // b[4]", which yields a and b.
            foreach (string declarator in m.Groups["names"].Value.Split(','))
            {
                string n = declarator.Trim();
                int bracket = n.IndexOf('[');
                if (bracket >= 0)
                {
                    // The array size is cut off, so an array is known by its bare name.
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

    /// <summary>
    /// The bracket must follow main, apart from white space, so "void mainImage(" does not match.
    /// </summary>
    [GeneratedRegex(@"\bvoid\s+main\s*\(")]
    private static partial Regex MainFunction();

    /// <summary>
    /// The precision word is optional and is skipped: "uniform highp float x;" captures only x. The
    /// names part accepts commas and square brackets, for Uniforms to split.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?[A-Za-z_]\w*\s+(?<names>[A-Za-z_][\w\s\[\],]*?)\s*;")]
    private static partial Regex UniformDeclaration();
}

/// <summary>A mesh held in memory; indices are checked against the vertices.</summary>
public sealed class HeadlessMesh : IMesh
{
    private Vertex[] vertices = [];
    private int[] indices = [];

    public int VertexCount => vertices.Length;

    public int IndexCount => indices.Length;

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices;

    public ReadOnlySpan<int> Indices => indices;

    public void SetVertices(ReadOnlySpan<Vertex> vertices)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // Copied, so the caller may reuse its buffer. Each call makes a new array, and a span
        // taken from Vertices earlier keeps showing the old one.
        this.vertices = vertices.ToArray();
    }

    public void SetIndices(ReadOnlySpan<int> indices)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs a multiple of 3 indices, got {indices.Length}",
                nameof(indices));
        }

        // Vertices have to be set first: while there are none, any index is refused. A refused
        // list leaves the previous indices in place.
        CheckIndices(indices, vertices.Length);
        this.indices = indices.ToArray();
    }

    public void Dispose() => IsDisposed = true;

    /// <summary>Raises <see cref="ArgumentException"/> when an index is not below the vertex count.</summary>
    internal void Validate()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The vertices may have been replaced since SetIndices: indices 0 to 5 pass with 6
        // vertices, but after a SetVertices with 3, index 3 throws here.
        CheckIndices(indices, vertices.Length);
    }

    private static void CheckIndices(ReadOnlySpan<int> indices, int vertexCount)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            // The unsigned comparison also rejects negative indices, since -1 becomes 4294967295.
            if ((uint)indices[i] >= (uint)vertexCount)
            {
                throw new ArgumentException(
                    $"index {i} is {indices[i]}, outside the mesh's {vertexCount} vertices", nameof(indices));
            }
        }
    }
}
