namespace Engine.Rendering;

/// <summary>What the vertices between <see cref="ImmediateRenderer.Begin"/> and its end make.</summary>
public enum ImmediateMode
{
    /// <summary>Three vertices a triangle.</summary>
    Triangles,

    /// <summary>Four corners a quad, drawn as two triangles (0, 1, 2) and (0, 2, 3).</summary>
    Quads,

    /// <summary>Two vertices a line.</summary>
    Lines,
}
