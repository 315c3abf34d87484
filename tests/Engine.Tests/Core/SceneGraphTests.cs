/*
 * Checks the object tree and its scenes: the order of lifecycle hooks, delayed destruction, lookup
 * by path, reparenting, layer numbers, Euler conversion and additive loading. Most tests open a
 * TestScene, build objects in its active scene and call Host.Step to run one frame, so whatever is
 * asserted before a Step must have happened inside the call itself. Hook order is read from a
 * Probe's journal. The scene state is static, and each TestScene must be disposed before the next
 * test begins its own.
 */
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class SceneGraphTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_follow_the_hierarchy()
    {
        using var t = new TestScene();
        var parent = new GameObject("Parent");
        // Switched off before the probe is added, which leaves time to set its label before the
        // first hook is written down.
        parent.SetActive(false);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Label = "c";

        Assert.Empty(probe.Journal); // nothing runs while an ancestor is inactive
        parent.SetActive(true);
        // Created and enabled run inside SetActive itself; start waits for the next frame, where
        // it comes before the first update.
        Assert.Equal(["c:created", "c:enabled"], probe.Journal);

        t.Host.Step();
        Assert.Equal(["c:created", "c:enabled", "c:start", "c:update", "c:late"], probe.Journal);

        probe.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone, so the child comes back when
        // the parent does.
        Assert.True(child.ActiveSelf);
        t.Host.Step();
        Assert.Equal(["c:disabled"], probe.Journal);

        probe.Journal.Clear();
        parent.SetActive(true);
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed); // destruction waits for the end of the frame
        t.Host.Step();
        Assert.True(child.IsDestroyed);
        // Neither created nor start appears again, as they ran on the first activation. The object
        // still gets its update and late update, because destruction comes after them in the
        // frame.
        Assert.Equal(["c:enabled", "c:update", "c:late", "c:disabled", "c:destroyed"], probe.Journal);
        Assert.Null(GameObject.FindGlobal("Parent"));
    }

    [Fact]
    public void Objects_a_disable_hook_destroys_while_its_own_object_is_destroyed_go_in_the_same_frame()
    {
        using var t = new TestScene();
        var owner = new GameObject("Owner");
        var helper = new GameObject("Helper");
        var second = new GameObject("Second");
        owner.AddComponent<DestroysOnDisable>().Made = helper;
        // Makes a chain: destroying Owner disables it, which destroys Helper, whose own disable
        // hook destroys Second. The pass that destroys objects must therefore take in requests
        // added while it runs.
        helper.AddComponent<DestroysOnDisable>().Made = second;
        t.Host.Step();

        GameObject.Destroy(owner);
        t.Host.Step();
        Assert.Equal((true, true, true), (owner.IsDestroyed, helper.IsDestroyed, second.IsDestroyed));
        Assert.Null(GameObject.FindGlobal("Helper"));
        Assert.Null(GameObject.FindGlobal("Second"));
    }

    private sealed class DestroysOnDisable : Component
    {
        public GameObject? Made;

        protected override void OnDisabled() => GameObject.Destroy(Made);
    }

    [Fact]
    public void Paths_find_children_below_an_object_and_across_the_scene()
    {
        using var t = new TestScene();
        var root = new GameObject("Root");
        var a = new GameObject("A b");
        a.Transform.SetParent(root.Transform);
        var c = new GameObject("C(0)");
        c.Transform.SetParent(a.Transform);

        Assert.Same(c, root.Find("A b/C(0)"));
        Assert.Null(root.Find("A b/Missing"));
        // A path without a leading slash may begin below a root: "A b" is a child of Root, yet it
        // matches.
        Assert.Same(c, GameObject.FindGlobal("A b/C(0)"));
        Assert.Same(c, GameObject.FindGlobal("/Root/A b/C(0)"));
        Assert.Null(GameObject.FindGlobal("/A b/C(0)"));   // anchored paths start at a root
        // The answer is the full path from the root down to the last object that exists, which a
        // message can quote for a mistyped path.
        Assert.Equal("Root/A b", root.Transform.NearestExisting("A b/Missing/Deeper"));

        c.SetActive(false);
        Assert.Null(GameObject.FindGlobal("A b/C(0)"));     // scene-wide lookup sees active objects only
        Assert.Same(c, root.Find("A b/C(0)"));               // a lookup below an object sees all
    }

    [Fact]
    public void Reparenting_keeps_world_position_when_asked_and_refuses_cycles()
    {
        using var t = new TestScene();
        var a = new GameObject("A");
        a.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var b = new GameObject("B");
        b.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), b.Transform.Position);
        // The parent stands at x = 10, so keeping the world x of 3 needs a local x of 3 - 10 = -7.
        Assert.Equal(new System.Numerics.Vector3(-7, 4, 0), b.Transform.LocalPosition);
        // B is already below A, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.DoesNotContain(b, t.Scene.RootObjects);
    }

    [Fact]
    public void Layers_have_their_numbers_by_name()
    {
        Assert.Equal(10, Layers.NameToLayer("Layer0"));
        Assert.Equal(11, Layers.NameToLayer("Layer1"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal((1 << 10) | (1 << 11), Layers.Mask("Layer0", "Layer1"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 5)]
    [InlineData(0, 90, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = QuaternionMath.FromEulerDegrees(new(x, y, z));
        var back = QuaternionMath.FromEulerDegrees(QuaternionMath.ToEulerDegrees(q));
        // Compares rotations and not angles, since different angle triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation, with a
        // dot product of -1.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }

    [Fact]
    public void Additive_scene_load_finishes_on_the_next_frame_beside_the_first()
    {
        using var t = new TestScene();
        var built = 0;
        SceneManager.Register("Second", s => { built++; new GameObject("InSecond"); });
        var op = SceneManager.LoadAdditiveAsync("Second");
        Assert.False(op.IsDone);
        t.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, built);
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
        Assert.Same(t.Scene, SceneManager.ActiveScene); // loading beside does not switch the active scene
        // An object made inside the builder belongs to the scene being built, although the active
        // scene is still the first one.
        Assert.Equal("Second", GameObject.FindGlobal("InSecond")!.Scene!.Name);
        SceneManager.SetActiveScene(op.Scene!);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        // An unknown name fails at the call itself, not later through the returned operation.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadAdditiveAsync("Unknown"));
    }
}
