using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// The probes' cube maps: each is captured from the probe's position the first frame it is drawn
/// (and again when asked), lit like the scene but without reflections of its own, then filtered
/// into mip levels by roughness (level i for roughness i / <see cref="Captured.MaxLod"/>), so a rough
/// surface reads the lobe it would really gather rather than a box-blurred copy. The last few
/// captures are kept by what they saw (<see cref="ProbeSight"/>): a probe that sees the same
/// surroundings, such as the same scene built again, takes the kept one instead of capturing.
/// </summary>
internal sealed unsafe class ReflectionProbes : IDisposable
{
    private readonly Dictionary<ReflectionProbe, Captured> captured = new(ReferenceEqualityComparer.Instance);
    // Oldest first; each owns its cube map.
    private readonly List<Kept> kept = new();
    private readonly List<MeshDraw> draws = new();
    private readonly ShaderProgram prefilter = new("fullscreen.vs", "probe_prefilter.fs");
    private readonly ScreenQuad quad;
    private uint fbo, readFbo, depth, raw;
    private int depthSize, rawSize;

    /// <summary>Roughness levels kept, the last for roughness 1; the smallest face stays at least 8 texels.</summary>
    private const int RoughnessLevels = 6;

    /// <summary>Captures kept, the live probes' among them (more if more probes are live): going back and forth between two scenes captures neither again.</summary>
    private const int KeptCaptures = 2;

    public ReflectionProbes(ScreenQuad quad) => this.quad = quad;

    /// <summary>An all-black cube map, for surfaces with no probe (a sampler must still point at a cube).</summary>
    public uint Black { get; private set; }

    /// <summary>How many captures were made, not counting those taken from the kept ones.</summary>
    public int Captures { get; private set; }

    public sealed record Captured(uint Cubemap, int Version, int Size, float Intensity, float MaxLod);

    private sealed record Kept(ProbeSight Sight, uint Cubemap, float MaxLod);

    public void Capture(Scene3DFrame frame, Scene3DRenderer renderer)
    {
        if (Black == 0) Black = NewCube(1, false);
        foreach (var gone in captured.Keys.Where(p => frame.Probes.All(d => d.Probe != p)).ToList()) captured.Remove(gone);
        foreach (var p in frame.Probes)
        {
            if (captured.TryGetValue(p.Probe, out var c) && c.Version == p.CaptureVersion && c.Size == p.Resolution)
            {
                captured[p.Probe] = c with { Intensity = p.Intensity };
                continue;
            }
            var sight = ProbeSight.Of(frame, p, draws);
            var k = kept.Find(k => k.Sight.Equals(sight));
            if (k != null) kept.Remove(k);
            else
            {
                k = Render(sight, ProbeSight.SkyOf(frame), renderer, frame.Probes);
                Captures++;
            }
            // What a capture draws goes with it, so nothing here holds on to the scene it came from.
            draws.Clear();
            kept.Add(k);
            captured[p.Probe] = new Captured(k.Cubemap, p.CaptureVersion, p.Resolution, p.Intensity, k.MaxLod);
        }
        Evict();
    }

    // The oldest kept captures that no live probe shows go, down to the few kept for a return.
    private void Evict()
    {
        var spare = kept.Count - Math.Max(KeptCaptures, captured.Count);
        for (var i = 0; i < kept.Count && spare > 0;)
        {
            if (captured.Values.Any(c => c.Cubemap == kept[i].Cubemap)) { i++; continue; }
            Gl.DeleteTexture(kept[i].Cubemap);
            kept.RemoveAt(i);
            spare--;
        }
    }

