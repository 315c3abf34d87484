/*
 * Draws recorded scenes in a plain raylib window and times each frame. Run opens the window,
 * uploads each distinct mesh and readies the shader programs, then plays the path in a loop. Each
 * frame lights its views into the target of BarePasses, between BeginScene and Present, and
 * SetLights fills the light uniforms once per program and view. Upload, UploadPicture and
 * BlackCube make the GL objects, which need the window's context and so come after InitWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using Raylib_cs;

namespace KagemiBench;

/// <summary>
/// The baseline of the viewer's frame: a bare raylib window that draws the meshes of recorded frames
/// with the engine's own programs and the same passes (<see cref="BarePasses"/>: lighting into a 4×
/// multisampled half-float target, the weighted resolve, three levels of bloom, the tone and vignette
/// pass to the window), with nothing else: no scene graph, no canvas, no draw-on-change.
/// </summary>
internal static unsafe class BareFrame
{
    /// <summary>
    /// FrameMs holds one entry per frame drawn, and Frames can be lower than asked for if the
    /// window is closed early. CpuSeconds is the processor time of the whole process during the
    /// loop, over all its threads, so it can exceed Seconds.
    /// </summary>
    public sealed record Result(List<double> FrameMs, double Seconds, int Frames, double CpuSeconds);

    public static Result Run(FrameScene scene, int width, int height, int frames, int targetFps) => Run([scene], width, height, frames, targetFps);

    /// <summary>Draws frame n as <paramref name="path"/>[n] (cycling): the cameras, the sword's turn and the moving lights as the app had them.</summary>
    public static Result Run(IReadOnlyList<FrameScene> path, int width, int height, int frames, int targetFps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "bare raylib frame");
        // Zero or less leaves the rate uncapped. With a cap, raylib waits inside EndDrawing, so
        // the frame times include that wait.
        if (targetFps > 0) Raylib.SetTargetFPS(targetFps);
        Gl.Load();
        var programs = new PbrPrograms();
        var passes = new BarePasses(width, height);
        try
        {
            // Uploaded before the clock starts, each mesh once however many frames show it.
            var meshes = new Dictionary<Kagemi.Engine.Mesh, (uint Vao, int Count)>(ReferenceEqualityComparer.Instance);
            // Meshes are told apart by reference, so one object shared by many draws or scenes is
            // uploaded once, while two objects with equal contents get a buffer each.
            foreach (var d in path.SelectMany(s => s.Views).SelectMany(v => v.Draws))
                if (!meshes.ContainsKey(d.Mesh)) meshes[d.Mesh] = (Upload(d.Mesh, out var count), count);
            var pictures = new Dictionary<Texture, uint>(ReferenceEqualityComparer.Instance);
            // A missing texture falls back to raylib's default one, so the sampler still has
            // something bound. Others are uploaded at their first request, which comes from the
            // draw loop, and keep the format and anisotropy of that request.
            uint Picture(Texture? t, float anisotropy = 8f, bool colour = false) => t == null ? Rlgl.GetTextureIdDefault() : pictures.TryGetValue(t, out var id) ? id : pictures[t] = UploadPicture(t, anisotropy, colour);
            var cube = BlackCube();
            // Every program the path needs, compiled before the clock starts, as a bare program would ship them.
            foreach (var scene in path)
            {
                // The light types, in order and cut to the same maximum, and the material features
                // pick the program. The draw loop must ask with the same values, or it would want
                // a program that was not readied here.
                var types = scene.Lights.Take(Scene3DRenderer.MaxLights).Select(l => (int)l.Type).ToArray();
                foreach (var d in scene.Views.SelectMany(v => v.Draws))
                    _ = Scene3DRenderer.EmissionOnly(d.Material) ? programs.EmissionOnly : programs.For(types, Scene3DRenderer.FeaturesOf(d.Material, d.Mesh.Tangents.Length > 0, true));
            }

            var times = new List<double>();
            // Read after the setup and subtracted at the end, so loading and compiling do not
            // count.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var all = Stopwatch.StartNew();
            var watch = new Stopwatch();
            for (var n = 0; n < frames && !Raylib.WindowShouldClose(); n++)
            {
                // With three scenes, frames 0 to 4 show scenes 0, 1, 2, 0, 1. The path needs at
                // least one scene, as the remainder by zero throws.
                var scene = path[n % path.Count];
                watch.Restart();
                Raylib.BeginDrawing();
                passes.BeginScene(Vector3.Zero);
                var lights = scene.Lights.Take(Scene3DRenderer.MaxLights).ToList();
                var types = lights.Select(l => (int)l.Type).ToArray();
                foreach (var v in scene.Views)
                {
                    // Each view clears depth, so it draws over the views before it whatever their
                    // distance. Colour is cleared only where the view asks for it; otherwise the
                    // earlier picture stays underneath.
                    var bits = Gl.DEPTH_BUFFER_BIT;
                    if (v.ClearsColour)
                    {
                        Gl.ClearColor(v.Background.X, v.Background.Y, v.Background.Z, 1);
                        bits |= Gl.COLOR_BUFFER_BIT;
                    }
                    Gl.Clear(bits);
                    Gl.Enable(Gl.DEPTH_TEST);
                    var viewProj = v.View * v.Projection;
                    // Uniforms stay with their program, so camera and lights are set once for each
                    // program in a view. The set starts empty for every view because the camera
                    // changes.
                    var readied = new HashSet<ShaderProgram>();
                    var viewDet = viewProj.GetDeterminant();
                    foreach (var d in v.Draws)
                    {
                        var (vao, count) = meshes[d.Mesh];
                        var m = d.Material;
                        var pbr = Scene3DRenderer.EmissionOnly(m) ? programs.EmissionOnly : programs.For(types, Scene3DRenderer.FeaturesOf(m, d.Mesh.Tangents.Length > 0, true));
                        pbr.Use();
                        if (readied.Add(pbr))
                        {
                            pbr.Set("uViewProj", viewProj);
                            pbr.Set("uCameraPos", v.Eye);
                            SetLights(pbr, scene.Ambient, scene.Post, lights);
                        }
                        pbr.Set("uModel", d.World);
                        // Normals take the inverse transpose so that they stay perpendicular under
                        // uneven scale: stretching x by 2 scales a normal's x by 0.5.
                        Matrix4x4.Invert(d.World, out var inv);
                        pbr.Set("uNormalMatrix", Matrix4x4.Transpose(inv));
                        pbr.Set("uBaseColorFactor", new Vector4(m.BaseColorFactor.R, m.BaseColorFactor.G, m.BaseColorFactor.B, m.BaseColorFactor.A));
                        pbr.Set("uMetallic", m.MetallicFactor);
                        pbr.Set("uRoughness", m.RoughnessFactor);
                        pbr.Set("uSpecular", m.SpecularFactor);
                        pbr.Set("uNormalScale", m.NormalScale);
                        pbr.Set("uOcclusionStrength", m.OcclusionStrength);
                        pbr.Set("uEmissive", m.EmissiveFactor);
                        pbr.Set("uHasTangents", d.Mesh.Tangents.Length > 0);
                        pbr.Set("uDoubleSided", m.DoubleSided);
                        if (m.DoubleSided) Gl.Disable(Gl.CULL_FACE);
                        else
                        {
                            Gl.Enable(Gl.CULL_FACE);
                            // A mirroring transform has a negative determinant and turns the
                            // triangles' winding round. The sign of world times view-projection
                            // therefore picks the front face: a mirrored mesh gets the opposite
                            // choice, and culling still removes its back faces.
                            Gl.FrontFace(d.World.GetDeterminant() * viewDet < 0 ? Gl.CCW : Gl.CW);
                        }
                        (string S, string F, Texture? T)[] maps = [("uBaseTex", "uHasBase", m.BaseColorTexture), ("uMRTex", "uHasMR", m.MetallicRoughnessTexture), ("uNormalTex", "uHasNormal", m.NormalTexture), ("uOcclusionTex", "uHasOcclusion", m.OcclusionTexture), ("uEmissiveTex", "uHasEmissive", m.EmissiveTexture)];
                        // The place in the table is the texture unit, so reordering the rows would
                        // also move the sRGB choice, which goes by units 0 and 4.
                        for (var u = 0; u < maps.Length; u++)
                        {
                            pbr.Set(maps[u].F, maps[u].T != null);
                            // Base colour and emission as sRGB, as the engine stores them and its programs expect.
                            pbr.Texture(maps[u].S, u, Picture(maps[u].T, colour: u is 0 or 4));
                        }
                        // The cube has unit 5 to itself, after the five maps: samplers of
                        // different types must not share a unit in one draw.
                        pbr.Texture("uProbe", 5, cube, Gl.TEXTURE_CUBE_MAP);
                        pbr.Set("uHasDetail", m.DetailNormalTexture != null);
                        pbr.Texture("uDetailTex", 6, Picture(m.DetailNormalTexture, Scene3DRenderer.DetailAnisotropy));
                        pbr.Set("uDetailScale", m.DetailScale);
                        pbr.Set("uDetailStrength", m.DetailStrength);
                        Rlgl.EnableVertexArray(vao);
                        // The null pointer is an offset of zero into the index buffer that the
                        // vertex array remembers.
                        Gl.DrawElements(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, null);
                    }
                }
                passes.Present(scene.Post);
                Raylib.EndDrawing();
                // Read after EndDrawing, so the buffer swap is part of the frame's time.
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            var seconds = all.Elapsed.TotalSeconds;
            return new Result(times, seconds, times.Count, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
        }
        finally
        {
            // Programs and passes free GL objects, which needs the context, so they go before the
            // window closes.
            programs.Dispose();
            passes.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Expects the list already cut to the renderer's maximum. Without lights it returns before the
    /// arrays, as there is nothing to upload.
    /// </summary>
    private static void SetLights(ShaderProgram s, Vector3 ambient, PostProcessSettings post, List<LightDraw> lights)
    {
        s.Set("uAmbient", ambient);
        s.Set("uAmbientOcclusion", post.AmbientOcclusionIntensity);
        // The probe is switched on so that the bare frame pays for its lookups too. The highest
        // level, 5, matches the last one BlackCube makes.
        s.Set("uHasProbe", true);
        s.Set("uProbeIntensity", 1f);
        s.Set("uProbeMaxLod", 5f);
        if (lights.Count == 0) return;
        s.Set("uLightPos", lights.Select(l => l.Position).ToArray());
        s.Set("uLightDir", lights.Select(l => l.Direction).ToArray());
        s.Set("uLightRight", lights.Select(l => l.Right).ToArray());
        s.Set("uLightUp", lights.Select(l => l.Up).ToArray());
        s.Set("uLightRadiance", lights.Select(l => l.Radiance).ToArray());
        // The angles are full cone angles in degrees; dividing by 360 instead of 180 halves them
        // on the way to radians. A spot angle of 90 gives cos 45°, about 0.707.
        s.Set("uLightCone", lights.Select(l => new Vector3(l.Range, MathF.Cos(l.SpotAngle * MathF.PI / 360f), MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f))).ToArray());
        s.Set("uLightSize", lights.Select(l => l.AreaSize).ToArray());
    }




    private static uint Upload(Kagemi.Engine.Mesh mesh, out int count)
    {
        // One interleaved buffer: position, normal, uv, tangent, at raylib's attribute locations.
        var data = new float[mesh.VertexCount * 12];
        // Twelve floats per vertex. A mesh without normals, uvs or tangents gets a fixed value
        // instead, so the layout is the same for all meshes.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals.Length > 0 ? mesh.Normals[i] : Vector3.UnitY;
            var uv = mesh.Uvs.Length > 0 ? mesh.Uvs[i] : Vector2.Zero;
            var t = mesh.Tangents.Length > 0 ? mesh.Tangents[i] : new Vector4(1, 0, 0, 1);
            var p = mesh.Positions[i];
            new[] { p.X, p.Y, p.Z, n.X, n.Y, n.Z, uv.X, uv.Y, t.X, t.Y, t.Z, t.W }.CopyTo(data, i * 12);
        }
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* d = data) Rlgl.LoadVertexBuffer(d, data.Length * 4, false);
        // Location, number of floats and byte offset. The stride is 12 floats of 4 bytes, 48; uv
        // starts after six floats at 24 and the tangent after eight at 32.
        foreach (var (index, size, offset) in new (uint, int, int)[] { (0, 3, 0), (2, 3, 12), (1, 2, 24), (4, 4, 32) })
        {
            Rlgl.SetVertexAttribute(index, size, Gl.FLOAT, false, 48, offset);
            Rlgl.EnableVertexAttribute(index);
        }
        // Must be loaded while the vertex array is bound, because the array records the index
        // buffer for later draws.
        fixed (int* ix = mesh.Indices) Rlgl.LoadVertexBufferElement(ix, mesh.Indices.Length * 4, false);
        Rlgl.DisableVertexArray();
        count = mesh.Indices.Length;
        return vao;
    }

    private static uint UploadPicture(Texture t, float anisotropy, bool colour)
    {
        var id = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        // With colour set, the GPU turns sRGB into linear values when sampling. Data such as
        // normals and roughness must be read unchanged and so uses the plain format.
        fixed (byte* p = t.Pixels) Gl.TexImage2D(Gl.TEXTURE_2D, 0, colour ? Gl.SRGB8_ALPHA8 : Gl.RGBA, t.Width, t.Height, 0, Gl.RGBA, 0x1401, p);
        // The minifying filter reads mip levels, so the texture would be incomplete without them.
        Gl.GenerateMipmap(Gl.TEXTURE_2D);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, Gl.LINEAR_MIPMAP_LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.REPEAT);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.REPEAT);
        Gl.TexParameterf(Gl.TEXTURE_2D, Gl.TEXTURE_MAX_ANISOTROPY, anisotropy);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return id;
    }

    // The probe's cube as the shader samples it; what it holds does not change what a lookup costs.
    private static uint BlackCube()
    {
        var id = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, id);
        // Six levels of 256, 128, 64, 32, 16 and 8 texels, each with six faces whose targets are
        // consecutive numbers. The null pointer reserves storage without writing texels.
        for (var level = 0; level < 6; level++)
            for (var i = 0; i < 6; i++)
                Gl.TexImage2D(Gl.TEXTURE_CUBE_MAP_POSITIVE_X + i, level, Gl.RGBA16F, 256 >> level, 256 >> level, 0, Gl.RGBA, Gl.HALF_FLOAT, null);
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MIN_FILTER, Gl.LINEAR_MIPMAP_LINEAR);
        // The chain stops at 8 texels instead of 1. Without this limit GL would count the missing
        // levels and treat the cube as incomplete.
        Gl.TexParameteri(Gl.TEXTURE_CUBE_MAP, Gl.TEXTURE_MAX_LEVEL, 5);
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, 0);
        return id;
    }
}
