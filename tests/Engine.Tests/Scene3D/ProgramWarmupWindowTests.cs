using System.Numerics;
using Engine.Tests.Window;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

[Collection(WindowCollection.Name)]
public class ProgramWarmupWindowTests
{
    /// <summary>
    /// A plate under a key light and a spot light, with a lamp that is off: the quiet frames after the
    /// first make the programs for the lamp switched on and for the lamp taking over from either light
    /// or both (as free mode hands its lighting from one light to another), and switching then
    /// compiles nothing in its frame.
    /// </summary>
    [WindowFact]
    public void Programs_for_a_light_switched_on_or_handed_over_are_made_on_quiet_frames_and_not_again_at_first_use()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-3d-").FullName;
        var runtime = Runtime.Start(new RaylibHost("3D", dir, 540, 960));
        var host = (RaylibHost)runtime.Host;
        try
        {
            Light? key = null, spot = null, lamp = null;
            SceneManager.Register("Lamps", _ =>
            {
                key = SceneKit.LampStage();
                spot = SceneKit.Light("Spot", LightType.Spot, new Vector3(0.2f, 0.3f, -0.5f), new Vector3(-0.2f, -0.3f, 0.5f), Color.White, 1f);
                lamp = SceneKit.Light("Lamp", LightType.Point, new Vector3(-0.25f, 0, -0.3f), Vector3.UnitZ, Color.White, 2f);
                lamp.Range = 3;
                lamp.GameObject.SetActive(false);
            });
            SceneManager.Load("Lamps");
            var scene = host.Renderer.Scene3D;
            float Middle()
            {
                var path = Path.Combine(AppContext.BaseDirectory, "scene3d", "warmup.png");
                host.SaveScreenshot(path);
                var c = Texture.Decode(File.ReadAllBytes(path))!.GetPixel(200, 480);
                return 0.2126f * c.R8 + 0.7152f * c.G8 + 0.0722f * c.B8;
            }
            void Switch(bool keyOn, bool spotOn, bool lampOn)
            {
                key!.GameObject.SetActive(keyOn);
                spot!.GameObject.SetActive(spotOn);
                lamp!.GameObject.SetActive(lampOn);
                runtime.Frame();
            }

            runtime.Frame();
            var before = Middle();
            for (var i = 0; i < 10; i++) runtime.Frame();
            // The lamp added to key and spot, in the place of either, and in the place of both.
            Assert.Equal(4, scene.WarmedPrograms);
            var made = scene.Programs;

            Switch(true, true, true);
            Assert.Equal(made, scene.Programs);
            var lit = Middle();
            Assert.True(lit > before + 20, $"the lamp lights the plate with the program made for it: {before:F0} → {lit:F0}");
            foreach (var (keyOn, spotOn) in new[] { (true, false), (false, true), (false, false) })
            {
                Switch(true, true, false);
                Switch(keyOn, spotOn, true);
                Assert.Equal(made, scene.Programs);
            }
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
