using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>One vertex of a triangle or line: position, texture coordinate (v = 0 at the bottom row) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public float X;
    public float Y;
    public float Z;
    public float U;
    public float V;
    public Color32 Color;

    public Vertex(float x, float y, float z, float u, float v, Color32 color)
    {
        X = x;
        Y = y;
        Z = z;
        U = u;
        V = v;
        Color = color;
    }

    public Vertex(float x, float y, Color32 color)
        : this(x, y, 0, 0, 0, color)
    {
    }
}
