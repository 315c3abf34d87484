using System.Numerics;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// The window's 3D pass, drawn under the canvases: every live camera lights its meshes into one
/// multisampled HDR target (physically based, linear light), which is resolved and put through
/// the camera's post-processing into the camera's rectangle of the canvas.
/// </summary>
internal sealed unsafe class Scene3DRenderer : IDisposable
{
    public const int MaxLights = 8;
    private readonly GpuTextures textures;
    private readonly HashSet<int> mipmapped = new();
    private readonly List<(CameraView View, (int X, int Y, int W, int H) Rect)> placed = new();
    private PbrPrograms? pbr;
    private ShaderProgram? skybox;
    private ScreenQuad? quad;
    private PostChain? postChain;
    private ReflectionProbes? probes;
    private readonly HdrTarget hdr = new();
    private readonly ProgramWarmup warmup = new();
    // While a program is warmed: the light types it is for, in place of the frame's.
    private int[]? warmLights;

    public Scene3DRenderer(GpuTextures textures) => this.textures = textures;

    public Scene3DFrame Frame { get; } = new();
    public GpuMeshes Meshes { get; } = new();

    /// <summary>Reflection probe captures made so far, not counting those taken from kept ones.</summary>
    internal int ProbeCaptures => probes?.Captures ?? 0;

    /// <summary>Samples a pixel of the HDR target: 4 where the driver allows.</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Draws the frame <see cref="Collect"/> gathered into the canvas's rectangle of the window (<paramref name="canvas"/>
    /// in window pixels from the top-left, <paramref name="scale"/> window pixels per canvas unit).
    /// Leaves the GL state as the UI batch expects it.
    /// </summary>
    public void Draw((int X, int Y, int W, int H) canvas, float scale)
    {
        if (Frame.IsEmpty || canvas.W <= 0 || canvas.H <= 0)
        {
            warmup.Clear();
            return;
        }
        // Whatever the UI batch holds so far (the canvas background) goes under the 3D view.
        Rlgl.DrawRenderBatchActive();
        Init();
        hdr.Ensure(canvas.W, canvas.H, Samples);

        placed.Clear();
        foreach (var view in Frame.Views)
        {
            var r = view.ScreenRect;
            int x0 = (int)MathF.Round(r.X * scale), y0 = (int)MathF.Round(r.Y * scale);
            int x1 = (int)MathF.Round(r.XMax * scale), y1 = (int)MathF.Round(r.YMax * scale);
            placed.Add((view, (x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0))));
        }

        PassTimes.End("canvas under the 3D");
        probes!.Capture(Frame, this);
        PassTimes.End("probe capture");

        Gl.BindFramebuffer(Gl.FRAMEBUFFER, hdr.MsaaFbo);
        Gl.Disable(Gl.BLEND);
        Gl.Viewport(0, 0, hdr.Width, hdr.Height);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.DepthMask(1);
        Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
        foreach (var (view, rect) in placed)
        {
            Gl.Viewport(rect.X, rect.Y, rect.W, rect.H);
            ClearView(view, rect);
            if (view.Skybox is { IsDisposed: false } sky) DrawSkybox(sky, view.View * view.Projection);
            DrawMeshes(view.Draws, view.View * view.Projection, view.Position, view.Post.AmbientOcclusionIntensity, Frame.Probes);
        }
        PassTimes.End("lighting (MSAA HDR)");

