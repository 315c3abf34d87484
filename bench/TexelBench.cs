using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Kagemi.Engine;
using KagemiApp;
using KagemiApp.Networking;
using Raylib_cs;
using Material = Kagemi.Engine.Material;
using Texture = Kagemi.Engine.Texture;

namespace KagemiBench;

/// <summary>
/// How sharp the steel is at the closest view: every built sword opened in free mode in a 1080 × 1920
/// window, the camera brought down its camera path to the lowest height a pinch allows, at the place
/// along the path nearest the blade line, and the sword's draw of that frame drawn again with a
/// measuring shader that writes how many texels of the steel's finest map one screen pixel steps over
/// (the smaller of the two screen directions). The goal is at least one texel a pixel over the steel;
/// with the sword's GPU memory (its pictures with their mip levels, its mesh buffers) beside it.
/// </summary>
internal static unsafe partial class TexelBench
{
    public const double Goal = 1.0;
    private const int Width = 1080, Height = 1920;
    private const int Budget = 3000;
    private const int RGBA32F = 0x8814;

    /// <summary>Where the window's picture at each sword's closest view is saved.</summary>
    public static readonly string Shots = Path.Combine(RepoRoot.Path, "artifacts", "screenshots", "texels");

    public sealed record Sword(int Asset, float T, float Distance, int Pixels, double Median, double P10, string Finest, long PictureBytes, long MeshBytes, double FrameMs, double BareMapsFrameMs);

    public sealed record Result(List<Sword> Swords, string? Failure)
    {
        public string Report()
        {
            if (Failure != null) return $"Texels at the closest view: not measured ({Failure})";
            var lines = Swords.Select(s =>
                $"  {s.Asset}  t {s.T:0.000}, {s.Distance * 100:0.00} cm from the steel, {s.Pixels,7} steel pixels: texels a pixel median {s.Median,5:0.00}, 10th percentile {s.P10,5:0.00}" +
                $"  (finest map {s.Finest}); GPU {(s.PictureBytes + s.MeshBytes) / 1048576.0,5:0.0} MiB = pictures {s.PictureBytes / 1048576.0:0.0} + mesh {s.MeshBytes / 1048576.0:0.00}" +
                $"; frame there {s.FrameMs:0.0} ms, without the detail map {s.BareMapsFrameMs:0.0} ms");
            var worst = Swords.Count == 0 ? double.NaN : Swords.Min(s => s.P10);
            return $"Texels of the steel's finest map a screen pixel, {Width} × {Height} window, free mode, camera at the nearest point of each sword's path:\n" +
                string.Join("\n", lines) + "\n" +
                $"  the window at each closest view: {Shots}/ID.png\n" +
                $"  lowest 10th percentile {worst:0.00} (goal ≥ {Goal:0.0} texel a pixel: {(worst >= Goal ? "meets the goal" : "misses the goal")})";
        }
    }

    public static Result Run()
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-bench-").FullName;
        try { return RunApp(storage); }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>The swords whose models the built catalog holds.</summary>
    private static int[] BuiltSwords()
    {
        var catalog = Path.Combine(RepoRoot.Path, "artifacts", "content", "asset-bundle", "Android", "catalog_1.0.0.json");
        if (!File.Exists(catalog)) return [];
        return ModelAddress().Matches(File.ReadAllText(catalog)).Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order().ToArray();
    }

    [GeneratedRegex("\"(\\d+)/Model/model\"")]
    private static partial Regex ModelAddress();

