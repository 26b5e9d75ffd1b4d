using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Desktop.Gl;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Large triangle lists skip raylib's immediate batch: handing it a vertex costs two or three native calls, which
/// for thousands of vertices a frame is most of the frame's CPU time. Such a list goes to GL as one buffer upload
/// and one draw, with the same program, matrices, texture and render state the batch would have used. Small lists
/// stay in the batch, where consecutive draws of one texture merge into one GL draw.
/// </summary>
public sealed unsafe partial class RaylibRenderDevice
{
    /// <summary>Lists of at least this many vertices are streamed; below it the batch's merging wins.</summary>
    internal const int StreamMinVertices = 192;

    private static readonly nint PositionOffset = Marshal.OffsetOf<Vertex>(nameof(Vertex.X));
    private static readonly nint TexcoordOffset = Marshal.OffsetOf<Vertex>(nameof(Vertex.U));
    private static readonly nint ColorOffset = Marshal.OffsetOf<Vertex>(nameof(Vertex.Color));

    private uint streamVbo;

    // One vertex array per set of attribute locations (position, texture coordinate, colour) met so far. Programs
    // loaded through raylib share its fixed locations, so there is one in practice; a program that lacks an
    // attribute gets its own array rather than a patched one, so no stale attribute stays switched on.
    private readonly List<(int Position, int Texcoord, int Color, uint Vao)> streamArrays = [];

    private Vertex[] gathered = [];

    /// <summary>Lists streamed since the device was made; lets tests see which path a draw took.</summary>
    internal int StreamedDraws { get; private set; }

    private void DrawStreamed(ReadOnlySpan<Vertex> vertices, RaylibTexture texture, RaylibShader? shader, in Matrix4x4 model)
    {
        CheckThread();
        EnsureBound();
        ApplyState();
        ResolvePendingClearForDraw();
        texture.UploadIfDirty();
        MarkTargetDrawn();
        UseShader(shader);

        // Whatever the batch holds was drawn before this list and must reach the target first.
        FlushBatch();

        uint program = shader?.Raw.Id ?? Rlgl.GetShaderIdDefault();
        int* locs = shader != null ? shader.Raw.Locs : Rlgl.GetShaderLocsDefault();
        GlApi.UseProgram(program);
        Matrix4x4 mvp = model.IsIdentity ? projection : model * projection;
        SetMatrixUniform(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        SetMatrixUniform(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        SetMatrixUniform(locs[(int)ShaderLocationIndex.MatrixView], Matrix4x4.Identity);
        SetMatrixUniform(locs[(int)ShaderLocationIndex.MatrixModel], model);
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            GlApi.Uniform4f(diffuse, 1f, 1f, 1f, 1f);
        }

        int sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            GlApi.Uniform1i(sampler, 0);
        }

        BindStreamArray(locs);
        fixed (Vertex* data = vertices)
        {
            GlApi.BufferData(GlEnum.ArrayBuffer, (nint)vertices.Length * sizeof(Vertex), data, GlEnum.StreamDraw);
        }

        GlApi.ActiveTexture(GlEnum.Texture0);
        GlApi.BindTexture(GlEnum.Texture2D, texture.GlId);
        GlApi.DrawArrays(GlEnum.Triangles, 0, vertices.Length);

        // raylib binds its own vertex array and program at each batch draw; leave neither of ours bound.
        GlApi.BindVertexArray(0);
        GlApi.UseProgram(0);
        StreamedDraws++;
    }

    /// <summary>An indexed mesh large enough to stream, gathered into one list in index order.</summary>
    private void DrawMeshStreamed(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, RaylibTexture texture,
        RaylibShader? shader, in Matrix4x4 model)
    {
        if (gathered.Length < indices.Length)
        {
            gathered = new Vertex[Math.Max(indices.Length, gathered.Length * 2)];
        }

        for (int i = 0; i < indices.Length; i++)
        {
            gathered[i] = vertices[indices[i]];
        }

        DrawStreamed(gathered.AsSpan(0, indices.Length), texture, shader, model);
    }

    private static void SetMatrixUniform(int location, Matrix4x4 value)
    {
        // System.Numerics keeps the row-vector matrix row by row, which is the column-vector matrix column by
        // column: GL takes the memory as it is.
        if (location >= 0)
        {
            GlApi.UniformMatrix4fv(location, 1, 0, (float*)&value);
        }
    }

    private void BindStreamArray(int* locs)
    {
        if (streamVbo == 0)
        {
            uint vbo;
            GlApi.GenBuffers(1, &vbo);
            streamVbo = vbo;
        }

        int position = locs[(int)ShaderLocationIndex.VertexPosition];
        int texcoord = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        int color = locs[(int)ShaderLocationIndex.VertexColor];
        foreach ((int p, int t, int c, uint known) in streamArrays)
        {
            if (p == position && t == texcoord && c == color)
            {
                GlApi.BindVertexArray(known);
                GlApi.BindBuffer(GlEnum.ArrayBuffer, streamVbo);
                return;
            }
        }

        uint vao;
        GlApi.GenVertexArrays(1, &vao);
        streamArrays.Add((position, texcoord, color, vao));
        GlApi.BindVertexArray(vao);
        GlApi.BindBuffer(GlEnum.ArrayBuffer, streamVbo);
        int stride = sizeof(Vertex);
        if (position >= 0)
        {
            GlApi.EnableVertexAttribArray((uint)position);
            GlApi.VertexAttribPointer((uint)position, 3, GlEnum.Float, 0, stride, PositionOffset);
        }

        if (texcoord >= 0)
        {
            GlApi.EnableVertexAttribArray((uint)texcoord);
            GlApi.VertexAttribPointer((uint)texcoord, 2, GlEnum.Float, 0, stride, TexcoordOffset);
        }

        if (color >= 0)
        {
            GlApi.EnableVertexAttribArray((uint)color);
            GlApi.VertexAttribPointer((uint)color, 4, GlEnum.UnsignedByte, 1, stride, ColorOffset);
        }
    }

    private void DestroyStream(bool gl)
    {
        if (gl)
        {
            GlApi.BindVertexArray(0);
            foreach ((_, _, _, uint known) in streamArrays)
            {
                uint vao = known;
                GlApi.DeleteVertexArrays(1, &vao);
            }

            if (streamVbo != 0)
            {
                uint vbo = streamVbo;
                GlApi.DeleteBuffers(1, &vbo);
            }
        }

        streamArrays.Clear();
        streamVbo = 0;
    }
}
