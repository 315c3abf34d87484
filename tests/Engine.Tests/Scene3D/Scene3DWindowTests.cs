using System.Numerics;
using Engine.Tests.Window;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

[Collection(WindowCollection.Name)]
public class Scene3DWindowTests
{
    private const int Width = 540, Height = 960;
    private static readonly Color Background = Color.FromBytes(40, 34, 30);

    /// <summary>
    /// A blade-like sliver of polished steel (metallic 1, roughness 0.2), slightly rolled so its
    /// long edges slant across the pixel rows, under a spot light raking across its face.
    /// </summary>
    private static (GameObject Template, Camera Camera) BladeScene()
    {
        var steel = new Material { Name = "steel", BaseColorFactor = new Color(0.9f, 0.9f, 0.92f), MetallicFactor = 1, RoughnessFactor = 0.2f };
        var template = SceneKit.Model("blade", SceneKit.Box(new Vector3(0.035f, 0.8f, 0.006f), "blade"), steel);
        var camera = SceneKit.Camera("RenderCamera1", new Vector3(0, 0, -1.3f), Vector3.Zero);
        (camera.FieldOfView, camera.BackgroundColor, camera.ClearFlags) = (40, Background, CameraClearFlags.SolidColor);
        var light = SceneKit.Light("Raking", LightType.Spot, new Vector3(1.0f, 0.3f, -0.6f), -new Vector3(1.0f, 0.3f, -0.6f), Color.White, 2f);
        (light.SpotAngle, light.Range) = (50, 5);
        RenderSettings.AmbientLight = new Color(0.15f, 0.15f, 0.15f);
        return (template, camera);
    }

