/*
 * Runs a scroll view, an input field and a toggle through the whole path from a JSON layout file
 * to a page that answers input. The constructor writes the file to a temporary folder and points
 * the static Resources.Root there; the test loads the page, copies it under a canvas and drives it
 * through the host; Dispose puts the root back. Because Resources is shared by the whole process,
 * the swap and the restore must stay paired.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.UI;

/// <summary>The controls as pages get them: built from a layout file, copied into a scene, wired by references.</summary>
public class ControlLayoutTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kagemi-controls-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the root that was in
    /// force before the swap.
    /// </summary>
    private readonly string previousRoot = Resources.Root;

    public ControlLayoutTests()
    {
        Resources.Root = root;
        Resources.Clear();
        File.WriteAllText(Path.Combine(root, "Page.json"), """
            { "name": "Page", "rect": { "stretch": true },
              "children": [
                { "name": "Scroll View", "rect": { "anchor": [0, 0], "pivot": [0, 0], "pos": [100, 400], "size": [800, 600] },
                  "components": [ { "type": "Image" },
                                  { "type": "ScrollRect", "Content": "@Viewport/Content", "Viewport": "@Viewport", "MovementType": "Elastic" } ],
                  "children": [
                    { "name": "Viewport", "rect": { "stretch": true }, "components": [ { "type": "Image" }, { "type": "RectMask" } ],
                      "children": [
                        { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 0] },
                          "components": [ { "type": "VerticalLayoutGroup", "Spacing": 10 }, { "type": "ContentSizeFitter" } ],
                          "children": [
                            { "name": "InputField_name", "rect": { "size": [0, 120] },
                              "components": [ { "type": "Image" },
                                              { "type": "InputField", "TextComponent": "@Text Area/Text", "Placeholder": "@Text Area/Placeholder", "CharacterLimit": 8 } ],
                              "children": [ { "name": "Text Area", "rect": { "stretch": true }, "components": [ { "type": "RectMask" } ],
                                              "children": [ { "name": "Placeholder", "rect": { "stretch": true }, "components": [ { "type": "Text", "Value": "名前" } ] },
                                                            { "name": "Text", "rect": { "stretch": true }, "components": [ { "type": "Text" } ] } ] } ] },
                            { "name": "Toggle_mute", "rect": { "size": [0, 120] },
                              "components": [ { "type": "Image" }, { "type": "Toggle", "Graphic": "@Checkmark", "IsOn": true } ],
                              "children": [ { "name": "Checkmark", "rect": { "size": [80, 80] }, "components": [ { "type": "Image" } ] } ] }
                          ] } ] } ] } ] }
            """);
    }

    public void Dispose()
    {
        // The root goes back before the folder is deleted, or later loads would look in a folder
        // that is gone.
        Resources.Root = previousRoot;
        Resources.Clear();
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_page_copied_from_a_layout_lays_out_scrolls_and_takes_input()
    {
        using var t = new TestScene();
        var page = GameObject.Instantiate(Resources.Load<GameObject>("Page")!, t.Canvas().Transform);
        var toggle = page.Find("Scroll View/Viewport/Content/Toggle_mute")!.GetComponent<Toggle>()!;
        var ends = new List<string>();
        page.Find("Scroll View/Viewport/Content/InputField_name")!.GetComponent<InputField>()!.OnEndEdit.AddListener(ends.Add);
        t.Host.Step();

        // The view's top is 400 + 600 = 1000. The rows are 120 high with 10 between, so the first
        // starts at 880 and the second at 1000 - 250 = 750; both are stretched from width 0 to the
        // view's 800.
        Assert.Equal(new RectF(100, 1000 - 120, 800, 120), t.Host.Find("Content/InputField_name").RectTransform!.CanvasRect);
        Assert.Equal(1000 - 250, t.Host.Find("Content/Toggle_mute").RectTransform!.CanvasRect.Y);
        Assert.True(t.Host.IsVisible("Toggle_mute/Checkmark"));

        t.Host.Tap("Content/Toggle_mute");
        Assert.False(toggle.IsOn);
        t.Host.Tap("Content/InputField_name");
        // Ten characters go in and CharacterLimit keeps the first eight. Enter ends the edit,
        // which raises OnEndEdit once.
        t.Host.Type("太郎かな漢字ひらがな");
        t.Host.PressKey(Key.Enter);
        Assert.Equal(["太郎かな漢字ひら"], ends);
        Assert.DoesNotContain("名前", t.Host.VisibleTexts());

        // Content shorter than the view: a pull springs back to the top.
        t.Host.Drag(new Vector2(500, 600), new Vector2(500, 300));
        // The content is 250 high in a 600-high view, so its rest position is the top at 1000; the
        // test accepts coming within 0.01 of it.
        t.Host.StepUntil(() => t.Host.Find("Content").RectTransform!.CanvasRect.YMax > 999.99f, 60, "the spring back");
    }
}
