/*
 * Builds a detached template whose components refer to each other, to a child and to an object
 * outside, then instantiates it under that outside object. The assertions follow each kind of
 * reference into the copy: those within the tree must be remapped, those leading out must be kept.
 */
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class CloneTests
{
    [Fact]
    public void A_clone_points_into_its_own_tree_and_keeps_outside_references()
    {
        using var t = new TestScene();
        var outside = new GameObject("Outside");
        var template = GameObject.CreateDetached("Card", ui: true);
        var label = GameObject.CreateDetached("Label", ui: true);
        label.Transform.SetParent(template.Transform);
        var text = label.AddComponent<Text>();
        text.Value = "太刀";
        var button = template.AddComponent<Button>();
        // The graphic sits on the child while the button sits on the root, so the copy must remap
        // a reference across objects.
        button.TargetGraphic = text;
        var probe = template.AddComponent<Probe>();
        probe.Journal.Add("template");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var holder = template.AddComponent<Holder>();
        // One field leads out of the template and the other into it, so both rules are tested on
        // the same component, for a plain field and for an array.
        holder.Target = outside;
        holder.Parts = [label];

        var copy = GameObject.Instantiate(template, outside.Transform);

        var copyButton = copy.GetComponent<Button>()!;
        var copyLabel = copy.Find("Label")!;
        Assert.NotSame(label, copyLabel);
        Assert.Same(copyLabel.GetComponent<Text>(), copyButton.TargetGraphic);
        Assert.Equal("太刀", copyLabel.GetComponent<Text>()!.Value);
        Assert.Same(outside, copy.GetComponent<Holder>()!.Target);
        Assert.Same(copyLabel, copy.GetComponent<Holder>()!.Parts[0]);
        Assert.Equal(0, copyButton.OnClick.Count);          // listeners belong to the original
        Assert.NotSame(probe.Journal, copy.GetComponent<Probe>()!.Journal); // lists are copied, not shared
        // The parent passed to Instantiate is in the scene, which makes the copy active although
        // its template is not.
        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);            // the template stays out of the scene
        Assert.Null(template.Scene);
    }

    public sealed class Holder : Component
    {
        public GameObject? Target;
        public GameObject[] Parts = [];
    }
}