    private static Result RunApp(string storage)
    {
        var assets = BuiltSwords();
        Directory.CreateDirectory(Shots);
        if (assets.Length == 0) return new Result([], "no built content; build it (bash scripts/setup.sh)");
        if (EmbeddedServer.IsConfigured(AppSettings.Current)) EmbeddedServer.Begin(storage);
        var host = new RaylibHost("KagemiApp texel benchmark", storage, Width, Height) { TargetFps = 0 };
        var runtime = AppBootstrap.Start(host);
        Measure? measure = null;
        try
        {
            if (WindowSteps.ReadyToView(runtime, assets[0]) == null) return new Result([], "the content catalog did not load; build the content (bash scripts/setup.sh)");
            AppManager.GameDataManager!.SetMasterData(assets.Select(a => new MasterSwordWithDetail { id = a, asset_id = a }).ToArray());
            var renderer = ((RaylibRenderer)((IHost)host).Renderer).Scene3D;
            var swords = new List<Sword>();
            foreach (var asset in assets)
            {
                InGameLoader.UnloadAsset("Model/");
                bool? shown = null;
                InGame.Load(InGame.Mode.Free, asset, ok => shown = ok);
                WindowSteps.Until(runtime, () => shown != null, $"sword {asset}", Budget);
                if (shown != true) return new Result(swords, $"sword {asset} did not open");
                var pages = AppManager.Instance!.GameObject.Find("Canvas")!.Transform;
                for (var i = 0; i < pages.ChildCount; i++) AppManager.CanvasGroupHide(pages.GetChild(i).GameObject.GetComponent<CanvasGroup>());
                WindowSteps.Until(runtime, () => KagemiApp.FreeMode.FreeModeControl.Instance is { IsLoaded: true, Camera.IsLoaded: true } && !Indicator.Actived && AssetLoader.PercentComplete() == 1f, "free mode", Budget);
                for (var i = 0; i < 30; i++) runtime.Frame();

                runtime.RequestRedraw();
                runtime.Frame();
                var sword = renderer.Frame.Views.Last(v => v.Draws.Count > 0).Draws.MaxBy(d => d.Mesh.VertexCount);
                var (t, distance, eye) = Nearest(runtime, asset, Steel(sword));
                runtime.RequestRedraw();
                runtime.Frame();
                var view = renderer.Frame.Views.Last(v => v.Draws.Count > 0);
                if (Vector3.Distance(view.Position, eye) > 1e-4f) return new Result(swords, $"sword {asset}: the camera did not stay where it was put ({view.Position} drawn, {eye} put)");
                var draw = view.Draws.MaxBy(d => d.Mesh.VertexCount);
                measure ??= new Measure();
                var (pixels, median, p10, finest) = measure.Texels(renderer, draw, view.View * view.Projection);
                var (pictureBytes, meshBytes) = GpuBytes(draw);
                // What the window showed there, to look at the grain at its closest.
                host.SaveScreenshot(Path.Combine(Shots, $"{asset}.png"));
                var (withTile, without) = FrameCost(runtime, draw.Material);
                swords.Add(new Sword(asset, t, distance, pixels, median, p10, finest, pictureBytes, meshBytes, withTile, without));
                InGame.Unload();
                for (var i = 0; i < 10; i++) runtime.Frame();
            }
            return new Result(swords, null);
        }
        finally
        {
            measure?.Dispose();
            runtime.Dispose();
            EmbeddedServer.Stop();
        }
    }

    /// <summary>
    /// Puts the camera where free mode can bring it closest to the blade: the path object at the lower
    /// of its two heights (a pinch stops there), and the place on the curve nearest to a point of the steel.
    /// </summary>
    private static (float T, float Distance, Vector3 Eye) Nearest(Runtime runtime, int asset, Vector3[] steel)
    {
        DATA_SET? set = null;
        var came = false;
        DATA_SET.Load(asset, s => (set, came) = (s, true));
        WindowSteps.Until(runtime, () => came, $"the camera path of sword {asset}", Budget);
        if (set == null) throw new InvalidOperationException($"Sword {asset} has no camera path; build the content (bash scripts/setup.sh).");
        var free = KagemiApp.FreeMode.FreeModeControl.Instance!;
        var control = free.Camera!;
        var path = control.ReturnCamerapass()!.Transform;
        path.Position = path.Position with { Y = MathF.Min(set.CP.Near_limit, set.CP.Init) };
        var (best, bestT, bestEye) = (float.MaxValue, 0f, Vector3.Zero);
        for (var i = 0; i <= 200; i++)
        {
            var t = i / 200f;
            var eye = CameraControl.GetPoint(control.camerapass_top!.Position, control.camerapass_middle!.Position, control.camerapass_bottom!.Position, t);
            var d = float.MaxValue;
            foreach (var p in steel) d = MathF.Min(d, Vector3.DistanceSquared(eye, p));
            d = MathF.Sqrt(d);
            if (d < best) (best, bestT, bestEye) = (d, t, eye);
        }
        // Free mode puts the camera at its place on the curve every frame; that place is what a swipe moves.
        var place = typeof(CameraControl).GetField("t", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The camera controller keeps its place on the path in a field the bench no longer finds; update TexelBench.Nearest.");
        place.SetValue(control, bestT);
        CameraControl.CurrentCamera()!.Transform.Position = bestEye;
        set.Unload();
        return (bestT, best, bestEye);
    }

    /// <summary>The median time of a drawn frame at this view, and of one with the material's detail map left out, alternating so the machine's load falls on both alike.</summary>
    private static (double With, double Without) FrameCost(Runtime runtime, Material steel)
    {
        var tile = steel.DetailNormalTexture;
        var (with, without) = (new List<double>(), new List<double>());
        var watch = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < 40; i++)
        {
            var leftOut = i % 2 == 1;
            steel.DetailNormalTexture = leftOut ? null : tile;
            runtime.RequestRedraw();
            watch.Restart();
            runtime.Frame();
            // The first two compile the programs.
            if (i >= 2) (leftOut ? without : with).Add(watch.Elapsed.TotalMilliseconds);
        }
        steel.DetailNormalTexture = tile;
        return (Stats.Median(with), Stats.Median(without));
    }

