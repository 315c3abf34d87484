using System.Diagnostics;
using System.Formats.Tar;
using System.Numerics;
using Kagemi.Engine;
using KagemiApp;
using Raylib_cs;

namespace KagemiBench;

/// <summary>
/// The bare reference for opening a sword, doing the work that cannot be left out: read the
/// sword's cached model and scene bundles through the decrypting stream and unpack their entries,
/// let raylib decode the model and its pictures and upload them, make the pictures' mip levels,
/// and draw the sword once with the viewer's own PBR shader (compiled before the clock starts, as
/// the window compiles it once), the scene's lights, camera and placement, into a 4× multisampled
/// half-float target, resolved with the viewer's weighted resolve and put through its post shader onto the
/// window (<see cref="BarePasses"/>, the passes the frame benches' bare program uses). No progress bar, scene graph, reflection probe or bloom: the
/// viewer does those on top, so the comparison is strict.
/// </summary>
internal static unsafe class BareViewerOpen
{
    private const int MaxLights = 8;

    /// <summary>What the viewer drew for the sword: its camera, the sword's placement and the lights.</summary>
    public sealed record Scene(Matrix4x4 ViewProj, Vector3 Eye, Matrix4x4 World, Vector3 Ambient, Vector3 Background, PostProcessSettings Post, LightDraw[] Lights, MeshDraw[] Surroundings);

    /// <summary>
    /// Takes the scene of the frame on screen now: the sword is its draw with the most vertices, the
    /// rest (backgrounds, stand, the case's light panel) come from the app's own scene files and are drawn too.
    /// </summary>
    public static Scene Record()
    {
        var frame = new Scene3DFrame();
        frame.Collect();
        var view = frame.Views.Last(v => v.Draws.Count > 0);
        var sword = view.Draws.MaxBy(d => d.Mesh.VertexCount);
        return new Scene(view.View * view.Projection, view.Position, sword.World, frame.Ambient, view.Background,
            view.Post, frame.Lights.Take(MaxLights).ToArray(), view.Draws.Where(d => d.Mesh != sword.Mesh).ToArray());
    }

