/*
 * Compares the fast ways of drawing with the plain ones, on small square targets. DrawBothWays
 * renders one seeded scene twice, as a single large draw and as separate quads, and returns both
 * images with the number of streamed draws the first one caused; its callers demand a count of one
 * and identical bytes. The remaining tests issue clears, scissors, depths and projections in
 * orders where a postponed step done late, too narrowly or under the wrong state would change a
 * pixel. Larger z values are nearer in these depth tests.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// Large triangle lists go to GL in one upload instead of through raylib's batch, whole-buffer depth and stencil
/// clears wait for the first draw that uses them, and a projection reaches raylib only with the next draw. Each must
/// leave exactly the pixels the plain way leaves.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class StreamedDrawTests
{
    private const int Side = 64;
    /// <summary>
    /// Has to stay large enough for the whole scene to take the streamed path, because both
    /// comparisons require exactly one streamed draw.
    /// </summary>
    private const int QuadCount = 60;
    private static readonly Color32 Background = new(10, 20, 30, 255);

    /// <summary>
    /// Gives the custom shader case a uniform, so the streamed path has to carry a shader's own
    /// values as well as its texture.
    /// </summary>
    private const string Tinted = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * tint;
        }
        """;

    /// <summary>Overlapping, half-transparent, textured quads in many colours: 360 vertices.</summary>
    private static Vertex[] Scene()
    {
        // The fixed seed repeats the same scene from run to run, so a failure can be reproduced.
        var random = new Random(7);
        var vertices = new List<Vertex>();
        for (int q = 0; q < QuadCount; q++)
        {
            // Alpha runs from 64 to 255, so no quad is invisible and most overlaps depend on
            // drawing order; a reordered list would change the pixels.
            var color = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256),
                (byte)random.Next(64, 256));
            // Positions reach 51 and sizes 11, so the furthest edge is 62 and the quads stay
            // inside the 64-pixel target.
            int x = random.Next(Side - 12);
            int y = random.Next(Side - 12);
            // Picks 0 or 0.5, and the quad spans u to u + 0.5: one column of the 2×2 texture
            // across its full height.
            float u = random.Next(2) * 0.5f;
            vertices.AddRange(Quad(x, y, 8 + random.Next(4), 8 + random.Next(4), color, 0, u, 0, u + 0.5f, 1));
        }

        return [.. vertices];
    }

    /// <summary>
    /// The two white texels leave the vertex colour as it is, the others alter it, and one also
    /// lowers the alpha, so wrong texture coordinates show up in the comparison.
    /// </summary>
    private static byte[] Checker() => Pixels(
        Color32.White, new Color32(200, 100, 50, 255),
        new Color32(30, 160, 90, 200), Color32.White);

    /// <summary>
    /// Reads whatever target is current, so it must run before the target is unset. The result is
    /// 64 × 64 × 4 = 16,384 bytes.
    /// </summary>
    private static byte[] ReadAll(IRenderDevice device)
    {
        byte[] rgba = new byte[Side * Side * 4];
        device.ReadPixels(new RectInt(0, 0, Side, Side), rgba);
        return rgba;
    }

    /// <summary>The scene drawn once as one list and once quad by quad, into a fresh target each time.</summary>
    private static (byte[] Whole, byte[] Pieces, int Streamed) DrawBothWays(Func<RaylibRenderDevice, IShader?> makeShader,
        Action<RaylibRenderDevice, Vertex[], ITexture, IShader?> whole)
    {
        return GlHarness.Run(device =>
        {
            // Built once and used for both ways, so the two images start from identical vertices.
            Vertex[] scene = Scene();
            using ITexture texture = device.CreateTexture(2, 2, Checker());
            // One shader, or null for the default, serves both ways with the same uniform values;
            // the finally block disposes it even when a draw throws.
            IShader? shader = makeShader(device);
            try
            {
                // Runs one way of drawing from a clean start: new target, same clear, default
                // state. The pixels are copied out before the target is unset and then disposed,
                // so the returned array does not depend on it.
                byte[] Draw(Action draw)
                {
                    using IRenderTarget target = device.CreateRenderTarget(Side, Side);
                    device.SetTarget(target);
                    device.Clear(ClearFlags.All, Background);
                    device.State = RenderState.Default;
                    draw();
                    byte[] pixels = ReadAll(device);
                    device.SetTarget(null);
                    return pixels;
                }

                // The counter keeps running across draws, so the difference is what matters. It is
                // taken before the quad-by-quad pass, which keeps that pass out of the count.
                int before = device.StreamedDraws;
                byte[] streamed = Draw(() => whole(device, scene, texture, shader));
                int count = device.StreamedDraws - before;
                byte[] pieces = Draw(() =>
                {
                    // A quad is two triangles, hence six vertices a step. Going through the list
                    // in order keeps the same quads on top where they overlap.
                    for (int i = 0; i < scene.Length; i += 6)
                    {
                        device.DrawTriangles(scene.AsSpan(i, 6), texture, shader);
                    }
                });
                return (streamed, pieces, count);
            }
            finally
            {
                shader?.Dispose();
            }
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_large_list_leaves_the_pixels_of_the_same_quads_drawn_one_by_one(bool customShader)
    {
        (byte[] whole, byte[] pieces, int streamed) = DrawBothWays(
            device =>
            {
                // Null selects the default shader, so the theory covers the streamed path both
                // with and without a custom program.
                if (!customShader)
                {
                    return null;
                }

                IShader shader = device.CompileShader("tinted", Tinted);
                shader.SetVector("tint", new Vector4(1f, 0.5f, 0.75f, 1f));
                return shader;
            },
            (device, scene, texture, shader) => device.DrawTriangles(scene, texture, shader));

        // Shows that the large list really was streamed; without this the images could match
        // simply because both took the plain path.
        Assert.Equal(1, streamed);
        // Compares all the bytes with no tolerance, so a single blended pixel off by one fails.
        Assert.Equal(pieces, whole);
    }

    [WindowFact]
    public void A_large_mesh_is_placed_by_its_model_matrix_as_the_vertex_by_vertex_path_places_it()
    {
        // Integer offsets and a scale of 2 keep both ways on the same pixel centres.
        Matrix4x4 model = Matrix4x4.CreateScale(0.5f, 0.5f, 1f) * Matrix4x4.CreateTranslation(10, 6, 0);
        (byte[] whole, byte[] pieces, int streamed) = DrawBothWays(
            _ => null,
            (device, scene, texture, shader) =>
            {
                // The mesh holds the scene at twice its size, indexed back to front.
                var doubled = new Vertex[scene.Length];
                var indices = new int[scene.Length];
                for (int i = 0; i < scene.Length; i++)
                {
                    Vertex v = scene[i];
                    // Undoes the model matrix in advance: X = 30 is stored as (30 - 10) × 2 = 40,
                    // and the matrix halves it to 20 and adds 10 to give 30 again. Storage is
                    // reversed too, so scene vertex 0 sits at 359 and index 0 holds 359. Drawing
                    // through the indices restores the scene's order, while ignoring them would
                    // draw it backwards.
                    doubled[scene.Length - 1 - i] = v with { X = (v.X - 10) * 2, Y = (v.Y - 6) * 2 };
                    indices[i] = scene.Length - 1 - i;
                }

                using IMesh mesh = device.CreateMesh();
                mesh.SetVertices(doubled);
                mesh.SetIndices(indices);
                device.DrawMesh(mesh, model, texture, shader);
            });

        Assert.Equal(1, streamed);
        Assert.Equal(pieces, whole);
    }

    [WindowFact]
    public void A_scissored_depth_clear_lands_after_the_waiting_whole_one()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(Side, Side);
            device.SetTarget(target);
            try
            {
                // Also asks for a clear of the whole depth buffer, which may wait until something
                // needs it.
                device.Clear(ClearFlags.All, Background);

                // Nearest depth on the left half, then the far side everywhere: a far quad shows on the right only.
                device.State = RenderState.Default.WithScissor(new RectInt(0, 0, Side / 2, Side));
                // The whole clear has to be carried out before this one. Done later, it would wipe
                // the near depth on the left and let the blue quad show there.
                device.Clear(ClearFlags.Depth, Background, depth: 0f);
                // Built from Default again, which drops the scissor, so the blue quad is tried on
                // both halves.
                device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
                device.DrawTriangles(FullTarget(device, Color32.Blue, -0.5f));

                AssertNear(Background, Pixel(device, 10, 10), where: "left half, cleared to the nearest depth");
                AssertNear(Color32.Blue, Pixel(device, 50, 10), where: "right half, cleared to the farthest depth");
            }
            finally
            {
                // Puts the frame back even when a check fails, and before the using statement
                // disposes the target.
                device.SetTarget(null);
            }
        });
    }

    [WindowFact]
    public void A_waiting_clear_done_under_a_scissor_still_clears_the_whole_buffer()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(Side, Side);
            device.SetTarget(target);
            try
            {
                // Leave a near depth everywhere, then ask for a whole clear that waits.
                device.Clear(ClearFlags.All, Background);
                device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
                // At 0.9 this is nearer than both later quads, so any depth left over from it
                // would hide them.
                device.DrawTriangles(FullTarget(device, Color32.Green, 0.9f));
                device.Clear(ClearFlags.All, Background);

                // The first depth draw is scissored to the left half; the clear it triggers is not.
                device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite)
                    .WithScissor(new RectInt(0, 0, Side / 2, Side));
                // Sets off the waiting clear while the scissor is on. Red then writes its depth on
                // the left half, and the right half should hold nothing but the cleared depth.
                device.DrawTriangles(FullTarget(device, Color32.Red, 0.5f));
                device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
                // Blue at -0.5 loses to red at 0.5 on the left. On the right it shows if the green
                // depth is gone, which needs the clear to have ignored the scissor.
                device.DrawTriangles(FullTarget(device, Color32.Blue, -0.5f));

                AssertNear(Color32.Red, Pixel(device, 10, 10), where: "left half, the nearer red quad");
                AssertNear(Color32.Blue, Pixel(device, 50, 10), where: "right half, depth cleared under the scissor too");
            }
            finally
            {
                device.SetTarget(null);
            }
        });
    }

    [WindowFact]
    public void Shapes_under_alternating_projections_each_land_where_their_own_projection_puts_them()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(Side, Side);
            device.SetTarget(target);
            try
            {
                device.Clear(ClearFlags.All, Background);
                // Kept so that the pixel projection can be put back exactly, and used as the base
                // of the doubled one.
                Matrix4x4 pixels = device.Projection;

                // The same quad at (0, 0) under a projection that doubles everything lands at (0, 0)-(20, 20).
                Matrix4x4 doubled = Matrix4x4.CreateScale(2f, 2f, 1f) * pixels;
                // Issued just before the projection changes; it must land under the old one, at 30
                // to 34 and not at 60 to 68.
                device.DrawTriangles(Quad(30, 30, 4, 4, Color32.Green));
                device.SetProjection(doubled);
                device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red));
                device.SetProjection(pixels);
                // If the doubling were still in force, this quad would start at x = 80, outside
                // the 64-pixel target, and (45, 5) would stay background.
                device.DrawTriangles(Quad(40, 0, 10, 10, Color32.Blue));

                // A matrix set and put back with nothing drawn under it changes nothing.
                device.SetProjection(doubled);
                device.SetProjection(pixels);
                device.DrawTriangles(Quad(40, 40, 10, 10, Color32.White));

                AssertNear(Color32.Green, Pixel(device, 31, 31), where: "before the change");
                // (18, 18) lies outside the 10-pixel quad as given and inside it once doubled to
                // 20; (25, 25) lies outside both.
                AssertNear(Color32.Red, Pixel(device, 18, 18), where: "under the doubling projection");
                AssertNear(Color32.Blue, Pixel(device, 45, 5), where: "after putting the projection back");
                AssertNear(Background, Pixel(device, 25, 25), where: "past the doubled quad");
                AssertNear(Color32.White, Pixel(device, 45, 45), where: "after a change with no draw under it");
            }
            finally
            {
                device.SetTarget(null);
            }
        });
    }
}
