/*
 * Checks what Scene3D records for a frame, without looking at a drawn picture: the views with
 * their draws, the lights, and the post-processing settings each camera ends up with. Each test
 * builds its objects in its own TestScene, calls Host.Step and then reads Renderer.Scene3D. A
 * change to the scene shows only after another Step, so tests that alter something step again
 * before they read.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

public class Scene3DFrameTests
{
    private static readonly Material Steel = new() { Name = "steel", MetallicFactor = 1, RoughnessFactor = 0.2f };

    [Fact]
    public void Each_camera_draws_only_its_layers_in_its_part_of_the_screen_in_depth_order()
    {
        using var t = new TestScene();
        var blade = SceneKit.Box(new Vector3(0.03f, 0.8f, 0.005f), "blade");
        var onLayer1 = GameObject.Instantiate(SceneKit.Model("sword", blade, Steel, Layers.Layer1));
        var onLayer0 = GameObject.Instantiate(SceneKit.Model("other", blade, Steel, Layers.Layer0));
        // Given no layer, so it lies on the default one: neither camera's mask holds that at
        // first, and the stand must be missing from both views.
        GameObject.Instantiate(SceneKit.Model("stand", SceneKit.Box(Vector3.One), Steel));

        // Made before the left camera but with the greater depth, so the order of the views shows
        // sorting by depth and not by creation. A camera takes a mask of layers, hence the shift,
        // where a model takes the layer's number.
        var right = SceneKit.Camera("RenderCamera1", new Vector3(0, 0, -2), Vector3.Zero, 1 << Layers.Layer1);
        (right.Rect, right.Depth) = (new RectF(0.5f, 0, 0.5f, 1), 2);
        var left = SceneKit.Camera("RenderCamera0", new Vector3(0, 0, -2), Vector3.Zero, 1 << Layers.Layer0);
        (left.Rect, left.Depth) = (new RectF(0, 0, 0.5f, 1), 1);
        var off = SceneKit.Camera("Off", Vector3.Zero, Vector3.UnitZ);
        off.GameObject.SetActive(false);
        var empty = SceneKit.Camera("Empty", Vector3.Zero, Vector3.UnitZ);
        empty.Rect = new RectF(1, 0, 0, 1);   // a split at 1 leaves this camera no width
        t.Host.Step();

        var views = t.Host.Renderer.Scene3D.Views;
        Assert.Equal(["RenderCamera0", "RenderCamera1"], views.Select(v => v.Camera.Name));
        // Rect is a fraction of the 1080 × 1920 canvas: half the width is 540 pixels, and the
        // right half starts at 540.
        Assert.Equal(new RectF(0, 0, 540, 1920), views[0].ScreenRect);
        Assert.Equal(new RectF(540, 0, 540, 1920), views[1].ScreenRect);
        Assert.Equal([onLayer0], views[0].Draws.Select(d => d.Renderer.GameObject));
        Assert.Equal([onLayer1], views[1].Draws.Select(d => d.Renderer.GameObject));

        // With the sword off and the default layer added to the mask, the stand is all that is
        // left for the right camera.
        onLayer1.SetActive(false);
        right.CullingMask |= 1 << Layers.Default;
        t.Host.Step();
        Assert.Equal(["stand"], t.Host.Renderer.Scene3D.Views[1].Draws.Select(d => d.Renderer.Name));
    }

    [Fact]
    public void Clones_of_a_template_share_one_mesh_upload_and_keep_their_own_placement()
    {
        using var t = new TestScene();
        SceneKit.Camera("Camera", new Vector3(0, 0, -3), Vector3.Zero);
        var template = SceneKit.Model("model", SceneKit.Box(new Vector3(0.03f, 0.8f, 0.005f)), Steel);
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        // Two frames of two draws each, so an upload made again per frame or per clone would raise
        // the count above 1.
        t.Host.Step();
        t.Host.Step();

        var draws = Assert.Single(t.Host.Renderer.Scene3D.Views).Draws;
        Assert.Equal(2, draws.Count);
        Assert.Same(draws[0].Mesh, draws[1].Mesh);
        Assert.Same(Steel, draws[1].Material);
        Assert.Equal(1, t.Host.Renderer.MeshUploads);
        // Draws are looked up by their object, as their order is not part of what is tested.
        Assert.Equal(new Vector3(0.5f, 0, 0), draws.Single(d => d.Renderer.GameObject == b).World.Translation);
        Assert.Equal(Vector3.Zero, draws.Single(d => d.Renderer.GameObject == a).World.Translation);
    }

    [Fact]
    public void Lights_are_recorded_with_world_direction_linear_radiance_and_their_shape()
    {
        using var t = new TestScene();
        SceneKit.Camera("Camera", new Vector3(0, 0, -3), Vector3.Zero);
        var lights = new GameObject("Lights");
        // The spot is given +Z before it is hung below this turned parent. SetParent keeps the
        // local rotation, so the parent's turn carries over to the light's world direction.
        lights.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var spot = SceneKit.Light("Spot", LightType.Spot, new Vector3(0, 1, 0), Vector3.UnitZ, Color.FromBytes(255, 128, 0), 2f);
        spot.Transform.SetParent(lights.Transform);
        (spot.SpotAngle, spot.InnerSpotAngle) = (40, 60);   // an inner cone wider than the cone is held to the cone
        var point = SceneKit.Light("Point", LightType.Point, new Vector3(1, 2, 3), Vector3.UnitZ, Color.White, 1.5f);
        point.Range = 4;
        var rect = SceneKit.Light("Rect", LightType.Rectangle, Vector3.Zero, -Vector3.UnitY, Color.White, 1);
        rect.AreaSize = new Vector2(0.5f, 0.2f);
        var absent = SceneKit.Light("Absent", LightType.Directional, Vector3.Zero, Vector3.UnitZ, Color.Clear, 1);
        var off = SceneKit.Light("Off", LightType.Directional, Vector3.Zero, Vector3.UnitZ, Color.White, 1);
        // Disabled, it is not recorded at all, unlike the light with a clear colour, which is
        // recorded with zero radiance.
        off.Enabled = false;
        t.Host.Step();

        var recorded = t.Host.Renderer.Scene3D.Lights.ToDictionary(l => l.Light.Name);
        Assert.Equal(["Absent", "Point", "Rect", "Spot"], recorded.Keys.Order());
        var s = recorded["Spot"];
        Assert.Equal(LightType.Spot, s.Type);
        AssertNear(Vector3.UnitX, s.Direction);   // the parent's quarter turn about y turns +Z to +X
        // Radiance is the linear colour times the intensity of 2: red 1 × 2, green 0.2159 × 2 =
        // 0.4317, blue 0.
        AssertNear(new Vector3(2f, 2f * 0.2158605f, 0), s.Radiance);   // sRGB 128/255 is 0.216 in linear light
        Assert.Equal((40f, 40f), (s.SpotAngle, s.InnerSpotAngle));
        Assert.Equal((new Vector3(1, 2, 3), 4f), (recorded["Point"].Position, recorded["Point"].Range));
        AssertNear(-Vector3.UnitY, recorded["Rect"].Direction);
        Assert.Equal(new Vector2(0.5f, 0.2f), recorded["Rect"].AreaSize);
        Assert.Equal(Vector3.Zero, recorded["Absent"].Radiance);   // an absent colour is black: it lights nothing
    }

    [Fact]
    public void A_camera_gets_the_strongest_volume_on_its_volume_layer_and_neutral_without_a_layer()
    {
        using var t = new TestScene();
        var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -3), Vector3.Zero);
        var bare = SceneKit.Camera("Bare", new Vector3(0, 0, -3), Vector3.Zero);
        var layer = camera.AddComponent<PostProcessLayer>();
        // A mask, while the volumes below carry a layer number. "Elsewhere" has a higher priority
        // than "High" but lies outside this mask, so it must not win.
        layer.VolumeLayer = 1 << Layers.Layer1;
        PostProcessVolume Volume(string name, int objectLayer, float priority, PostProcessSettings profile)
        {
            var o = new GameObject(name) { Layer = objectLayer };
            var v = o.AddComponent<PostProcessVolume>();
            (v.Priority, v.Profile) = (priority, profile);
            return v;
        }
        var warm = new PostProcessSettings { Temperature = 30, BloomIntensity = 2 };
        Volume("Low", Layers.Layer1, 0, new PostProcessSettings { Exposure = -1 });
        var high = Volume("High", Layers.Layer1, 5, warm);
        Volume("Elsewhere", Layers.Layer0, 10, new PostProcessSettings { VignetteIntensity = 1 });
        // Has the highest priority, but its box reaches only from 4.5 to 5.5 in x and half a unit
        // either way in y and z. It counts only while the camera is inside, so at (0, 0, -3)
        // "High" wins.
        var local = Volume("Local", Layers.Layer1, 20, new PostProcessSettings { Contrast = 50 });
        (local.IsGlobal, local.Size, local.Transform.Position) = (false, new Vector3(1, 1, 1), new Vector3(5, 0, 0));
        t.Host.Step();

        var views = t.Host.Renderer.Scene3D.Views.ToDictionary(v => v.Camera.Name);
        Assert.Same(warm, views["Camera"].Post);
        Assert.Same(PostProcessSettings.Neutral, views["Bare"].Post);

        camera.Transform.Position = new Vector3(5.2f, 0.3f, 0);   // inside the local volume's box
        // Does not show while the camera is in the local volume, which outranks this one; it takes
        // effect once the camera has moved back out.
        high.Weight = 0.5f;
        t.Host.Step();
        Assert.Equal(50, t.Host.Renderer.Scene3D.Views.Single(v => v.Camera == camera).Post.Contrast);
        camera.Transform.Position = new Vector3(0, 0, -3);
        t.Host.Step();
        var halfWarm = t.Host.Renderer.Scene3D.Views.Single(v => v.Camera == camera).Post;
        // Half the weight gives half of each setting: 30 × 0.5 = 15 and 2 × 0.5 = 1. At full
        // weight the view holds the profile object itself, as the first check shows.
        Assert.Equal((15f, 1f), (halfWarm.Temperature, halfWarm.BloomIntensity));
    }

    /// <summary>
    /// Measures the distance between the two points, not each component apart. A NaN in either
    /// vector fails, since it compares as not less than the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
