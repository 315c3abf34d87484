/*
 * Compares the ProbeSight of two cases built one after the other in the same test scene. Build
 * makes the case, SightOf steps the host and takes the sight from the recorded frame, and the
 * theory makes one named change to the second case before its sight is taken. The first case is
 * gone by then, so equality has to rest on what its sight recorded and not on the objects, which
 * Build makes anew.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

/// <summary>
/// A probe's capture is kept by what it saw: a case built anew around it must see the same, and
/// any change to what the capture is made from must not.
/// </summary>
public class ProbeSightTests
{
    /// <summary>
    /// Shared by both builds on purpose: meshes are told apart by identity, so boxes made inside
    /// Build would make even an unchanged case look different.
    /// </summary>
    private static readonly Mesh Cloth = SceneKit.Box(new Vector3(2, 0.01f, 3), "cloth");
    private static readonly Mesh Blade = SceneKit.Box(new Vector3(0.03f, 0.01f, 0.8f), "blade");

    private sealed record Case(GameObject Root, Camera Camera, Light Key, ReflectionProbe Probe, MeshRenderer Cloth, MeshRenderer Sword);

    /// <summary>A dark cloth, a key light and a probe above a sword that reflections leave out, made anew on each call as a viewing makes its environment.</summary>
    private static Case Build()
    {
        var root = new GameObject("Case");
        var camera = SceneKit.Camera("Camera", new Vector3(0, 0.3f, -1), Vector3.Zero);
        camera.BackgroundColor = Color.FromBytes(11, 10, 9);
        camera.Transform.SetParent(root.Transform);
        var key = SceneKit.Light("Key", LightType.Spot, new Vector3(0.1f, 0.45f, 0.05f), -Vector3.UnitY, Color.White, 2.2f);
        key.Transform.SetParent(root.Transform);
        var cloth = GameObject.Instantiate(SceneKit.Model("cloth", Cloth, new Material { BaseColorFactor = Color.Black, EmissiveFactor = new Vector3(0.01f) }), root.Transform);
        cloth.Transform.Position = new Vector3(0, -0.05f, 0.3f);
        var sword = GameObject.Instantiate(SceneKit.Model("sword", Blade, new Material { MetallicFactor = 1, RoughnessFactor = 0.2f }), root.Transform);
        var swordRenderer = sword.GetComponent<MeshRenderer>()!;
        // This is why the sword's turn and steel may change without changing the sight; the cloth
        // keeps the default and counts.
        swordRenderer.SeenByProbes = false;
        var probe = new GameObject("Reflection Probe").AddComponent<ReflectionProbe>();
        probe.Transform.SetParent(root.Transform);
        probe.Transform.Position = new Vector3(0, 0.2f, 0.3f);
        return new Case(root, camera, key, probe, cloth.GetComponent<MeshRenderer>()!, swordRenderer);
    }

    /// <summary>
    /// Steps the host first, since the sight is read from the frame that the step records. Single
    /// throws unless exactly one recorded probe is this case's, and Of fills the list with the
    /// draws the capture would be made of.
    /// </summary>
    private static (ProbeSight Sight, List<MeshDraw> Draws) SightOf(TestScene t, Case c)
    {
        t.Host.Step();
        var frame = t.Host.Renderer.Scene3D;
        var draws = new List<MeshDraw>();
        return (ProbeSight.Of(frame, frame.Probes.Single(p => p.Probe == c.Probe), draws), draws);
    }

    /// <summary>
    /// The flag tells whether the two sights must be equal. Each name must match a case of the
    /// switch below: one without a case changes nothing, which "nothing" relies on, but a
    /// misspelled name in a true row would pass without testing its change.
    /// </summary>
    public static TheoryData<string, bool> Changes() => new()
    {
        { "nothing", true },
        { "the sword turned", true },
        { "the sword's steel", true },
        { "the key light brighter", false },
        { "the key light moved", false },
        { "the key light's colour", false },
        { "the background", false },
        { "the probe moved", false },
        { "the resolution", false },
        { "the cloth moved", false },
        { "the cloth's glow", false },
        { "a picture on the cloth", false },
        { "a new light", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_case_built_again_sees_what_the_first_saw_unless_what_the_capture_is_made_from_changed(string change, bool same)
    {
        using var t = new TestScene();
        var first = Build();
        var (before, _) = SightOf(t, first);
        // The old case must be out of the frame before the next step, or its light and cloth would
        // be recorded beside the new ones and even "nothing" would differ.
        GameObject.Destroy(first.Root);
        first.Root.SetActive(false);

        var again = Build();
        switch (change)
        {
            case "the sword turned": again.Sword.Transform.LocalEulerAngles = new Vector3(0, 0, 180); break;
            case "the sword's steel": again.Sword.Material!.RoughnessFactor = 0.6f; break;
            case "the key light brighter": again.Key.Intensity *= 1.1f; break;
            case "the key light moved": again.Key.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "the key light's colour": again.Key.Color = Color.FromBytes(255, 236, 224); break;
            // One step of red in 255, from 11 to 12, is already enough to ask for a new capture.
            case "the background": again.Camera.BackgroundColor = Color.FromBytes(12, 10, 9); break;
            case "the probe moved": again.Probe.Transform.Position += new Vector3(0, 0, 0.05f); break;
            case "the resolution": again.Probe.Resolution = 256; break;
            case "the cloth moved": again.Cloth.Transform.Position += new Vector3(0, -0.01f, 0); break;
            case "the cloth's glow": again.Cloth.Material!.EmissiveFactor = new Vector3(0.02f); break;
            case "a picture on the cloth": again.Cloth.Material!.BaseColorTexture = new Texture(1, 1, [200, 0, 0, 255]); break;
            case "a new light": SceneKit.Light("Touch", LightType.Point, new Vector3(0, 0.18f, 0.45f), Vector3.UnitZ, Color.White, 1.6f).Transform.SetParent(again.Root.Transform); break;
        }
        var (after, drawn) = SightOf(t, again);

        Assert.Equal(same, before.Equals(after));
        // What reflections leave out is not drawn into the capture either.
        Assert.DoesNotContain(drawn, d => d.Renderer == again.Sword);
        // Keeps the check above from passing on an empty list.
        Assert.Contains(drawn, d => d.Renderer == again.Cloth);
    }
}
