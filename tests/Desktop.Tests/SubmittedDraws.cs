using System.Numerics;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>A textured draw covering a point: its tint (255 plain, less when dimmed) and whether it adds onto what lies under it.</summary>
internal readonly record struct Drawn(int Tint, bool Added);

/// <summary>A textured triangle on the screen: its bounding box in window pixels from the top-left, and its tint.</summary>
internal readonly record struct TexturedBox(float Left, float Top, float Right, float Bottom, int Tint)
{
    /// <summary>Whether the box is the rectangle (left, top, width, height) within rounding: less than one window pixel and a half.</summary>
    public bool Fits((float X, float Y, float W, float H) r) =>
        Math.Abs(Left - r.X) < 1.5f && Math.Abs(Top - r.Y) < 1.5f && Math.Abs(Right - (r.X + r.W)) < 1.5f && Math.Abs(Bottom - (r.Y + r.H)) < 1.5f;
}

/// <summary>
/// Reads what a frame submitted to the screen (not to an offscreen target) where a backend draws no pixels: which
/// textured or plain triangles cover a window point, and where the textured ones lie.
/// </summary>
internal static class SubmittedDraws
{
    /// <summary>The last textured draw on the screen covering the point (window pixels from the top-left), if any.</summary>
    public static Drawn? TexturedAt(RenderCommand[] frame, float x, float y)
    {
        Drawn? seen = null;
        foreach ((RenderCommand c, Vector2 a, Vector2 b, Vector2 d, Vertex first) in Triangles(frame, textured: true))
        {
            if (Inside(new Vector2(x, c.TargetHeight - y), a, b, d))
            {
                seen = new Drawn(first.Color.R, c.State.Blend.DstColor == BlendFactor.One);
            }
        }
        return seen;
    }

    /// <summary>The colour of the last visible plain (untextured) triangle on the screen covering the point, black if none.</summary>
    public static (int R, int G, int B) PlainAt(RenderCommand[] frame, float x, float y)
    {
        (int, int, int) seen = (0, 0, 0);
        foreach ((RenderCommand c, Vector2 a, Vector2 b, Vector2 d, Vertex first) in Triangles(frame, textured: false))
        {
            if (first.Color.A != 0 && Inside(new Vector2(x, c.TargetHeight - y), a, b, d))
            {
                seen = (first.Color.R, first.Color.G, first.Color.B);
            }
        }
        return seen;
    }

    /// <summary>Every textured triangle's box on the screen, in drawing order.</summary>
    public static List<TexturedBox> TexturedBoxes(RenderCommand[] frame)
    {
        var boxes = new List<TexturedBox>();
        foreach ((RenderCommand c, Vector2 a, Vector2 b, Vector2 d, Vertex first) in Triangles(frame, textured: true))
        {
            float h = c.TargetHeight;
            boxes.Add(new TexturedBox(Math.Min(a.X, Math.Min(b.X, d.X)), h - Math.Max(a.Y, Math.Max(b.Y, d.Y)),
                Math.Max(a.X, Math.Max(b.X, d.X)), h - Math.Min(a.Y, Math.Min(b.Y, d.Y)), first.Color.R));
        }
        return boxes;
    }

    private static IEnumerable<(RenderCommand C, Vector2 A, Vector2 B, Vector2 D, Vertex First)> Triangles(RenderCommand[] frame, bool textured)
    {
        foreach (RenderCommand c in frame)
        {
            if (c.TargetIndex != RenderCommand.None || (c.TextureIndex != RenderCommand.None) != textured || c.Vertices is not { } v
                || c.Kind is not (RenderCommandKind.Triangles or RenderCommandKind.Mesh))
            {
                continue;
            }
            int[]? index = c.Indices is { Length: > 0 } i ? i : null;
            int count = index?.Length ?? v.Length;
            for (int t = 0; t + 2 < count; t += 3)
            {
                Vertex a = v[index?[t] ?? t], b = v[index?[t + 1] ?? t + 1], d = v[index?[t + 2] ?? t + 2];
                yield return (c, Place(a, c.Model), Place(b, c.Model), Place(d, c.Model), a);
            }
        }
    }

    private static Vector2 Place(Vertex v, Matrix4x4 model)
    {
        Vector3 p = Vector3.Transform(new Vector3(v.X, v.Y, v.Z), model);
        return new Vector2(p.X, p.Y);
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
