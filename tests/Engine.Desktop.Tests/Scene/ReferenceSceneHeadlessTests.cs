/*
 * Draws the reference scene once and checks the ordered list of commands it recorded. The run is
 * lazy and shared, so the tests only read it and can execute in any order. Commands are picked out
 * by kind, state, texture or target, and where order matters their list index is compared with
 * FirstPassCount, which separates making the scene from drawing its frame.
 */
using Engine.Rendering;

namespace Engine.Desktop.Tests.Scene;

/// <summary>
/// The reference scene on the headless device, with no display at all: it draws without error, and its recording
/// shows every feature submitted as the scene means it (the headless device clears but does not rasterise, so the
/// recording is what there is to check; the window tests compare it with what raylib was given).
/// </summary>
public sealed class ReferenceSceneHeadlessTests
{
    /// <summary>
    /// Lazy runs the scene on first use and keeps the outcome; if the run throws, each test that
    /// asks for it gets the same exception.
    /// </summary>
    private static readonly Lazy<SceneRun> Run = new(() => SceneRun.Headless());

    private static IReadOnlyList<RenderCommand> Commands => Run.Value.Commands;

    /// <summary>
    /// Keeps submission order but loses the index in the full list, so checks on position search
    /// Commands instead.
    /// </summary>
    private static IEnumerable<RenderCommand> Draws => Commands.Where(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh);

    [Fact]
    public void The_scene_draws_headless_with_every_character_found_and_the_frame_cleared()
    {
        SceneRun run = Run.Value;
        Assert.Empty(run.MissingCodepoints);
        Assert.Equal((ReferenceScene.Width, ReferenceScene.Height), (run.Frame.Width, run.Frame.Height));
        // With nothing rasterised, two opposite corners still holding the background show that the
        // clear reached the frame.
        Assert.Equal(ReferenceScene.Background, run.Frame.GetPixel(0, 0));
        Assert.Equal(ReferenceScene.Background, run.Frame.GetPixel(ReferenceScene.Width - 1, ReferenceScene.Height - 1));
        Assert.Equal(RenderCommandKind.CaptureFrame, Commands[^1].Kind);
        // The halves join up only if cutting the text neither adds nor loses width, which the
        // scene relies on to place the second half.
        Assert.Equal(run.Layout.Whole.Width, run.Layout.FirstHalfWidth + run.Layout.SecondHalfWidth);
    }

    [Fact]
    public void The_mesh_reaches_its_vertices_only_through_indices_above_16_bits()
    {
        RenderCommand mesh = Assert.Single(Commands, c => c.Kind == RenderCommandKind.Mesh);
        Assert.NotNull(mesh.Indices);
        Assert.Equal(6, mesh.IndexCount);
        // The indices run from 65536 to 65541; cut to 16 bits, 65536 would become 0 and pick a
        // decoy.
        Assert.All(mesh.Indices, i => Assert.True(i >= ReferenceScene.DecoyVertices, $"index {i} fits 16 bits"));
        Assert.Equal((2, 2), (mesh.TextureWidth, mesh.TextureHeight));
        Assert.False(mesh.Model.IsIdentity);
        Assert.Equal(RenderCommand.None, mesh.TargetIndex);
    }

    [Fact]
    public void The_blends_the_stencil_and_the_scissor_are_each_submitted_with_their_state()
    {
        // The alpha of 128 singles out the translucent source quad from other draws that may use
        // the same blend.
        Assert.Contains(Draws, c => c.State.Blend == BlendState.AlphaBlend && c.Vertices![0].Color.A == 128);
        Assert.Contains(Draws, c => c.State.Blend == BlendState.Additive);
        Assert.Contains(Draws, c => c.State.Blend == BlendState.ReverseSubtract);

        // The rectangle must come straight after the mask, since it is tested against what the
        // mask wrote. The search result is checked first because -1 + 1 would quietly inspect
        // command 0.
        int mask = IndexOf(c => c.State.Stencil == StencilState.Write(1) && !c.State.Blend.ColorWrite);
        Assert.True(mask >= 0, "no stencil write with colour off");
        Assert.Equal(StencilState.Test(1), Commands[mask + 1].State.Stencil);

        Assert.Contains(Draws, c => c.State.Scissor is { Width: > 0 } && c.State.Stencil == StencilState.Off);
    }

    [Fact]
    public void The_target_is_cleared_in_the_first_pass_only_and_drawn_into_the_frame_after_its_second()
    {
        SceneRun run = Run.Value;
        RenderCommand created = Assert.Single(Commands, c => c.Kind == RenderCommandKind.CreateRenderTarget);
        int target = created.TargetIndex;

        List<int> clears = IndicesWhere(c => c.Kind == RenderCommandKind.Clear && c.TargetIndex == target);
        Assert.Single(clears);
        Assert.True(clears[0] < run.FirstPassCount, "the target is cleared in the frame, so nothing is kept");

        List<int> into = IndicesWhere(c => c.Kind == RenderCommandKind.Triangles && c.TargetIndex == target);
        Assert.Equal(2, into.Count);
        // Indices below FirstPassCount belong to making the scene, the rest to the frame.
        Assert.True(into[0] < run.FirstPassCount && into[1] >= run.FirstPassCount, "one draw into the target in each pass");

        // IndexOf gives the earliest match, so passing means that no draw of this texture into the
        // frame precedes the second pass. A missing draw gives -1 and fails too.
        int drawnBack = IndexOf(c => c.Kind == RenderCommandKind.Triangles && c.TargetIndex == RenderCommand.None
            && c.TextureIndex == created.TextureIndex);
        Assert.True(drawnBack > into[1], "the target's texture is drawn into the frame after its second pass");
    }

    [Fact]
    public void The_shader_is_used_twice_and_the_text_draws_from_its_atlas()
    {
        Assert.Single(Commands, c => c.Kind == RenderCommandKind.CompileShader && c.ShaderName == ReferenceScene.ShaderName);
        Assert.Equal(2, Draws.Count(c => c.ShaderName == ReferenceScene.ShaderName));

        // One draw for the whole text and one for each half, all from one atlas page.
        RenderCommand page = Assert.Single(Commands, c => c.Kind == RenderCommandKind.CreateTexture && c.TextureWidth > 2);
        List<RenderCommand> text = Draws.Where(c => c.TextureIndex == page.TextureIndex).ToList();
        Assert.Equal(3, text.Count);
        Assert.All(text, c => Assert.Equal(RenderState.Default, c.State));
        // Each glyph is two triangles, so 6 vertices, and the space draws nothing. The 12 visible
        // characters give 72 vertices, split 30 and 42 between the halves.
        int glyphs = ReferenceScene.Text.Count(ch => ch != ' ');
        Assert.Equal(glyphs * 6, text[0].VertexCount);
        Assert.Equal(glyphs * 6, text[1].VertexCount + text[2].VertexCount);
    }

    /// <summary>
    /// Gives the index of the first match in submission order, or -1 when there is none; callers
    /// must rule out -1 before using it as an index.
    /// </summary>
    private static int IndexOf(Func<RenderCommand, bool> match)
    {
        for (int i = 0; i < Commands.Count; i++)
        {
            if (match(Commands[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Indices come back in ascending order, so the first entry is the earliest command.
    /// </summary>
    private static List<int> IndicesWhere(Func<RenderCommand, bool> match) =>
        Enumerable.Range(0, Commands.Count).Where(i => match(Commands[i])).ToList();
}