    /// <summary>The sword's vertices where it is steel (metal in its metallic-roughness map), placed in the world.</summary>
    private static Vector3[] Steel(MeshDraw draw)
    {
        var mr = draw.Material.MetallicRoughnessTexture!;
        var mesh = draw.Mesh;
        return Enumerable.Range(0, mesh.VertexCount).Where(i =>
        {
            var uv = mesh.Uvs[i];
            var x = Math.Clamp((int)(uv.X * mr.Width), 0, mr.Width - 1);
            var y = Math.Clamp((int)(uv.Y * mr.Height), 0, mr.Height - 1);
            return mr.Pixels[(y * mr.Width + x) * 4 + 2] > 127;
        }).Select(i => Vector3.Transform(mesh.Positions[i], draw.World)).ToArray();
    }

    /// <summary>What the sword's model holds on the GPU: every picture with its mip levels (RGBA8), and its vertex and index buffers.</summary>
    private static (long Pictures, long Mesh) GpuBytes(MeshDraw draw)
    {
        long pictures = 0;
        foreach (var t in Maps(draw.Material).Distinct())
            for (int w = t.Width, h = t.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                pictures += 4L * w * h;
                if (w == 1 && h == 1) break;
            }
        // The interleaved vertex of the window's meshes: position, normal, uv, tangent.
        return (pictures, 48L * draw.Mesh.VertexCount + 4L * draw.Mesh.Indices.Length);
    }

    private static IEnumerable<Texture> Maps(Material m) =>
        new[] { m.BaseColorTexture, m.MetallicRoughnessTexture, m.NormalTexture, m.OcclusionTexture, m.EmissiveTexture, m.DetailNormalTexture }.OfType<Texture>();

    /// <summary>
    /// Texels a unit of texture coordinate (along u, along v) of the material's finest map and of its
    /// own finest map, whether the finest is its tiling detail, and how to name it.
    /// </summary>
    private static (Vector2 PerUv, Vector2 Own, bool Detailed, string Name) Finest(Material m)
    {
        var own = Maps(m).Where(t => t != m.DetailNormalTexture).MaxBy(t => (long)t.Width * t.Height)!;
        var ownPerUv = new Vector2(own.Width, own.Height);
        if (m.DetailNormalTexture is { } d && m.NormalTexture != null && new Vector2(d.Width, d.Height) * m.DetailScale is var tiled && tiled.X * tiled.Y > ownPerUv.X * ownPerUv.Y)
            return (tiled, ownPerUv, true, $"detail {d.Width} × {d.Height} × ({m.DetailScale.X:0.#} × {m.DetailScale.Y:0.#}) tiles");
        return (ownPerUv, ownPerUv, false, $"{own.Width} × {own.Height}");
    }

    /// <summary>The measuring pass: a float target of the window's size, and a shader that writes each pixel's texel step.</summary>
    private sealed class Measure : IDisposable
    {
        private const string Fragment = """
            #version 330
            in vec3 vWorld;
            in vec3 vNormal;
            in vec4 vTangent;
            in vec2 vUv;
            uniform sampler2D uMRTex;
            uniform vec2 uOwn;
            uniform vec2 uTexels;
            uniform int uDetailed;
            out vec4 fragColor;
            void main()
            {
                vec2 own = vUv * uOwn, finest = vUv * uTexels;
                vec2 ownStep = vec2(length(dFdx(own)), length(dFdy(own)));
                vec2 finestStep = vec2(length(dFdx(finest)), length(dFdy(finest)));
                vec4 mr = texture(uMRTex, vUv);
                // Steel is the metal of the metallic-roughness map; the tang's rust is not.
                float steel = mr.b > 0.5 ? 1.0 : 0.0;
                // Where the detail is masked out (the edge's line, nie), only the material's own maps are seen.
                fragColor = vec4(uDetailed != 0 && mr.r > 0.05 ? finestStep : ownStep, steel, 1.0);
            }
            """;