    public static List<double> Run(string bundleFolder, int assetId, Scene scene, int width, int height, int times)
    {
        var model = Path.Combine(bundleFolder, $"model_{assetId}.bundle");
        var param = Path.Combine(bundleFolder, $"param_{assetId}.bundle");
        // raylib picks the loader by the file's extension and reads from a path: the unpacked model goes to memory-backed storage.
        var shm = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var file = Path.Combine(shm, $"kagemi-bench-{Environment.ProcessId}.glb");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "bare raylib sword");
        var passes = new BarePasses(width, height, bloom: false);
        // The viewer's program for this scene's lights, as the window compiles it; one for every draw
        // (raylib gives them all the one shader), so the maps present are left to the uniforms.
        var fragment = ShaderSource("pbr.fs");
        var afterVersion = fragment.IndexOf('\n') + 1;
        fragment = fragment[..afterVersion] + PbrPrograms.Defines(scene.Lights.Select(l => (int)l.Type).ToArray(), null) + fragment[afterVersion..];
        var shader = Raylib.LoadShaderFromMemory(ShaderSource("pbr.vs"), fragment);
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "uBaseTex");
        // raylib keeps the glTF metallic-roughness picture as the roughness map.
        shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(shader, "uMRTex");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "uNormalTex");
        var plain = Raylib.LoadMaterialDefault();
        plain.Shader = shader;
        var result = new List<double>();
        try
        {
            for (var i = 0; i < times; i++)
            {
                var watch = Stopwatch.StartNew();
                var glb = Unpack(model, $"{assetId}/Model/model.glb");
                File.WriteAllBytes(file, glb);
                foreach (var name in new[] { "lightparameter", "reflectionparameter", "backgroundparameter", "KagemiVolumeProfile" })
                    _ = Unpack(param, $"{assetId}/Param/{name}.json");
                var loaded = Raylib.LoadModel(file);
                for (var m = 0; m < loaded.MaterialCount; m++)
                {
                    loaded.Materials[m].Shader = shader;
                    foreach (var map in new[] { MaterialMapIndex.Albedo, MaterialMapIndex.Roughness, MaterialMapIndex.Normal })
                    {
                        ref var texture = ref loaded.Materials[m].Maps[(int)map].Texture;
                        if (texture.Id == 0 || texture.Id == Rlgl.GetTextureIdDefault()) continue;
                        Raylib.GenTextureMipmaps(ref texture);
                        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                        Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
                        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
                    }
                }
                var detail = LoadDetail(glb);
                var surroundings = scene.Surroundings.Select(d => Upload(d.Mesh)).ToArray();
                Draw(loaded, detail, surroundings, plain, shader, scene, passes);
                watch.Stop();
                result.Add(watch.Elapsed.TotalMilliseconds);
                // The shader is kept for the next round; the model's own default one was replaced and is never freed apart.
                for (var m = 0; m < loaded.MaterialCount; m++) loaded.Materials[m].Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
                Raylib.UnloadModel(loaded);
                foreach (var m in surroundings) Raylib.UnloadMesh(m);
                if (detail is { } d) Raylib.UnloadTexture(d.Texture);
            }
        }
        finally
        {
            passes.Dispose();
            plain.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Raylib.UnloadMaterial(plain);
            Raylib.UnloadShader(shader);
            Raylib.CloseWindow();
            File.Delete(file);
        }
        return result;
    }

    private static byte[] Unpack(string bundle, string entry)
    {
        using var stream = new FileStream(bundle, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var plain = new KagemiAESStreamProcessor(stream);
        using var tar = new TarReader(plain);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.Name != entry || e.DataStream == null) continue;
            using var copy = new MemoryStream((int)e.Length);
            e.DataStream.CopyTo(copy);
            return copy.ToArray();
        }
        throw new InvalidDataException($"The bundle {bundle} has no {entry}; build the content (bash scripts/setup.sh).");
    }

    /// <summary>
    /// The sword's tiling detail map, which raylib's glTF reader does not know: the picture the
    /// material's extras name, out of the file's binary chunk, decoded and uploaded with mip levels, repeating.
    /// </summary>
    private static (Texture2D Texture, Vector2 Scale, float Strength)? LoadDetail(byte[] glb)
    {
        var jsonLength = BitConverter.ToInt32(glb, 12);
        using var json = System.Text.Json.JsonDocument.Parse(glb.AsMemory(20, jsonLength));
        var root = json.RootElement;
        if (!root.TryGetProperty("materials", out var materials)) return null;
        foreach (var material in materials.EnumerateArray())
        {
            if (!material.TryGetProperty("extras", out var extras) || !extras.TryGetProperty(GltfBinary.DetailKey, out var d)) continue;
            var texture = root.GetProperty("textures")[d.GetProperty("texture").GetInt32()];
            var image = root.GetProperty("images")[texture.GetProperty("source").GetInt32()];
            var view = root.GetProperty("bufferViews")[image.GetProperty("bufferView").GetInt32()];
            // The binary chunk's data follows the JSON chunk and its own 8-byte header.
            var start = 20 + jsonLength + 8 + (view.TryGetProperty("byteOffset", out var o) ? o.GetInt32() : 0);
            var picture = Raylib.LoadImageFromMemory(".png", glb[start..(start + view.GetProperty("byteLength").GetInt32())]);
            var loaded = Raylib.LoadTextureFromImage(picture);
            Raylib.UnloadImage(picture);
            Raylib.GenTextureMipmaps(ref loaded);
            // Filtered as the viewer filters it (Scene3DRenderer.DetailAnisotropy): across its levels, without anisotropy.
            Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
            var scale = d.GetProperty("scale");
            return (loaded, new Vector2(scale[0].GetSingle(), scale[1].GetSingle()), d.GetProperty("strength").GetSingle());
        }
        return null;
    }

    private static Raylib_cs.Mesh Upload(Kagemi.Engine.Mesh m)
    {
        var mesh = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTangents();
        mesh.AllocIndices();
        for (var i = 0; i < m.VertexCount; i++)
        {
            (mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]) = (m.Positions[i].X, m.Positions[i].Y, m.Positions[i].Z);
            var n = m.Normals.Length > 0 ? m.Normals[i] : Vector3.UnitY;
            (mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]) = (n.X, n.Y, n.Z);
            var uv = m.Uvs.Length > 0 ? m.Uvs[i] : Vector2.Zero;
            (mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) = (uv.X, uv.Y);
            var t = m.Tangents.Length > 0 ? m.Tangents[i] : new Vector4(1, 0, 0, 1);
            (mesh.Tangents[i * 4], mesh.Tangents[i * 4 + 1], mesh.Tangents[i * 4 + 2], mesh.Tangents[i * 4 + 3]) = (t.X, t.Y, t.Z, t.W);
        }
        for (var i = 0; i < m.Indices.Length; i++) mesh.Indices[i] = (ushort)m.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Draw(Model model, (Texture2D Texture, Vector2 Scale, float Strength)? detail, Raylib_cs.Mesh[] surroundings, Raylib_cs.Material plain, Shader shader, Scene scene, BarePasses passes)
    {
        Raylib.BeginDrawing();
        passes.BeginScene(scene.Background);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Set(shader, "uViewProj", scene.ViewProj);
        Set(shader, "uCameraPos", scene.Eye);
        Set(shader, "uAmbient", scene.Ambient);
        Set(shader, "uAmbientOcclusion", scene.Post.AmbientOcclusionIntensity);
        SetLights(shader, scene.Lights);
        Set(shader, "uHasProbe", 0);
        // A cube sampler must not share a unit with the pictures' 2D samplers.
        Set(shader, "uProbe", 5);
        var viewDet = scene.ViewProj.GetDeterminant();
        for (var i = 0; i < surroundings.Length; i++)
        {
            var (d, m) = (scene.Surroundings[i], scene.Surroundings[i].Material);
            SetPlacement(shader, d.World);
            Set(shader, "uBaseColorFactor", new Vector4(m.BaseColorFactor.R, m.BaseColorFactor.G, m.BaseColorFactor.B, m.BaseColorFactor.A));
            Set(shader, "uMetallic", m.MetallicFactor);
            Set(shader, "uRoughness", m.RoughnessFactor);
            Set(shader, "uEmissive", m.EmissiveFactor);
            Set(shader, "uHasBase", 0);
            Set(shader, "uHasMR", 0);
            Set(shader, "uHasNormal", 0);
            Set(shader, "uHasTangents", 1);
            Set(shader, "uHasDetail", 0);
            Gl.FrontFace(d.World.GetDeterminant() * viewDet < 0 ? Gl.CCW : Gl.CW);
            Raylib.DrawMesh(surroundings[i], plain, Matrix4x4.Identity);
        }
        Set(shader, "uEmissive", Vector3.Zero);
        // raylib reads the file as it stands; the viewer mirrors x into its left-handed frame, so the same mirror puts the sword where the viewer drew it.
        var world = Matrix4x4.CreateScale(-1, 1, 1) * scene.World;
        SetPlacement(shader, world);
        // The mirror turns the winding round, as in the viewer's own choice of front face.
        Gl.FrontFace(world.GetDeterminant() * viewDet < 0 ? Gl.CCW : Gl.CW);
        Set(shader, "uHasDetail", detail != null ? 1 : 0);
        if (detail is { } tile)
        {
            // Unit 6 is one raylib's material maps leave free (its height map, unused here).
            Gl.ActiveTexture(0x84C0 + 6);
            Gl.BindTexture(Gl.TEXTURE_2D, tile.Texture.Id);
            Gl.ActiveTexture(0x84C0);
            Set(shader, "uDetailTex", 6);
            Set(shader, "uDetailScale", tile.Scale);
            Set(shader, "uDetailStrength", tile.Strength);
        }
        for (var i = 0; i < model.MeshCount; i++)
        {
            var material = model.Materials[model.MeshMaterial[i]];
            var mesh = model.Meshes[i];
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            Set(shader, "uBaseColorFactor", new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
            Set(shader, "uMetallic", material.Maps[(int)MaterialMapIndex.Metalness].Value);
            Set(shader, "uRoughness", material.Maps[(int)MaterialMapIndex.Roughness].Value);
            Set(shader, "uHasBase", Has(material, MaterialMapIndex.Albedo));
            Set(shader, "uHasMR", Has(material, MaterialMapIndex.Roughness));
            Set(shader, "uHasNormal", Has(material, MaterialMapIndex.Normal));
            Set(shader, "uHasTangents", mesh.Tangents != null ? 1 : 0);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        Gl.FrontFace(Gl.CCW);
        passes.Present(scene.Post);
        Raylib.EndDrawing();
    }

    private static void SetPlacement(Shader shader, Matrix4x4 world)
    {
        Set(shader, "uModel", world);
        Matrix4x4.Invert(world, out var inverse);
        Set(shader, "uNormalMatrix", Matrix4x4.Transpose(inverse));
        Set(shader, "uNormalScale", 1f);
        Set(shader, "uOcclusionStrength", 1f);
    }

    private static int Has(Raylib_cs.Material m, MaterialMapIndex map) =>
        m.Maps[(int)map].Texture.Id is var id && id != 0 && id != Rlgl.GetTextureIdDefault() ? 1 : 0;

    private static void SetLights(Shader s, LightDraw[] lights)
    {
        if (lights.Length == 0) return;
        SetArray(s, "uLightPos", lights.Select(l => l.Position).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightDir", lights.Select(l => l.Direction).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightRight", lights.Select(l => l.Right).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightUp", lights.Select(l => l.Up).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightRadiance", lights.Select(l => l.Radiance).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightCone", lights.Select(l => new Vector3(l.Range, MathF.Cos(l.SpotAngle * MathF.PI / 360f), MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f))).ToArray(), ShaderUniformDataType.Vec3);
        SetArray(s, "uLightSize", lights.Select(l => l.AreaSize).ToArray(), ShaderUniformDataType.Vec2);
    }

    private static void Set(Shader s, string name, Matrix4x4 m) => Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, name), Matrix4x4.Transpose(m));
    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    private static void Set(Shader s, string name, int v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Int);
    private static void Set(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);

    private static void SetArray<T>(Shader s, string name, T[] values, ShaderUniformDataType type) where T : unmanaged
    {
        fixed (T* p = values) Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, name), p, type, values.Length);
    }

    // The viewer's shader files, as the engine embeds them.
    internal static string ShaderSource(string file)
    {
        using var s = typeof(Runtime).Assembly.GetManifestResourceStream("Kagemi.Engine.Shaders." + file)
            ?? throw new InvalidOperationException($"The engine has no shader {file}.");
        return new StreamReader(s).ReadToEnd();
    }
}
