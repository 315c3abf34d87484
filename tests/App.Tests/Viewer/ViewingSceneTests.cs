using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

public class ViewingSceneTests
{
    [Fact]
    public void A_viewing_shows_the_sword_on_layer_one_through_camera_one_with_the_environment_its_files_tune()
    {
        using var rig = new ViewerRig();
        var answer = rig.Start(ViewerRig.Sword);
        // The four scene files are asked for at once, in this order, then the files the mode reads as it
        // starts and the model itself (its download size is asked beside it), so all come together.
        Assert.Equal(
            ["1001/Param/lightparameter", "1001/Param/KagemiVolumeProfile", "1001/Param/reflectionparameter", "1001/Param/backgroundparameter",
             "1001/Components/dataset", "1001/Free/freemodedataset", "1001/Model/model"],
            AssetLoader.GetHandleList());
        rig.StepUntil(() => answer.Given, "the viewing answering");
        Assert.Equal([true], answer.Results);
        rig.SettleParameters();
        rig.Host.Step(2);

        var model = InGame.CurrentModel!;
        Assert.Equal("1001/Model/model", model.Name);
        Assert.Equal("InGame", model.Scene!.Name);
        Assert.All(model.Transform.Descendants().Prepend(model.Transform), t => Assert.Equal(Layers.Layer1, t.GameObject.Layer));
        Assert.Same(model, Assert.Single(InGame.FindModel(1)));
        Assert.False(InGame.AnyModel(0));

        var (left, right) = (InGame.FindCamera(0)!, InGame.CurrentCamera!);
        Assert.Equal(("RenderCamera0", "RenderCamera1"), (left.Name, right.Name));
        Assert.False(left.GameObject.ActiveSelf);
        Assert.True(right.IsActiveAndEnabled);
        Assert.Equal(new RectF(0, 0, 1, 1), right.Rect);
        Assert.Equal(1 << Layers.Layer1, right.CullingMask);

        // What the frame draws: camera one alone, the blade among its meshes, lit by the lights of the file.
        var frame = rig.Host.Renderer.Scene3D;
        var view = Assert.Single(frame.Views);
        Assert.Same(right, view.Camera);
        Assert.Contains(view.Draws, d => IsBelow(d.Renderer.GameObject, model));
        PostProcessProfile? profile = null;
        AssetLoader.Load<PostProcessProfile>("1001/Param/KagemiVolumeProfile", p => profile = p);
        Assert.Equal(profile!.ToSettings(), view.Post);

        var lights = rig.Environment("Lights");
        var touch = lights.Find("TouchMoveLight")!.GetComponent<Light>()!;
        Assert.Same(touch, InGame.CurrentLight);
        Assert.Equal(LightType.Point, touch.Type);
        Assert.Equal(0.25f, touch.Intensity, 3);
        Assert.Equal(LightType.Spot, lights.Find("MoveLight")!.GetComponent<Light>()!.Type);
        var front = Assert.Single(lights.Find("TouchLightBaseFront")!.Transform.Children);
        Assert.Equal(("Light", LightType.Directional), (front.GameObject.Name, front.GetComponent<Light>()!.Type));
        Assert.Contains(frame.Lights, l => l.Light == front.GetComponent<Light>());
        Assert.Same(lights.Find("Background_front"), InGame.BackgroundFront);
        Assert.True(Same(QuaternionMath.FromEulerDegrees(rig.Loader.backgroundDB!.RotationFront), InGame.BackgroundFront!.Transform.GetChild(0).Rotation));
        // The stand's near-black lacquer, picked in sRGB, reaches the shader in linear light, as glTF colours do.
        var rest = rig.Environment("Stand").Transform.GetChild(0).GetComponent<MeshRenderer>()!.Material!.BaseColorFactor;
        Assert.Equal(Scene3DFrame.Linear(Color.ParseHex("#050302")), new Vector3(rest.R, rest.G, rest.B));
        var probe = rig.Environment("Reflection Probe");
        Assert.Equal(rig.Loader.reflectionProbeDB!.Position, probe.Transform.Position);
        Assert.True(probe.GetComponent<ReflectionProbe>()!.CaptureVersion > 0, "the probe is captured again where the file put it");
        // It sees the case round the sword, not the sword it lights, so its capture holds for the next viewing.
        var seen = new List<MeshDraw>();
        ProbeSight.Of(frame, Assert.Single(frame.Probes), seen);
        Assert.DoesNotContain(seen, d => IsBelow(d.Renderer.GameObject, model));
        Assert.Contains(seen, d => IsBelow(d.Renderer.GameObject, rig.Environment("Stand")));
    }

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    private static bool IsBelow(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }
}