    [WindowFact]
    public void Polished_steel_shows_the_raking_light_on_a_tinted_background_with_smooth_edges_and_one_mesh_upload()
    {
        var (runtime, host) = Start();
        try
        {
            GameObject? blade = null, twin = null;
            SceneManager.Register("Blade", _ =>
            {
                var (template, _) = BladeScene();
                blade = GameObject.Instantiate(template);
                // Turned toward the light so the face mirrors it into the camera, and rolled a little.
                blade.Transform.LocalEulerAngles = new Vector3(0, -29, 4);
                twin = GameObject.Instantiate(template);
                twin.Transform.Position = new Vector3(0.12f, 0, 0.3f);
                twin.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
            });
            SceneManager.Load("Blade");
            runtime.Frame();
            runtime.Frame();

            var shot = Shot(host, "blade");
            Assert.Equal(1, host.Renderer.Scene3D.Meshes.Uploads);

            // The tone curve leaves dark colours as picked: the clear colour shows, not black.
            var corner = shot.GetPixel(10, 10);
            var off = Math.Max(Math.Abs(corner.R8 - Background.R8), Math.Max(Math.Abs(corner.G8 - Background.G8), Math.Abs(corner.B8 - Background.B8)));
            Assert.True(off <= 6, $"the background is #{corner.R8:X2}{corner.G8:X2}{corner.B8:X2}, the clear colour #{Background.R8:X2}{Background.G8:X2}{Background.B8:X2}");

            // The blade's face: the brightest pixel of the middle band is the light's highlight.
            var (peak, peakX, peakY) = Brightest(shot, 200, 340, 200, 760);
            Assert.True(peak > Luma(corner) + 120, $"the highlight at ({peakX}, {peakY}) is {peak:F0}, the background {Luma(corner):F0}");

            // Along a slanted long edge each row's crossing has a pixel part way between face and
            // background: the samples of the multisampled target, where a plain target stair-steps.
            var blended = 0;
            var rows = 0;
            for (var y = peakY - 60; y <= peakY + 60; y += 4)
            {
                var line = Enumerable.Range(150, 240).Select(x => Luma(shot.GetPixel(x, y))).ToArray();
                var bg = Luma(corner);
                var face = line.Max();
                if (face < bg + 60) continue;
                rows++;
                if (line.Any(v => v > bg + 0.08f * (face - bg) && v < bg + 0.92f * (face - bg))) blended++;
            }
            Assert.True(rows >= 20, $"the blade crosses only {rows} of the sampled rows");
            Assert.True(blended >= rows * 3 / 5, $"only {blended} of {rows} rows have a blended edge pixel");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    [WindowFact]
    public void A_mirror_reflects_what_its_probe_captured_and_the_volume_adds_bloom_and_vignette()
    {
        var (runtime, host) = Start();
        try
        {
            SceneManager.Register("Probe", _ =>
            {
                var grey = Color.FromBytes(90, 90, 90);
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor) = (40, grey);
                camera.AddComponent<PostProcessLayer>().VolumeLayer = 1 << Layers.Default;
                var volume = new GameObject("Post-process Volume").AddComponent<PostProcessVolume>();
                volume.Profile = new PostProcessSettings { BloomIntensity = 1, BloomThreshold = 1, VignetteIntensity = 0.6f, VignetteSmoothness = 0.4f };
                RenderSettings.AmbientLight = Color.Black;

                var mirror = new Material { Name = "mirror", BaseColorFactor = Color.White, MetallicFactor = 1, RoughnessFactor = 0.05f };
                GameObject.Instantiate(SceneKit.Model("mirror", SceneKit.Box(new Vector3(0.2f, 0.2f, 0.01f)), mirror)).Transform.Position = new Vector3(0, -0.1f, 0);
                // Behind the camera, seen only in the mirror.
                var red = new Material { Name = "red", BaseColorFactor = Color.Black, MetallicFactor = 0, EmissiveFactor = new Vector3(0.6f, 0.02f, 0.02f) };
                GameObject.Instantiate(SceneKit.Model("red wall", SceneKit.Box(new Vector3(4, 4, 0.1f)), red)).Transform.Position = new Vector3(0, 0, -2.5f);
                var lamp = new Material { Name = "lamp", BaseColorFactor = Color.Black, MetallicFactor = 0, EmissiveFactor = new Vector3(40, 40, 40) };
                GameObject.Instantiate(SceneKit.Model("lamp", SceneKit.Box(new Vector3(0.02f, 0.02f, 0.02f)), lamp)).Transform.Position = new Vector3(0, 0.25f, 0);
                var probe = new GameObject("Reflection Probe").AddComponent<ReflectionProbe>();
                probe.Transform.Position = new Vector3(0, 0, -0.3f);
            });
            SceneManager.Load("Probe");
            runtime.Frame();
            runtime.Frame();
            var shot = Shot(host, "probe");

            var mirrored = shot.GetPixel(270, 480 + 37);   // the mirror's middle, 0.1 m below the axis
            Assert.True(mirrored.R8 > 150 && mirrored.G8 < 80, $"the mirror shows the red wall behind the camera: #{mirrored.R8:X2}{mirrored.G8:X2}{mirrored.B8:X2}");

            var lampY = 480 - (int)(0.25f / (1.3f * MathF.Tan(20 * MathF.PI / 180)) * 480);
            var nearLamp = Luma(shot.GetPixel(270 + 18, lampY));
            var midBackground = Luma(shot.GetPixel(400, 300));
            Assert.True(nearLamp > midBackground + 15, $"bloom: beside the lamp {nearLamp:F0}, the background {midBackground:F0}");

            var cornerBackground = Luma(shot.GetPixel(6, 954));
            Assert.True(cornerBackground < midBackground - 15, $"vignette: the corner {cornerBackground:F0}, nearer the middle {midBackground:F0}");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// Colour maps are sRGB pictures decoded once to linear light: a grey picture, as base colour under an
    /// ambient light and as emission, comes out as the same grey given as a factor (in linear light) does.
    /// Decoded twice it would come out darker, not at all lighter.
    /// </summary>
    [WindowFact]
    public void A_colour_picture_lights_like_the_same_colour_given_as_a_factor()
    {
        var (runtime, host) = Start();
        try
        {
            var grey = Color.FromBytes(150, 120, 90);
            var linear = Scene3DFrame.Linear(grey);
            SceneManager.Register("Colours", _ =>
            {
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor, camera.ClearFlags) = (40, Color.Black, CameraClearFlags.SolidColor);
                RenderSettings.AmbientLight = Color.White;
                var tile = SceneKit.Box(new Vector3(0.18f, 0.18f, 0.01f));
                void Tile(string name, Material m, float x, float y) =>
                    GameObject.Instantiate(SceneKit.Model(name, tile, m)).Transform.Position = new Vector3(x, y, 0);
                // Looking along +z, +x is to the right: the pictures on the right, the factors on the left.
                Tile("base picture", new Material { Name = "a", BaseColorTexture = Texture.Solid(4, 4, grey), MetallicFactor = 0, RoughnessFactor = 1, SpecularFactor = 0 }, 0.1f, 0.1f);
                Tile("base factor", new Material { Name = "b", BaseColorFactor = new Color(linear.X, linear.Y, linear.Z), MetallicFactor = 0, RoughnessFactor = 1, SpecularFactor = 0 }, -0.1f, 0.1f);
                Tile("glow picture", new Material { Name = "c", BaseColorFactor = Color.Black, SpecularFactor = 0, EmissiveTexture = Texture.Solid(4, 4, grey), EmissiveFactor = Vector3.One }, 0.1f, -0.1f);
                Tile("glow factor", new Material { Name = "d", BaseColorFactor = Color.Black, SpecularFactor = 0, EmissiveFactor = linear }, -0.1f, -0.1f);
            });
            SceneManager.Load("Colours");
            runtime.Frame();
            runtime.Frame();
            var shot = Shot(host, "colours");

            // The tiles' middles, 0.1 m off the axis each way.
            var offset = (int)(0.1f / (1.3f * MathF.Tan(20 * MathF.PI / 180)) * 480);
            foreach (var (name, y) in new[] { ("base colour", 480 - offset), ("emission", 480 + offset) })
            {
                Color picture = shot.GetPixel(270 + offset, y), factor = shot.GetPixel(270 - offset, y);
                Assert.True(Luma(factor) > 20, $"{name}: the tile given a factor is not lit (#{factor.R8:X2}{factor.G8:X2}{factor.B8:X2})");
                var off = Math.Max(Math.Abs(picture.R8 - factor.R8), Math.Max(Math.Abs(picture.G8 - factor.G8), Math.Abs(picture.B8 - factor.B8)));
                Assert.True(off <= 3, $"{name}: the picture's tile is #{picture.R8:X2}{picture.G8:X2}{picture.B8:X2}, the factor's #{factor.R8:X2}{factor.G8:X2}{factor.B8:X2}");
            }
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// A camera filling the canvas spares the window's clear, its picture covering every pixel; one that no
    /// longer fills it must not leave the earlier frames' picture beside it.
    /// </summary>
    [WindowFact]
    public void Beside_a_camera_that_stopped_filling_the_canvas_the_canvas_shows_and_not_the_last_picture()
    {
        var (runtime, host) = Start();
        try
        {
            Camera? camera = null;
            SceneManager.Register("Glow", _ =>
            {
                camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.BackgroundColor, camera.ClearFlags) = (Color.White, CameraClearFlags.SolidColor);
            });
            SceneManager.Load("Glow");
            Color Right()
            {
                Runtime.Current!.RequestRedraw();
                runtime.Frame();
                return Shot(host, "beside").GetPixel(Width * 3 / 4, Height / 2);
            }
            for (var i = 0; i < 3; i++) Assert.True(Luma(Right()) > 240, "the camera's white fills the window");
            camera!.Rect = new RectF(0, 0, 0.5f, 1);
            for (var i = 0; i < 3; i++)
            {
                var right = Right();
                Assert.True(Luma(right) < 100, $"frame {i}: beside the half-width camera the window shows #{right.R8:X2}{right.G8:X2}{right.B8:X2}");
            }
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// A sky picture green to the camera's left, blue to its right and red overhead, with nothing in
    /// the scene but a mirror turned up toward the sky: the sky fills the background and the probe
    /// mirrors it too, and the clear colour shows nowhere.
    /// </summary>
    [WindowFact]
    public void A_camera_that_asks_for_a_skybox_draws_it_behind_the_scene_and_its_probe_mirrors_it()
    {
        var (runtime, host) = Start();
        try
        {
            const int w = 256, h = 128;
            var pixels = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Rows from the top of the sky; columns from behind (−Z) round by −X to the front (+Z) and +X.
                    var (r, g, b) = y < h / 6 ? (200, 20, 20) : x < w / 2 ? (20, 180, 20) : (20, 20, 200);
                    var i = (y * w + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
                }
            var sky = new Texture(w, h, pixels) { Name = "sky" };
            SceneManager.Register("Sky", _ =>
            {
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor, camera.ClearFlags, camera.Skybox) = (40, Color.FromBytes(200, 200, 200), CameraClearFlags.Skybox, sky);
                RenderSettings.AmbientLight = Color.Black;
                var mirror = new Material { Name = "mirror", BaseColorFactor = Color.White, MetallicFactor = 1, RoughnessFactor = 0.05f };
                var plate = GameObject.Instantiate(SceneKit.Model("mirror", SceneKit.Box(new Vector3(0.2f, 0.2f, 0.01f)), mirror));
                // Tilted back by 45° so the camera sees the sky straight overhead in it.
                plate.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
                new GameObject("Reflection Probe").AddComponent<ReflectionProbe>().Transform.Position = new Vector3(0, 0, -0.3f);
            });
            SceneManager.Load("Sky");
            runtime.Frame();
            runtime.Frame();
            var shot = Shot(host, "skybox");

            var left = shot.GetPixel(60, 700);
            var right = shot.GetPixel(480, 700);
            Assert.True(left.G8 > 120 && left.B8 < 60 && left.R8 < 60, $"left of the view, the sky's green: #{left.R8:X2}{left.G8:X2}{left.B8:X2}");
            Assert.True(right.B8 > 120 && right.G8 < 60 && right.R8 < 60, $"right of the view, the sky's blue: #{right.R8:X2}{right.G8:X2}{right.B8:X2}");
            var mirrored = shot.GetPixel(270, 480);
            Assert.True(mirrored.R8 > 120 && mirrored.G8 < 70 && mirrored.B8 < 70, $"the mirror shows the sky overhead: #{mirrored.R8:X2}{mirrored.G8:X2}{mirrored.B8:X2}");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// A half-rough metal plate facing the camera, a small lamp behind the camera 20° off the line the
    /// plate mirrors straight back: through a GGX lobe of roughness 0.5 the lamp still lights the
    /// plate's middle, where a plainly blurred copy of the capture (a few texels wide) would leave it black.
    /// </summary>
    [WindowFact]
    public void A_rough_surface_reads_its_probe_through_the_lobe_of_its_roughness()
    {
        var (runtime, host) = Start();
        try
        {
            SceneManager.Register("Rough", _ =>
            {
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor) = (40, Color.Black);
                RenderSettings.AmbientLight = Color.Black;
                var brushed = new Material { Name = "brushed", BaseColorFactor = Color.White, MetallicFactor = 1, RoughnessFactor = 0.5f };
                GameObject.Instantiate(SceneKit.Model("plate", SceneKit.Box(new Vector3(0.3f, 0.3f, 0.01f)), brushed));
                var lamp = new Material { Name = "lamp", BaseColorFactor = Color.Black, MetallicFactor = 0, EmissiveFactor = new Vector3(40, 40, 40) };
                var angle = 20 * MathF.PI / 180;
                GameObject.Instantiate(SceneKit.Model("lamp", SceneKit.Box(new Vector3(0.05f, 0.05f, 0.05f)), lamp)).Transform.Position = new Vector3(MathF.Sin(angle), 0, -MathF.Cos(angle));
                new GameObject("Reflection Probe").AddComponent<ReflectionProbe>().Transform.Position = new Vector3(0, 0, -0.3f);
            });
            SceneManager.Load("Rough");
            runtime.Frame();
            runtime.Frame();
            var shot = Shot(host, "rough");

            var middle = Luma(shot.GetPixel(270, 480));
            Assert.True(middle > 40, $"the plate's middle gathers the lamp 20° off through its rough lobe: luma {middle:F0}");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    /// <summary>
    /// Two dark rough plates side by side under a light that mirrors into the camera: plain dark cloth
    /// shows the light's sheen, velvet (specular factor 0) stays at its faint glow.
    /// </summary>
    [WindowFact]
    public void Velvet_gives_back_no_highlight_where_plain_cloth_shows_the_lights_sheen()
    {
        var (runtime, host) = Start();
        try
        {
            var glow = new Vector3(0.006f, 0.005f, 0.004f);
            SceneManager.Register("Velvet", _ =>
            {
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor) = (40, Color.Black);
                RenderSettings.AmbientLight = Color.Black;
                var cloth = new Material { Name = "cloth", BaseColorFactor = Color.Black, MetallicFactor = 0, RoughnessFactor = 0.6f, EmissiveFactor = glow };
                var velvet = new Material { Name = "velvet", BaseColorFactor = Color.Black, MetallicFactor = 0, RoughnessFactor = 0.6f, EmissiveFactor = glow, SpecularFactor = 0 };
                GameObject.Instantiate(SceneKit.Model("cloth", SceneKit.Box(new Vector3(0.2f, 0.4f, 0.01f)), cloth)).Transform.Position = new Vector3(-0.11f, 0, 0);
                GameObject.Instantiate(SceneKit.Model("velvet", SceneKit.Box(new Vector3(0.2f, 0.4f, 0.01f)), velvet)).Transform.Position = new Vector3(0.11f, 0, 0);
                // Beside the camera, so both plates mirror it back toward the lens.
                var lamp = SceneKit.Light("Lamp", LightType.Point, new Vector3(0, 0, -0.6f), Vector3.UnitZ, Color.White, 3f);
                lamp.Range = 5;
            });
            SceneManager.Load("Velvet");
            runtime.Frame();
            runtime.Frame();
            var shot = Shot(host, "velvet");

            var cloth = Luma(shot.GetPixel(270 - 60, 480));
            var velvet = shot.GetPixel(270 + 60, 480);
            Assert.True(cloth > 40, $"the plain cloth shows the light's sheen: luma {cloth:F0}");
            Assert.True(Math.Max(velvet.R8, Math.Max(velvet.G8, velvet.B8)) < 20, $"the velvet keeps to its faint glow: #{velvet.R8:X2}{velvet.G8:X2}{velvet.B8:X2}");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    [WindowFact]
    public void A_light_switched_on_lights_the_plate_and_switched_off_leaves_exactly_the_earlier_picture()
    {
        var (runtime, host) = Start();
        try
        {
            Light? lamp = null;
            SceneManager.Register("Lamps", _ =>
            {
                var key = SceneKit.LampStage();
                // Off the plate's left, so it lights that side more than the other.
                lamp = SceneKit.Light("Lamp", LightType.Point, new Vector3(-0.25f, 0, -0.3f), Vector3.UnitZ, Color.White, 2f);
                lamp.Range = 3;
                lamp.GameObject.SetActive(false);
            });
            SceneManager.Load("Lamps");
            Texture Settled(string name)
            {
                runtime.Frame();
                runtime.Frame();
                return Shot(host, name);
            }

            var keyOnly = Settled("key-only");
            lamp!.GameObject.SetActive(true);
            var both = Settled("key-and-lamp");
            lamp.GameObject.SetActive(false);
            var again = Settled("key-only-again");

            // Each set of lights draws with its own program: the one for both must light with both,
            // and going back must take up the key light's program as it was.
            var (left, right) = (new Vector2(200, 480), new Vector2(340, 480));
            float At(Texture t, Vector2 p) => Luma(t.GetPixel((int)p.X, (int)p.Y));
            Assert.True(At(keyOnly, left) > 15, $"the key light alone lights the plate: luma {At(keyOnly, left):F0}");
            Assert.True(At(both, left) > At(keyOnly, left) + 25, $"the lamp adds its light: {At(keyOnly, left):F0} → {At(both, left):F0}");
            Assert.True(At(both, left) - At(keyOnly, left) > At(both, right) - At(keyOnly, right), "the lamp on the left lights the left side more");
            Assert.Equal(keyOnly.Pixels, again.Pixels);
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static (Runtime Runtime, RaylibHost Host) Start()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-3d-").FullName;
        var runtime = Runtime.Start(new RaylibHost("3D", dir, Width, Height));
        return (runtime, (RaylibHost)runtime.Host);
    }

    /// <summary>The window's picture, also kept as scene3d/NAME.png beside the tests for a look.</summary>
    private static Texture Shot(RaylibHost host, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "scene3d", name + ".png");
        host.SaveScreenshot(path);
        return Texture.Decode(File.ReadAllBytes(path))!;
    }

    private static float Luma(Color c) => 0.2126f * c.R8 + 0.7152f * c.G8 + 0.0722f * c.B8;

    private static (float Value, int X, int Y) Brightest(Texture shot, int x0, int x1, int y0, int y1)
    {
        var best = (0f, x0, y0);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var v = Luma(shot.GetPixel(x, y));
                if (v > best.Item1) best = (v, x, y);
            }
        return best;
    }
}
