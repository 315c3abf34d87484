/*
 * Uploads six corner vertices to the GPU once, in the constructor, and replays them on each Draw.
 * Draw picks no shader, so the caller must enable one first.
 */
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>Two triangles covering the viewport, with corners 0..1, for the passes that work on whole pictures.</summary>
internal sealed unsafe class ScreenQuad : IDisposable
{
    private readonly uint vao, vbo;

    public ScreenQuad()
    {
        float[] corners = [0, 0, 0, 1, 0, 0, 1, 1, 0, 0, 0, 0, 1, 1, 0, 0, 1, 0];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = corners) vbo = Rlgl.LoadVertexBuffer(p, corners.Length * 4, false);
        // Each vertex is three 4-byte floats, hence the stride of 12; the vertex shader must read
        // them from attribute 0.
        Rlgl.SetVertexAttribute(0, 3, Gl.FLOAT, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Draw()
    {
        Rlgl.EnableVertexArray(vao);
        Gl.DrawArrays(Gl.TRIANGLES, 0, 6);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