    private Kept Render(ProbeSight sight, Texture? sky, Scene3DRenderer renderer, List<ProbeDraw> probes)
    {
        var size = sight.Resolution;
        EnsureTarget(size);
        var cube = raw;
        var background = sight.Background;
        var projection = Camera.Perspective(90, 1, 0.05f, 100f);
        // The faces in OpenGL's order +X, −X, +Y, −Y, +Z, −Z, each with the up its lookup expects.
        (Vector3 Dir, Vector3 Up)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ), (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
        ];
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.Viewport(0, 0, size, size);
        for (var i = 0; i < 6; i++)
        {
            Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, cube, 0);
            Gl.ClearColor(background.X, background.Y, background.Z, 1);
            Gl.DepthMask(1);
            Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
            var view = Matrix4x4.CreateLookAt(sight.Position, sight.Position + faces[i].Dir, faces[i].Up);
            if (sky != null) renderer.DrawSkybox(sky, view * projection);
            renderer.DrawMeshes(draws, view * projection, sight.Position, 0, probes, skipProbes: true);
        }
        HalveDown(size);
        var levels = Levels(size);
        var filtered = Prefilter(size, levels);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        return new Kept(sight, filtered, levels - 1);
    }

    /// <summary>
    /// The raw capture's smaller levels, each face's level halved from the one above by a filtered
    /// copy (a 2 × 2 average), which the prefilter reads where its lobe is wide. The driver's own
    /// mipmap generation of a half-float cube ran on the CPU here, several times slower than all of this.
    /// </summary>
    private void HalveDown(int size)
    {
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, readFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, fbo);
        // The capture's depth buffer would clip the smaller levels; a copy of colour needs none.
        Gl.FramebufferRenderbuffer(Gl.DRAW_FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, 0);
        for (int level = 1, s = size; s > 1; level++, s /= 2)
            for (var i = 0; i < 6; i++)
            {
                Gl.FramebufferTexture2D(Gl.READ_FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, raw, level - 1);
                Gl.FramebufferTexture2D(Gl.DRAW_FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, raw, level);
                Gl.BlitFramebuffer(0, 0, s, s, 0, 0, s / 2, s / 2, Gl.COLOR_BUFFER_BIT, Gl.LINEAR);
            }
        Gl.FramebufferTexture2D(Gl.READ_FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_CUBE_MAP_POSITIVE_X, 0, 0);
        Gl.FramebufferRenderbuffer(Gl.DRAW_FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depth);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
    }

    internal static int Levels(int size) => Math.Clamp((int)MathF.Log2(size) - 2, 1, RoughnessLevels);

    /// <summary>The raw capture through a GGX lobe per level, into a new cube the shader samples by roughness.</summary>
    private uint Prefilter(int size, int levels)
    {
        var id = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, id);
        for (var level = 0; level < levels; level++)
            for (var i = 0; i < 6; i++)
                Gl.TexImage2D(Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, level, Gl.RGBA16F, Math.Max(1, size >> level), Math.Max(1, size >> level), 0, Gl.RGBA, Gl.HALF_FLOAT, null);
        CubeParameters(levels - 1);
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, 0);

        Gl.Disable(Gl.DEPTH_TEST);
        Gl.Disable(Gl.CULL_FACE);
        Gl.Disable(Gl.BLEND);
        prefilter.Use();
        prefilter.Set("uUvRect", new Vector4(0, 0, 1, 1));
        prefilter.Texture("uSource", 0, raw, Gl.TEXTURE_CUBE_MAP);
        prefilter.Set("uSourceSize", (float)size);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        // The capture's depth buffer would clip the smaller levels' viewports; the quad needs none.
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, 0);
        for (var level = 0; level < levels; level++)
        {
            var s = Math.Max(1, size >> level);
            Gl.Viewport(0, 0, s, s);
            prefilter.Set("uRoughness", levels == 1 ? 0f : (float)level / (levels - 1));
            for (var i = 0; i < 6; i++)
            {
                Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, id, level);
                prefilter.Set("uFace", i);
                quad.Draw();
            }
        }
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depth);
        Gl.ActiveTexture(0x84C0);
        return id;
    }

    /// <summary>The probe whose box holds a point, the most important first; none outside every box.</summary>
    public Captured? For(Vector3 position, List<ProbeDraw> probes)
    {
        ProbeDraw? best = null;
        foreach (var p in probes)
            if (p.Bounds.Contains(position) && (best == null || p.Importance > best.Value.Importance)) best = p;
        return best is { } b && captured.TryGetValue(b.Probe, out var c) ? c : null;
    }

    private void EnsureTarget(int size)
    {
        if (fbo == 0) fbo = Gl.GenFramebuffer();
        if (readFbo == 0) readFbo = Gl.GenFramebuffer();
        if (rawSize != size)
        {
            Gl.DeleteTexture(raw);
            raw = NewCube(size, true);
            rawSize = size;
        }
        if (depthSize == size) return;
        Gl.DeleteRenderbuffer(depth);
        depth = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, depth);
        Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, 0, Gl.DEPTH_COMPONENT24, size, size);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depth);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        depthSize = size;
    }

    private static uint NewCube(int size, bool mipmapped)
    {
        var id = Gl.GenTexture();
        Gl.Enable(Gl.TEXTURE_CUBE_MAP_SEAMLESS);
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, id);
        // A mipmapped cube has every level down to 1 × 1 (filled by HalveDown).
        for (int level = 0, s = size; level == 0 || (mipmapped && s >= 1); level++, s /= 2)
            for (var i = 0; i < 6; i++)
                Gl.TexImage2D(Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, level, Gl.RGBA16F, s, s, 0, Gl.RGBA, Gl.HALF_FLOAT, null);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MIN_FILTER, mipmapped ? Gl.LINEAR_MIPMAP_LINEAR : Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
        Wrap();
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, 0);
        return id;
    }

    private static void CubeParameters(int maxLevel)
    {
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MIN_FILTER, maxLevel > 0 ? Gl.LINEAR_MIPMAP_LINEAR : Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MAX_LEVEL, maxLevel);
        Wrap();
    }

    private static void Wrap()
    {
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_WRAP_S, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_WRAP_T, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_WRAP_R, Gl.CLAMP_TO_EDGE);
    }

    public void Dispose()
    {
        foreach (var k in kept) Gl.DeleteTexture(k.Cubemap);
        kept.Clear();
        captured.Clear();
        Gl.DeleteTexture(Black);
        Gl.DeleteTexture(raw);
        Gl.DeleteRenderbuffer(depth);
        Gl.DeleteFramebuffer(fbo);
        Gl.DeleteFramebuffer(readFbo);
        prefilter.Dispose();
        Black = fbo = readFbo = depth = raw = 0;
        rawSize = 0;
    }
}
