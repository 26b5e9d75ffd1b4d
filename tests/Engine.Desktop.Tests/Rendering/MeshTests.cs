/*
 * Checks indexed meshes end to end: vertices and indices go into an IMesh, the device draws it
 * with a model matrix, and single pixels are read back and compared with hand-worked colours. The
 * delegates passed to GlHarness.Run receive the device and do their drawing and checking there.
 * One test covers placement, texture and vertex colour, one covers indices too large for 16 bits,
 * and one covers the rules that tie indices to vertices. Vertices are set before indices
 * throughout, because an index is judged against the vertices already in the mesh.
 */
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Indexed triangle meshes with 32-bit indices, drawn with a model matrix.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class MeshTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void A_textured_vertex_coloured_mesh_lands_where_its_model_matrix_puts_it()
    {
        GlHarness.Run(device =>
        {
            // Texels bottom-up: red, green / blue, white.
            using ITexture texture = device.CreateTexture(2, 2,
                Pixels(Color32.Red, Color32.Green, Color32.Blue, Color32.White));
            // Green at 128 halves a texel's green channel and leaves red and blue alone, so a pure
            // green texel (0, 255, 0) comes out as (0, 128, 0).
            var tint = new Color32(255, 128, 255, 255);
            IMesh mesh = device.CreateMesh();
            // The 40-pixel square spans the whole 2×2 texture, so a texel covers 20×20 pixels.
            // Moved by (100, 50), the texel centres fall at (110, 60), (130, 60), (110, 80) and
            // (130, 80), which are the points read below.
            mesh.SetVertices(new Vertex[]
            {
                new(0, 0, 0, 0, 0, tint),
                new(40, 0, 0, 1, 0, tint),
                new(40, 40, 0, 1, 1, tint),
                new(0, 40, 0, 0, 1, tint),
            });
            mesh.SetIndices([0, 1, 2, 0, 2, 3]);
            Assert.Equal(4, mesh.VertexCount);
            Assert.Equal(6, mesh.IndexCount);

            device.Clear(ClearFlags.All, Background);
            device.DrawMesh(mesh, Matrix4x4.CreateTranslation(100, 50, 0), texture);

            AssertNear(Background, Pixel(device, 10, 10), where: "where the untransformed mesh would be");
            AssertNear(Color32.Red, Pixel(device, 110, 60), where: "bottom-left texel");
            AssertNear(new Color32(0, 128, 0, 255), Pixel(device, 130, 60), where: "bottom-right texel, green halved");
            AssertNear(Color32.Blue, Pixel(device, 110, 80), where: "top-left texel");
            AssertNear(new Color32(255, 128, 255, 255), Pixel(device, 130, 80), where: "top-right texel, tinted");
            // One DrawMesh call with six indices gives the 1 and the 2 here; the Clear must not
            // count as a draw.
            Assert.Equal(new RenderStats(1, 2, 0), device.Stats);
        });
    }

    [WindowFact]
    public void A_mesh_with_more_vertices_than_16_bit_indices_reach_draws_every_cell()
    {
        GlHarness.Run(device =>
        {
            // 2×2-pixel cells over the frame, four vertices each: 160 × 120 cells, 76,800 vertices.
            const int Cell = 2;
            int columns = device.TargetWidth / Cell;
            int rows = device.TargetHeight / Cell;
            var vertices = new Vertex[columns * rows * 4];
            var indices = new int[columns * rows * 6];
            for (int cell = 0; cell < columns * rows; cell++)
            {
                // The remainder gives the column and the quotient the row: with 160 columns, cell
                // 161 is column 1 of row 1, so its corner is at (2, 2).
                int x = cell % columns * Cell;
                int y = cell / columns * Cell;
                // The cell number is spread over the red, green and blue bytes, low byte first:
                // cell 16,384 becomes (0, 64, 0).
                Color32 c = CellColor(cell);
                int v = cell * 4;
                vertices[v] = new Vertex(x, y, c);
                vertices[v + 1] = new Vertex(x + Cell, y, c);
                vertices[v + 2] = new Vertex(x + Cell, y + Cell, c);
                vertices[v + 3] = new Vertex(x, y + Cell, c);
                int i = cell * 6;
                (indices[i], indices[i + 1], indices[i + 2]) = (v, v + 1, v + 2);
                (indices[i + 3], indices[i + 4], indices[i + 5]) = (v, v + 2, v + 3);
            }

            // Guards the premise of the test: with a smaller frame the indices would fit in 16
            // bits and the draw would prove nothing.
            Assert.True(vertices.Length > 65_535);
            IMesh mesh = device.CreateMesh();
            mesh.SetVertices(vertices);
            mesh.SetIndices(indices);
            device.Clear(ClearFlags.All, Background);
            device.State = RenderState.Default.WithBlend(BlendState.Opaque);
            device.DrawMesh(mesh, Matrix4x4.Identity);

            int last = (columns * rows) - 1;
            // Cell 16,383 uses vertices 65,532 to 65,535 and cell 16,384 starts at 65,536. Indices
            // cut to 16 bits would wrap there to the vertices of cell 0, leaving cell 16,384
            // undrawn.
            foreach (int cell in new[] { 0, 1, 16_383, 16_384, 16_385, last - 1, last })
            {
                int x = (cell % columns * Cell) + 1;
                int y = (cell / columns * Cell) + 1;
                Assert.Equal(CellColor(cell), Pixel(device, x, y));
            }

            Assert.Equal(columns * rows * 2, device.Stats.Triangles);
        });
    }

    [WindowFact]
    public void Indices_must_make_triangles_of_existing_vertices()
    {
        GlHarness.Run(device =>
        {
            IMesh mesh = device.CreateMesh();
            mesh.SetVertices(new Vertex[3]);
            // Three vertices allow indices 0 to 2, so 3 is the first one too high. The later cases
            // try a negative index and a count that is not a multiple of three.
            Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 3]));
            Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, -1, 2]));
            Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));

            mesh.SetIndices([0, 1, 2]);
            // Shrinking the vertices is accepted although index 2 now points past the end; the
            // mismatch is reported when the mesh is drawn.
            mesh.SetVertices(new Vertex[2]);
            Assert.Throws<InvalidOperationException>(() => device.DrawMesh(mesh, Matrix4x4.Identity));
        });
    }

    /// <summary>A colour unique to each of up to 2^24 cells.</summary>
    private static Color32 CellColor(int cell) => new((byte)cell, (byte)(cell >> 8), (byte)(cell >> 16), 255);
}
