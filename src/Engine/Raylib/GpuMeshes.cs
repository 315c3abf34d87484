using System.Numerics;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// The window's copies of meshes: uploaded the first time a mesh is drawn and shared by every
/// renderer that holds the same mesh object, as the clones of a template do; freed once the mesh
/// is collected.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int SweepInterval = 300;
    private const int Floats = 12;   // position 3, normal 3, uv 2, tangent 4
    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> uploaded = new();
    private int framesSinceSweep;

    /// <summary>How many meshes were put on the GPU since the window opened.</summary>
    public int Uploads { get; private set; }
    public int Count => uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh ready) return ready;
        var gpu = Upload(mesh);
        mesh.GpuHandle = gpu;
        uploaded.Add((new WeakReference<Mesh>(mesh), gpu));
        Uploads++;
        return gpu;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var data = new float[n * Floats];
        for (var i = 0; i < n; i++)
        {
            var o = i * Floats;
            var p = mesh.Positions[i];
            var nn = mesh.Normals.Length > 0 ? mesh.Normals[i] : Vector3.UnitY;
            var uv = mesh.Uvs.Length > 0 ? mesh.Uvs[i] : Vector2.Zero;
            var t = mesh.Tangents.Length > 0 ? mesh.Tangents[i] : new Vector4(1, 0, 0, 1);
            (data[o], data[o + 1], data[o + 2]) = (p.X, p.Y, p.Z);
            (data[o + 3], data[o + 4], data[o + 5]) = (nn.X, nn.Y, nn.Z);
            (data[o + 6], data[o + 7]) = (uv.X, uv.Y);
            (data[o + 8], data[o + 9], data[o + 10], data[o + 11]) = (t.X, t.Y, t.Z, t.W);
        }
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (float* d = data) vbo = Rlgl.LoadVertexBuffer(d, data.Length * 4, false);
        const int stride = Floats * 4;
        Attribute(0, 3, stride, 0);
        Attribute(2, 3, stride, 12);
        Attribute(1, 2, stride, 24);
        Attribute(4, 4, stride, 32);
        fixed (int* ix = mesh.Indices) ebo = Rlgl.LoadVertexBufferElement(ix, mesh.Indices.Length * 4, false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, vbo, ebo, mesh.Indices.Length, mesh.Tangents.Length > 0);
    }

    // Locations as raylib binds its attribute names: position 0, texcoord 1, normal 2, tangent 4.
    private static void Attribute(uint index, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, Gl.FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    public void Draw(GpuMesh m)
    {
        Rlgl.EnableVertexArray(m.Vao);
        Gl.DrawElements(Gl.TRIANGLES, m.IndexCount, Gl.UNSIGNED_INT, null);
        Rlgl.DisableVertexArray();
    }

    public void BeginFrame()
    {
        if (++framesSinceSweep < SweepInterval) return;
        Sweep();
    }

    /// <summary>Frees the buffers of meshes that were collected.</summary>
    public void Sweep()
    {
        framesSinceSweep = 0;
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Owner.TryGetTarget(out _)) continue;
            Free(uploaded[i].Gpu);
            uploaded.RemoveAt(i);
        }
    }

    private static void Free(GpuMesh m)
    {
        Rlgl.UnloadVertexBuffer(m.Vbo);
        Rlgl.UnloadVertexBuffer(m.Ebo);
        Rlgl.UnloadVertexArray(m.Vao);
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in uploaded)
        {
            // A later window must upload the mesh again, not use a buffer of this one.
            if (owner.TryGetTarget(out var mesh)) mesh.GpuHandle = null;
            Free(gpu);
        }
        uploaded.Clear();
    }
}