        Gl.Disable(Gl.DEPTH_TEST);
        Gl.Disable(Gl.CULL_FACE);
        var bloom = postChain!.Bloom(hdr, placed);
        PassTimes.End("bloom");
        int windowH = Raylib.GetRenderHeight();
        var canvasGlY = windowH - (canvas.Y + canvas.H);
        foreach (var (view, rect) in placed)
            postChain.Present(hdr, bloom, view, rect, (canvas.X + rect.X, canvasGlY + rect.Y, rect.W, rect.H));
        PassTimes.End("post (resolve, tone, vignette, sRGB)");
        Restore();
        warmup.Plan(Frame, d => EmissionOnly(d.Material) ? null : ViewFeatures(d));
    }

    /// <summary>Gathers the frame's 3D from the scene; each frame, before <see cref="Covers"/> and <see cref="Draw"/>.</summary>
    public void Collect()
    {
        Frame.Collect();
        // Swept on frames without 3D too: meshes of a closed viewing must not stay on the GPU while pages are shown.
        Meshes.BeginFrame();
    }

    /// <summary>
    /// Whether the collected frame's 3D will cover the whole canvas of <paramref name="size"/> (canvas units):
    /// the post pass writes every pixel of a camera's rectangle, so whatever is under it need not be drawn.
    /// </summary>
    public bool Covers(Vector2 size) =>
        Frame.Views.Any(v => v.ScreenRect.X <= 0 && v.ScreenRect.Y <= 0 && v.ScreenRect.XMax >= size.X && v.ScreenRect.YMax >= size.Y);

    // What a camera's draw is lit with, its probe included.
    private PbrPrograms.Features ViewFeatures(MeshDraw d) =>
        FeaturesOf(d.Material, Meshes.Get(d.Mesh).HasTangents, probes!.For(d.World.Translation, Frame.Probes) != null);

    /// <summary>Lighting programs made ready ahead of their first use (<see cref="WarmNext"/>).</summary>
    internal int WarmedPrograms => warmup.Warmed;

    /// <summary>Lighting programs compiled so far.</summary>
    internal int Programs => pbr?.Count ?? 0;

    /// <summary>
    /// On a frame that draws nothing: makes one program the scene is likely to need next, drawing
    /// the surface it is for into one pixel of the HDR target (which the next drawn frame clears),
    /// so that the driver also builds what it builds only at a first draw. True while more remain.
    /// </summary>
    internal bool WarmNext()
    {
        if (pbr == null || warmup.Next((d, lights) => pbr.Has(lights, ViewFeatures(d))) is not { } p)
            return false;
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, hdr.MsaaFbo);
        Gl.Disable(Gl.BLEND);
        // The whole target's viewport and a one-pixel scissor, not a one-pixel viewport: squeezed into one
        // pixel the surface's texture derivatives blow up, and the software rasteriser's anisotropic
        // lookups can spin on them for minutes.
        Gl.Viewport(0, 0, hdr.Width, hdr.Height);
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(0, 0, 1, 1);
        warmLights = p.Lights;
        try { DrawMeshes([p.Draw], p.View.View * p.View.Projection, p.View.Position, p.View.Post.AmbientOcclusionIntensity, Frame.Probes); }
        finally { warmLights = null; }
        Restore();
        return warmup.Pending;
    }

    /// <summary>Frees the GPU copies of meshes that were collected, and forgets their pictures' mipmap marks.</summary>
    public void ReleaseUnused()
    {
        Meshes.Sweep();
        mipmapped.RemoveWhere(id => !textures.Holds(id));
    }

    private void Init()
    {
        if (pbr != null) return;
        Gl.Load();
        pbr = new PbrPrograms();
        skybox = new ShaderProgram("fullscreen.vs", "skybox.fs");
        quad = new ScreenQuad();
        Samples = Math.Clamp(Gl.GetInteger(Gl.MAX_SAMPLES), 1, 4);
        postChain = new PostChain(quad, Samples);
        probes = new ReflectionProbes(quad);
    }

    private static void ClearView(CameraView view, (int X, int Y, int W, int H) rect)
    {
        if (view.ClearFlags == CameraClearFlags.Nothing) return;
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(rect.X, rect.Y, rect.W, rect.H);
        var bits = Gl.DEPTH_BUFFER_BIT;
        if (view.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var c = view.Background;
            Gl.ClearColor(c.X, c.Y, c.Z, 1);
            bits |= Gl.COLOR_BUFFER_BIT;
        }
        Gl.Clear(bits);
        Gl.Disable(Gl.SCISSOR_TEST);
    }

    /// <summary>Fills the bound viewport with the sky seen through <paramref name="viewProj"/>, under everything drawn after it.</summary>
    internal void DrawSkybox(Texture sky, Matrix4x4 viewProj)
    {
        if (!Matrix4x4.Invert(viewProj, out var inverse)) return;
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthMask(0);
        Gl.Disable(Gl.CULL_FACE);
        var s = skybox!;
        s.Use();
        s.Set("uUvRect", new Vector4(0, 0, 1, 1));
        s.Set("uInvViewProj", inverse);
        s.Texture("uSky", 0, MaterialTexture(sky));
        quad!.Draw();
        Gl.DepthMask(1);
        Gl.ActiveTexture(0x84C0);
    }

    /// <summary>Lights the draws of one camera (or one probe face) into the bound target.</summary>
    internal void DrawMeshes(List<MeshDraw> draws, Matrix4x4 viewProj, Vector3 eye, float ambientOcclusion, List<ProbeDraw> probeList, bool skipProbes = false)
    {
        Gl.Enable(Gl.DEPTH_TEST);
        Gl.DepthFunc(Gl.LESS);
        Gl.DepthMask(1);
        var lightCount = CollectLights();
        ReadOnlySpan<int> lights = warmLights ?? lightType.AsSpan(0, lightCount);
        readied.Clear();
        ShaderProgram? s = null;
        var viewDet = viewProj.GetDeterminant();
        foreach (var d in draws)
        {
            var m = d.Material;
            var gpu = Meshes.Get(d.Mesh);
            var probe = skipProbes ? null : probes!.For(d.World.Translation, probeList);
            var next = EmissionOnly(m) ? pbr!.EmissionOnly : pbr!.For(lights, FeaturesOf(m, gpu.HasTangents, probe != null));
            if (next != s)
            {
                s = next;
                s.Use();
                if (!readied.Contains(s))
                {
                    SetFrameUniforms(s, viewProj, eye, ambientOcclusion, lightCount);
                    readied.Add(s);
                }
            }
            s.Set("uModel", d.World);
            Matrix4x4.Invert(d.World, out var inv);
            s.Set("uNormalMatrix", Matrix4x4.Transpose(inv));
            s.Set("uBaseColorFactor", new Vector4(m.BaseColorFactor.R, m.BaseColorFactor.G, m.BaseColorFactor.B, m.BaseColorFactor.A));
            s.Set("uMetallic", m.MetallicFactor);
            s.Set("uRoughness", m.RoughnessFactor);
            s.Set("uSpecular", Math.Clamp(m.SpecularFactor, 0f, 1f));
            s.Set("uNormalScale", m.NormalScale);
            s.Set("uOcclusionStrength", m.OcclusionStrength);
            s.Set("uEmissive", m.EmissiveFactor);
            s.Set("uHasTangents", gpu.HasTangents);
            s.Set("uDoubleSided", m.DoubleSided);
            Bind(s, "uBaseTex", "uHasBase", 0, m.BaseColorTexture, colour: true);
            Bind(s, "uMRTex", "uHasMR", 1, m.MetallicRoughnessTexture);
            Bind(s, "uNormalTex", "uHasNormal", 2, m.NormalTexture);
            Bind(s, "uOcclusionTex", "uHasOcclusion", 3, m.OcclusionTexture);
            Bind(s, "uEmissiveTex", "uHasEmissive", 4, m.EmissiveTexture, colour: true);
            // Unit 5 is the probe's cube.
            Bind(s, "uDetailTex", "uHasDetail", 6, m.DetailNormalTexture, DetailAnisotropy);
            s.Set("uDetailScale", m.DetailScale);
            s.Set("uDetailStrength", m.DetailStrength);
            s.Set("uHasProbe", probe != null);
            if (probe is { } p)
            {
                s.Texture("uProbe", 5, p.Cubemap, Gl.TEXTURE_CUBE_MAP);
                s.Set("uProbeIntensity", p.Intensity);
                s.Set("uProbeMaxLod", p.MaxLod);
            }
            else s.Texture("uProbe", 5, probes!.Black, Gl.TEXTURE_CUBE_MAP);

            if (m.DoubleSided) Gl.Disable(Gl.CULL_FACE);
            else
            {
                Gl.Enable(Gl.CULL_FACE);
                // A plain projection has a negative determinant; a mirroring placement or the
                // camera's own flip of z turns the winding round.
                Gl.FrontFace(d.World.GetDeterminant() * viewDet < 0 ? Gl.CCW : Gl.CW);
            }
            Meshes.Draw(gpu);
        }
        Gl.FrontFace(Gl.CCW);
        Gl.Disable(Gl.CULL_FACE);
        Gl.ActiveTexture(0x84C0);
    }

    /// <summary>
    /// A surface that only glows (black, no picture, no sheen, like the case's velvet backdrop) gives back
    /// none of the light it gets: its program leaves out the lights and the probe. The backdrop fills
    /// the screen, so on a software rasteriser this is much of the lighting pass.
    /// </summary>
    internal static bool EmissionOnly(Material m) =>
        m.SpecularFactor <= 0 && m.BaseColorTexture == null && m.BaseColorFactor.R <= 0 && m.BaseColorFactor.G <= 0 && m.BaseColorFactor.B <= 0;

    /// <summary>What a lit material's program is compiled with: its maps and sides, and whether a probe lights it.</summary>
    internal static PbrPrograms.Features FeaturesOf(Material m, bool hasTangents, bool hasProbe)
    {
        static bool Has(Texture? t) => t is { IsDisposed: false };
        var f = PbrPrograms.Features.None;
        if (Has(m.BaseColorTexture)) f |= PbrPrograms.Features.Base;
        if (Has(m.MetallicRoughnessTexture)) f |= PbrPrograms.Features.MetallicRoughness;
        if (Has(m.NormalTexture)) f |= PbrPrograms.Features.Normal;
        if (hasTangents) f |= PbrPrograms.Features.Tangents;
        if (Has(m.OcclusionTexture)) f |= PbrPrograms.Features.Occlusion;
        if (Has(m.EmissiveTexture)) f |= PbrPrograms.Features.Emissive;
        if (m.DoubleSided) f |= PbrPrograms.Features.DoubleSided;
        if (hasProbe) f |= PbrPrograms.Features.Probe;
        // The detail tilts the normal map's normals; without that map there is nothing to lay it on.
        if (Has(m.DetailNormalTexture) && Has(m.NormalTexture)) f |= PbrPrograms.Features.Detail;
        return f;
    }

    // The programs whose camera and light uniforms are set for the pass being drawn.
    private readonly List<ShaderProgram> readied = new();

    private readonly int[] lightType = new int[MaxLights];
    private readonly Vector3[] lightPos = new Vector3[MaxLights], lightDir = new Vector3[MaxLights], lightRight = new Vector3[MaxLights];
    private readonly Vector3[] lightUp = new Vector3[MaxLights], lightRadiance = new Vector3[MaxLights], lightCone = new Vector3[MaxLights];
    private readonly Vector2[] lightSize = new Vector2[MaxLights];

    /// <summary>The frame's lights into the arrays the shader takes, returning how many; their types pick the program.</summary>
    private int CollectLights()
    {
        // The brightest lights win when a scene has more than the shader takes.
        var lights = Frame.Lights.Count <= MaxLights ? Frame.Lights : Frame.Lights.OrderByDescending(l => l.Radiance.Length()).Take(MaxLights).ToList();
        var n = 0;
        foreach (var l in lights)
        {
            lightType[n] = (int)l.Type;
            lightPos[n] = l.Position;
            lightDir[n] = l.Direction;
            lightRight[n] = l.Right;
            lightUp[n] = l.Up;
            lightRadiance[n] = l.Radiance;
            lightCone[n] = new Vector3(l.Range, MathF.Cos(l.SpotAngle * MathF.PI / 360f), MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f));
            lightSize[n] = l.AreaSize;
            n++;
        }
        // By type, so that a set of lights takes one program whatever order they were switched on in.
        for (var i = 1; i < n; i++)
            for (var j = i; j > 0 && lightType[j - 1] > lightType[j]; j--) SwapLights(j - 1, j);
        return n;
    }

    private void SwapLights(int a, int b)
    {
        (lightType[a], lightType[b]) = (lightType[b], lightType[a]);
        (lightPos[a], lightPos[b]) = (lightPos[b], lightPos[a]);
        (lightDir[a], lightDir[b]) = (lightDir[b], lightDir[a]);
        (lightRight[a], lightRight[b]) = (lightRight[b], lightRight[a]);
        (lightUp[a], lightUp[b]) = (lightUp[b], lightUp[a]);
        (lightRadiance[a], lightRadiance[b]) = (lightRadiance[b], lightRadiance[a]);
        (lightCone[a], lightCone[b]) = (lightCone[b], lightCone[a]);
        (lightSize[a], lightSize[b]) = (lightSize[b], lightSize[a]);
    }

    private void SetFrameUniforms(ShaderProgram s, Matrix4x4 viewProj, Vector3 eye, float ambientOcclusion, int n)
    {
        s.Set("uViewProj", viewProj);
        s.Set("uCameraPos", eye);
        s.Set("uAmbient", Frame.Ambient);
        s.Set("uAmbientOcclusion", ambientOcclusion);
        if (n == 0) return;
        s.Set("uLightPos", lightPos.AsSpan(0, n));
        s.Set("uLightDir", lightDir.AsSpan(0, n));
        s.Set("uLightRight", lightRight.AsSpan(0, n));
        s.Set("uLightUp", lightUp.AsSpan(0, n));
        s.Set("uLightRadiance", lightRadiance.AsSpan(0, n));
        s.Set("uLightCone", lightCone.AsSpan(0, n));
        s.Set("uLightSize", lightSize.AsSpan(0, n));
    }

    private void Bind(ShaderProgram s, string sampler, string flag, int unit, Texture? t, float anisotropy = MapAnisotropy, bool colour = false)
    {
        var has = t != null && !t.IsDisposed;
        s.Set(flag, has);
        s.Texture(sampler, unit, has ? MaterialTexture(t!, anisotropy, colour) : Rlgl.GetTextureIdDefault());
    }

    private const float MapAnisotropy = 8f;

    /// <summary>
    /// The detail map is filtered across its levels only: under the software rasteriser its 8× anisotropic
    /// lookups cost a fifth of the frame where the blade fills the screen, trilinear ones a twentieth, and
    /// at the slant where anisotropy would keep it sharp the tile has faded into its levels anyway.
    /// </summary>
    internal const float DetailAnisotropy = 1f;

    /// <summary>
    /// A material picture on the GPU with mipmaps, repeating, filtered across levels so fine grain does not sparkle.
    /// A <paramref name="colour"/> map (base colour, emission) is stored as sRGB: the sampler decodes it before
    /// filtering, which is right for light and, under the software rasteriser, far cheaper than the shader's pow.
    /// </summary>
    private uint MaterialTexture(Texture t, float anisotropy = MapAnisotropy, bool colour = false)
    {
        var gpu = textures.Get(t, colour);
        if (mipmapped.Add(t.Id))
        {
            Gl.BindTexture(Gl.TEXTURE_2D, gpu.Id);
            if (colour) textures.MakeSrgb(t);
            var format = textures.IsSrgb(t.Id) ? Gl.SRGB8_ALPHA8 : Gl.RGBA8;
            if (t.MipLevels is { } levels) UploadLevels(t, levels, format);
            else Gl.GenerateMipmap(Gl.TEXTURE_2D);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, Gl.LINEAR_MIPMAP_LINEAR);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.REPEAT);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.REPEAT);
            Gl.TexParameterf(Gl.TEXTURE_2D, Gl.TEXTURE_MAX_ANISOTROPY, anisotropy);
            Gl.BindTexture(Gl.TEXTURE_2D, 0);
        }
        return gpu.Id;
    }

    // Into the bound texture: the levels the model's reader made, so the driver need not make them here.
    private static void UploadLevels(Texture t, byte[][] levels, int format)
    {
        var (w, h) = (t.Width, t.Height);
        for (var i = 0; i < levels.Length; i++)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            fixed (byte* p = levels[i]) Gl.TexImage2D(Gl.TEXTURE_2D, i + 1, format, w, h, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        }
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_BASE_LEVEL, 0);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAX_LEVEL, levels.Length);
        t.MipLevels = null;
        MipChain.Return(levels);
    }

    private static void Restore()
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.Disable(Gl.CULL_FACE);
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.Enable(Gl.BLEND);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.ActiveTexture(0x84C0);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (pbr == null) return;
        Meshes.Dispose();
        probes?.Dispose();
        postChain?.Dispose();
        quad?.Dispose();
        hdr.Dispose();
        pbr.Dispose();
        skybox?.Dispose();
        pbr = null;
    }
}
