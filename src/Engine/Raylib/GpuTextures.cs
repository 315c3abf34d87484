using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Kagemi.Engine;

/// <summary>
/// The window's copies of the app's textures: uploaded the first time a texture is drawn, kept
/// by texture id, and dropped when the texture is disposed or collected.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int SweepInterval = 300;
    private readonly Dictionary<int, (WeakReference<Texture> Owner, Texture2D Gpu)> uploaded = new();
    private readonly Dictionary<int, int> versions = new();
    private readonly List<(int Id, Texture2D Gpu)> releasedElsewhere = new();
    private readonly object gate = new();
    private readonly int renderThread = Environment.CurrentManagedThreadId;
    private int framesSinceSweep;

    public int Count => uploaded.Count;

    public bool Holds(int id) => uploaded.ContainsKey(id);

    private readonly Action<Texture> releaseHook;

    public GpuTextures()
    {
        releaseHook = Release;
        Texture.ReleaseGpu = releaseHook;
    }

    // Pictures stored as sRGB, which the sampler decodes to linear light (a material's colour maps).
    private readonly HashSet<int> srgb = new();

    /// <summary>Whether the picture's GPU copy is stored as sRGB.</summary>
    public bool IsSrgb(int id) => srgb.Contains(id);

    /// <summary>
    /// The GPU texture of a picture, uploading it now if this is its first draw; <paramref name="asSrgb"/>
    /// stores a first upload as sRGB, for a picture whose colours are to be lit rather than shown as they are.
    /// </summary>
    public Texture2D Get(Texture t, bool asSrgb = false)
    {
        if (t.GpuHandle is Texture2D ready && uploaded.ContainsKey(t.Id))
        {
            if (versions.GetValueOrDefault(t.Id) != t.Version && !t.IsDisposed)
            {
                // Same size and format: the pixels go into the texture that is there.
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(ready, p);
                versions[t.Id] = t.Version;
            }
            return ready;
        }
        if (t.IsDisposed) return default;
        Texture2D gpu;
        if (asSrgb)
        {
            gpu = new Texture2D { Id = Gl.GenTexture(), Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gl.BindTexture(Gl.TEXTURE_2D, gpu.Id);
            StoreSrgb(t);
            Gl.BindTexture(Gl.TEXTURE_2D, 0);
            srgb.Add(t.Id);
        }
        else
            fixed (byte* p = t.Pixels)
            {
                var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        t.GpuHandle = gpu;
        uploaded[t.Id] = (new WeakReference<Texture>(t), gpu);
        versions[t.Id] = t.Version;
        return gpu;
    }

    /// <summary>
    /// Stores a picture already on the GPU as sRGB (its first use as a colour map came after it was drawn as
    /// it is); the GPU texture must be bound.
    /// </summary>
    public void MakeSrgb(Texture t)
    {
        if (!srgb.Add(t.Id)) return;
        StoreSrgb(t);
    }

    private static void StoreSrgb(Texture t)
    {
        fixed (byte* p = t.Pixels) Gl.TexImage2D(Gl.TEXTURE_2D, 0, Gl.SRGB8_ALPHA8, t.Width, t.Height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
    }

    /// <summary>Once per frame, before drawing: frees what was released since, and now and then what was collected.</summary>
    public void BeginFrame()
    {
        FreeReleasedElsewhere();
        if (++framesSinceSweep < SweepInterval) return;
        Sweep();
    }

    /// <summary>Frees the textures of pictures that were collected.</summary>
    public void Sweep()
    {
        FreeReleasedElsewhere();
        framesSinceSweep = 0;
        foreach (var (id, entry) in uploaded.ToArray())
        {
            if (entry.Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(entry.Gpu);
            uploaded.Remove(id);
            versions.Remove(id);
            srgb.Remove(id);
        }
    }

    private void Release(Texture t)
    {
        if (t.GpuHandle is not Texture2D gpu) return;
        t.GpuHandle = null;
        if (Environment.CurrentManagedThreadId == renderThread)
        {
            // The batch may still hold vertices that sample this texture.
            Rlgl.DrawRenderBatchActive();
            if (uploaded.Remove(t.Id)) Raylib.UnloadTexture(gpu);
            versions.Remove(t.Id);
            srgb.Remove(t.Id);
            return;
        }
        // GL calls and the table belong to the thread of the window; the next frame frees it there.
        lock (gate) releasedElsewhere.Add((t.Id, gpu));
    }

    private void FreeReleasedElsewhere()
    {
        lock (gate)
        {
            foreach (var (id, gpu) in releasedElsewhere)
            {
                if (uploaded.TryGetValue(id, out var e) && e.Gpu.Id == gpu.Id)
                {
                    uploaded.Remove(id);
                    versions.Remove(id);
                    srgb.Remove(id);
                }
                Raylib.UnloadTexture(gpu);
            }
            releasedElsewhere.Clear();
        }
    }

    public void Dispose()
    {
        if (Texture.ReleaseGpu == releaseHook) Texture.ReleaseGpu = null;
        FreeReleasedElsewhere();
        foreach (var (_, entry) in uploaded)
        {
            // A later window must upload the picture again, not use a handle of this one.
            if (entry.Owner.TryGetTarget(out var t)) t.GpuHandle = null;
            Raylib.UnloadTexture(entry.Gpu);
        }
        uploaded.Clear();
        versions.Clear();
        srgb.Clear();
    }
}
