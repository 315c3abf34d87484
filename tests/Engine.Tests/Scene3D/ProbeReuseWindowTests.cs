using System.Numerics;
using Engine.Tests.Window;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

[Collection(WindowCollection.Name)]
public class ProbeReuseWindowTests
{
    /// <summary>
    /// A mirror before the camera and a glowing wall behind it that only the mirror shows, under a
    /// dim lamp, all below one root as a viewing's environment is: destroyed and built again, the
    /// case's probe takes the capture it left, and a changed wall or lamp is captured anew.
    /// </summary>
    [WindowFact]
    public void A_case_built_again_reuses_its_probe_capture_and_a_changed_wall_or_light_is_captured_anew()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-3d-").FullName;
        var runtime = Runtime.Start(new RaylibHost("3D", dir, 540, 960));
        var host = (RaylibHost)runtime.Host;
        GameObject? root = null;
        try
        {
            SceneManager.Register("Case", _ => { });
            SceneManager.Load("Case");
            RenderSettings.AmbientLight = Color.Black;
            // Meshes are told apart by identity: the case built again uses the same ones, as clones of a template do.
            var (plate, slab) = (SceneKit.Box(new Vector3(0.2f, 0.2f, 0.01f)), SceneKit.Box(new Vector3(4, 4, 0.1f)));
            Color Mirrored(Vector3 wall, float lamp)
            {
                if (root != null)
                {
                    root.SetActive(false);
                    GameObject.Destroy(root);
                }
                root = new GameObject("Case");
                void Own(GameObject o) => o.Transform.SetParent(root.Transform);
                var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.3f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor) = (40, Color.FromBytes(90, 90, 90));
                Own(camera.GameObject);
                var mirror = new Material { Name = "mirror", BaseColorFactor = Color.White, MetallicFactor = 1, RoughnessFactor = 0.05f };
                Own(GameObject.Instantiate(SceneKit.Model("mirror", plate, mirror)));
                var glow = new Material { Name = "wall", BaseColorFactor = Color.Black, MetallicFactor = 0, EmissiveFactor = wall };
                var back = GameObject.Instantiate(SceneKit.Model("wall", slab, glow));
                back.Transform.Position = new Vector3(0, 0, -2.5f);
                Own(back);
                Own(SceneKit.Light("Lamp", LightType.Point, new Vector3(0, 0.5f, -1), Vector3.UnitZ, Color.White, lamp).GameObject);
                var probe = new GameObject("Reflection Probe").AddComponent<ReflectionProbe>();
                probe.Transform.Position = new Vector3(0, 0, -0.3f);
                Own(probe.GameObject);
                runtime.Frame();
                runtime.Frame();
                var path = Path.Combine(AppContext.BaseDirectory, "scene3d", "probe-reuse.png");
                host.SaveScreenshot(path);
                return Texture.Decode(File.ReadAllBytes(path))!.GetPixel(270, 480);
            }
            int Captures() => host.Renderer.Scene3D.ProbeCaptures;
            var red = new Vector3(0.6f, 0.02f, 0.02f);
            var blue = new Vector3(0.02f, 0.02f, 0.6f);

            var first = Mirrored(red, 0.2f);
            Assert.True(first.R8 > 120 && first.B8 < 60, $"the mirror shows the red wall: #{first.R8:X2}{first.G8:X2}{first.B8:X2}");
            Assert.Equal(1, Captures());

            // The kept capture is the one shown, not one freed with the case it came from.
            var again = Mirrored(red, 0.2f);
            Assert.Equal(1, Captures());
            Assert.Equal(first, again);

            var other = Mirrored(blue, 0.2f);
            Assert.Equal(2, Captures());
            Assert.True(other.B8 > 120 && other.R8 < 60, $"the mirror shows the blue wall: #{other.R8:X2}{other.G8:X2}{other.B8:X2}");

            Mirrored(blue, 0.4f);
            Assert.Equal(3, Captures());
            // Two are kept, the one shown among them: back to the previous case captures nothing, the oldest went.
            Assert.Equal(other, Mirrored(blue, 0.2f));
            Assert.Equal(3, Captures());
            Assert.Equal(first, Mirrored(red, 0.2f));
            Assert.Equal(4, Captures());
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