        private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels = Load();
        private readonly Shader shader;
        private readonly uint fbo, colour, depth;
        private readonly Dictionary<Texture, uint> uploaded = new(ReferenceEqualityComparer.Instance);

        public Measure()
        {
            shader = Raylib.LoadShaderFromMemory(BareViewerOpen.ShaderSource("pbr.vs"), Fragment);
            colour = Gl.GenTexture();
            Gl.BindTexture(Gl.TEXTURE_2D, colour);
            Gl.TexImage2D(Gl.TEXTURE_2D, 0, RGBA32F, Width, Height, 0, Gl.RGBA, Gl.FLOAT, null);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, 0x2600);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, 0x2600);
            Gl.BindTexture(Gl.TEXTURE_2D, 0);
            fbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
            Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, colour, 0);
            depth = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, depth);
            Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, 0, Gl.DEPTH_COMPONENT24, Width, Height);
            Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depth);
            if (Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) != Gl.FRAMEBUFFER_COMPLETE) throw new InvalidOperationException("The float target for the texel measurement is not complete on this driver.");
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        }

        private static delegate* unmanaged<int, int, int, int, int, int, void*, void> Load()
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return (delegate* unmanaged<int, int, int, int, int, int, void*, void>)*(IntPtr*)NativeLibrary.GetExport(lib, "glad_glReadPixels");
        }

        public (int Pixels, double Median, double P10, string Finest) Texels(Scene3DRenderer renderer, MeshDraw draw, Matrix4x4 viewProj)
        {
            var (perUv, own, detailed, name) = Finest(draw.Material);
            var mr = draw.Material.MetallicRoughnessTexture ?? throw new InvalidOperationException("The sword's material has no metallic-roughness map to tell its steel by.");
            Rlgl.DrawRenderBatchActive();
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
            Gl.Viewport(0, 0, Width, Height);
            Gl.Disable(Gl.BLEND);
            Gl.ClearColor(0, 0, 0, 0);
            Gl.DepthMask(1);
            Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
            Gl.Enable(Gl.DEPTH_TEST);
            Gl.Disable(Gl.CULL_FACE);
            Rlgl.EnableShader(shader.Id);
            SetMatrix("uModel", draw.World);
            SetMatrix("uViewProj", viewProj);
            Matrix4x4.Invert(draw.World, out var inverse);
            SetMatrix("uNormalMatrix", Matrix4x4.Transpose(inverse));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uTexels"), perUv, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uOwn"), own, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uDetailed"), detailed ? 1 : 0, ShaderUniformDataType.Int);
            Gl.ActiveTexture(0x84C0);
            Gl.BindTexture(Gl.TEXTURE_2D, Picture(mr));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uMRTex"), 0, ShaderUniformDataType.Int);
            renderer.Meshes.Draw(renderer.Meshes.Get(draw.Mesh));
            var pixels = new float[Width * Height * 4];
            fixed (float* p = pixels) ReadPixels(0, 0, Width, Height, Gl.RGBA, Gl.FLOAT, p);
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
            Gl.Disable(Gl.DEPTH_TEST);
            Gl.Enable(Gl.BLEND);
            Rlgl.DisableShader();

            var steps = new List<double>();
            for (var i = 0; i < Width * Height; i++)
                if (pixels[i * 4 + 3] > 0.5f && pixels[i * 4 + 2] > 0.5f) steps.Add(Math.Min(pixels[i * 4], pixels[i * 4 + 1]));
            steps.Sort();
            if (steps.Count == 0) return (0, double.NaN, double.NaN, name);
            return (steps.Count, steps[steps.Count / 2], steps[steps.Count / 10], name);
        }

        private void SetMatrix(string name, Matrix4x4 m) => Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, name), Matrix4x4.Transpose(m));

        // The steel's mask is read at its own texels, without mip levels: the bench's own copy, not the window's.
        private uint Picture(Texture t)
        {
            if (uploaded.TryGetValue(t, out var id)) return id;
            id = Gl.GenTexture();
            Gl.BindTexture(Gl.TEXTURE_2D, id);
            fixed (byte* p = t.Pixels) Gl.TexImage2D(Gl.TEXTURE_2D, 0, Gl.RGBA8, t.Width, t.Height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, 0x2600);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, 0x2600);
            return uploaded[t] = id;
        }

        public void Dispose()
        {
            foreach (var id in uploaded.Values) Gl.DeleteTexture(id);
            Gl.DeleteFramebuffer(fbo);
            Gl.DeleteTexture(colour);
            Gl.DeleteRenderbuffer(depth);
            Raylib.UnloadShader(shader);
        }
    }
}
