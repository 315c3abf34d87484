/*
 * Checks what parsed scene JSON does to live objects: each build test turns text into a record
 * with SceneJson.Parse, calls Build on a small hand-made object tree, then reads transforms and
 * components back from that tree. The light tests go through three helpers: Entry writes one JSON
 * object, Lights wraps such entries into a parsed database, and Tree supplies the objects to build
 * onto. Every test makes its own objects, so nothing carries over from one to the next. The last
 * test covers the parser alone, where unsuitable text must give null instead of an exception.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

/// <summary>The three scene files of a sword read as their records and built onto a small "Lights" tree.</summary>
public class SceneParameterTests
{
    /// <summary>
    /// Returns the parent with its four named children, and a separate template object whose Light
    /// serves entries aimed at a child that has none.
    /// </summary>
    private static (GameObject Lights, GameObject LightBase) Tree()
    {
        var lights = GameObject.CreateDetached("Lights");
        foreach (var name in new[] { "TouchLightBaseFront", "TouchLightBaseBack", "MoveLight", "TouchMoveLight" })
        {
            var child = GameObject.CreateDetached(name);
            child.Transform.SetParent(lights.Transform);
            // Only the two names ending in "MoveLight" carry a Light already; the two bases stay
            // bare. The range of 7 differs from the 0.9 that Entry writes, so a test can tell an
            // untouched range from one that was set.
            if (name.EndsWith("MoveLight", StringComparison.Ordinal)) child.AddComponent<Light>().Range = 7;
        }
        var lightBase = GameObject.CreateDetached("LightTemplate");
        lightBase.AddComponent<Light>();
        return (lights, lightBase);
    }

    /// <summary>
    /// The text in rest lands just before the closing brace, so it must start with its own comma.
    /// Without it the entry has no colour.
    /// </summary>
    private static string Entry(string path, int type, string rest = "") =>
        $"{{\"path\":\"{path}\",\"type\":{type},\"range\":0.9,\"intensity\":1.5,\"rotation\":{{\"x\":30,\"y\":-20,\"z\":0}}{rest}}}";

    private static LightDatabase Lights(params string[] entries) =>
        SceneJson.Parse<LightDatabase>("{\"lightParameters\":[" + string.Join(",", entries) + "]}")!;

    /// <summary>
    /// The JSON number picks the light type. All three entries carry range 0.9, but just type 2
    /// ends with it; types 1 and 4 keep the 7 that Tree gave the light.
    /// </summary>
    [Theory]
    [InlineData(2, LightType.Point, 0.9f)]
    [InlineData(1, LightType.Directional, 7f)]
    [InlineData(4, LightType.Disc, 7f)]
    public void An_entry_sets_the_kind_and_only_a_point_light_takes_the_range(int type, LightType kind, float range)
    {
        var (lights, lightBase) = Tree();
        Lights(Entry("TouchMoveLight", type, ",\"color\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1}")).Build(lightBase, lights);

        var light = lights.Find("TouchMoveLight")!.GetComponent<Light>()!;
        Assert.Equal((kind, range, 1.5f), (light.Type, light.Range, light.Intensity));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), light.Color);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 instead of comparing components.
        Assert.True(MathF.Abs(Quaternion.Dot(QuaternionMath.FromEulerDegrees(new Vector3(30, -20, 0)), light.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Other_paths_get_a_light_of_their_own_each_and_a_missing_path_or_an_unknown_kind_nothing()
    {
        var (lights, lightBase) = Tree();
        // The five entries cover a repeated path, a path with no object, an undefined type number
        // on an object with its own light, and type 0 on a bare object.
        Lights(
            Entry("TouchLightBaseFront", 1),
            Entry("TouchLightBaseFront", 1),
            Entry("Nowhere", 1),
            Entry("MoveLight", 7),
            Entry("TouchLightBaseBack", 0)).Build(lightBase, lights);

        var front = lights.Find("TouchLightBaseFront")!.Transform.Children;
        Assert.Equal(["Light", "Light"], front.Select(c => c.GameObject.Name));
        // The repeated path must yield two separate lights, not one light configured twice.
        Assert.NotSame(front[0].GetComponent<Light>(), front[1].GetComponent<Light>());
        // The colour was left out: black and transparent, as an absent field reads.
        Assert.Equal(new Color(0, 0, 0, 0), front[0].GetComponent<Light>()!.Color);
        Assert.Equal(LightType.Spot, lights.Find("TouchLightBaseBack")!.Transform.GetChild(0).GetComponent<Light>()!.Type);
        // Type 7 matches no kind, so this light still has the type and the range of 7 it had
        // before the build.
        Assert.Equal(LightType.Spot, lights.Find("MoveLight")!.GetComponent<Light>()!.Type);
        Assert.Equal(7f, lights.Find("MoveLight")!.GetComponent<Light>()!.Range);
        // Four named children plus three new lights: two under the front base and one under the
        // back. "Nowhere" adds none, and "MoveLight" uses the light it already has.
        Assert.Equal(4 + 3, lights.Transform.Descendants().Count());
    }

    [Fact]
    public void A_background_file_turns_only_the_first_child_of_each_background_and_skips_one_without_children()
    {
        // The rotations leave out z, which reads as 0, and the unknown key must not stop the
        // parse.
        var parameter = SceneJson.Parse<BackgroundParameter>("{\"rotationFront\":{\"x\":90,\"y\":12},\"rotationBack\":{\"x\":90,\"y\":192},\"unknown\":3}")!;
        var front = GameObject.CreateDetached("Background_front");
        var first = GameObject.CreateDetached("Picture");
        var second = GameObject.CreateDetached("Other");
        first.Transform.SetParent(front.Transform);
        second.Transform.SetParent(front.Transform);
        var bare = GameObject.CreateDetached("Background_back");
        var stranger = GameObject.CreateDetached("Floor");
        GameObject.CreateDetached("Picture").Transform.SetParent(stranger.Transform);

        parameter.Build(front);
        // This object has no child to turn, so the call passes by not throwing.
        parameter.Build(bare);
        // The name is neither of the two backgrounds, so its child must stay unrotated even though
        // it is also called "Picture".
        parameter.Build(stranger);

        Assert.True(MathF.Abs(Quaternion.Dot(QuaternionMath.FromEulerDegrees(new Vector3(90, 12, 0)), first.Transform.Rotation)) > 0.9999f);
        Assert.Equal(Quaternion.Identity, second.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, stranger.Transform.GetChild(0).Rotation);
    }

    [Fact]
    public void A_probe_file_places_the_probe_and_sets_its_importance_and_intensity()
    {
        var parameter = SceneJson.Parse<ReflectionProbeParameter>(
            "{\"position\":{\"x\":-0.015,\"y\":0.2,\"z\":0.3},\"rotation\":{\"x\":0,\"y\":0,\"z\":0},\"scale\":{\"x\":1,\"y\":1,\"z\":1.5},\"importance\":3,\"intensity\":0.85}")!;
        var probeObject = GameObject.CreateDetached("Reflection Probe");
        var probe = probeObject.AddComponent<ReflectionProbe>();
        // The box is 0.6 deep before the build; the file's z scale of 1.5 makes that 0.6 × 1.5 =
        // 0.9 in the bounds checked at the end.
        probe.Size = new Vector3(0.4f, 0.4f, 0.6f);

        parameter.Build(probeObject);

        Assert.Equal(new Vector3(-0.015f, 0.2f, 0.3f), probeObject.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1.5f), probeObject.Transform.LocalScale);
        Assert.Equal((3, 0.85f), (probe.Importance, probe.Intensity));
        Assert.Equal(1, probe.CaptureVersion);
        // The file stretches the 60 cm box along the sword.
        Assert.Equal(0.9f, probe.Bounds.Size.Z, 4);
    }

    /// <summary>
    /// The cases are text that is no JSON, a number where the list belongs, an array where a
    /// rotation object belongs, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"lightParameters\": 5}")]
    [InlineData("{\"lightParameters\": [{\"rotation\": [1, 2, 3]}]}")]
    [InlineData("")]
    public void Text_that_is_not_such_a_file_reads_as_none(string text) => Assert.Null(SceneJson.Parse<LightDatabase>(text));
}
