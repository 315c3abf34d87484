/*
 * Exercises the loading of JSON layouts and text resources from a temporary content folder. The
 * constructor points the static Resources.Root at that folder, empties the cache and writes a
 * button template; each test then writes its own layouts with Write and reads them back through
 * Resources.Load. xUnit builds a new instance for each test case, so no case sees another's
 * folder. Dispose puts the former root back, because the root and the cache outlive the instance.
 */
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class LayoutLoaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kagemi-layout-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the temp folder replaces it.
    /// </summary>
    private readonly string previousRoot = Resources.Root;

    public LayoutLoaderTests()
    {
        Resources.Root = root;
        // Loads are cached by path and the cases below reuse paths such as UI/Bad, so a leftover
        // entry would answer for a later case.
        Resources.Clear();
        Write("Parts/Button_gold", """
            { "name": "Button", "rect": { "size": [480, 120] },
              "components": [ { "type": "Image", "Color": "#C9A45C", "CornerRadius": 16 }, { "type": "Button", "TargetGraphic": "@." } ],
              "children": [ { "name": "Label", "rect": { "stretch": true },
                              "components": [ { "type": "Text", "Value": "ボタン", "Alignment": "Center", "Face": "Mincho" } ] } ] }
            """);
    }

    private void Write(string path, string json)
    {
        // The extension is added here, so a caller passes the same path to Write and to
        // Resources.Load: "UI/Page" becomes UI/Page.json under the root.
        var f = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, json);
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        Resources.Clear();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Templates_merge_by_child_name_and_component_type_and_references_resolve()
    {
        Write("UI/Page", """
            { "name": "Page", "rect": { "stretch": true }, "components": [ { "type": "CanvasGroup", "Alpha": 0.5 } ],
              "children": [
                { "name": "Button_start", "template": "Parts/Button_gold", "rect": { "pos": [0, -300] },
                  "components": [ { "type": "Image", "Color": "#14110F" } ],
                  "children": [ { "name": "Label", "components": [ { "type": "Text", "Value": "はじめる" } ] } ] },
                { "name": "Hidden", "active": false, "components": [ { "type": "Image" } ] }
              ] }
            """);
        var page = Resources.Load<GameObject>("UI/Page")!;

        Assert.Same(page, Resources.Load<GameObject>("UI/Page"));
        Assert.Equal(0.5f, page.GetComponent<CanvasGroup>()!.Alpha);
        var button = page.Find("Button_start")!;
        // The size comes only from the template and the position only from the page, so the two
        // rects are merged member by member, not replaced whole.
        Assert.Equal(new System.Numerics.Vector2(480, 120), button.RectTransform!.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(0, -300), button.RectTransform.AnchoredPosition);
        Assert.Equal(Color.ParseHex("#14110F"), button.GetComponent<Image>()!.Color);
        Assert.Equal(16, button.GetComponent<Image>()!.CornerRadius);      // kept from the template
        // The template's "@." must resolve to the Image of the object being built, after the merge
        // has renamed it to Button_start.
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>()!.TargetGraphic);
        var label = button.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("はじめる", label.Value);
        Assert.Equal(FontFace.Mincho, label.Face);
        Assert.Equal(TextAlignment.Center, label.Alignment);
        Assert.False(page.Find("Hidden")!.ActiveSelf);
    }

    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "unknown component 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Image", "Colour": "#fff" } ] }""", "has no member 'Colour'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Image", "Color": "red" } ] }""", "#rrggbb")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "children": [ { "name": "C" } ] } ], "components": [ { "type": "Button", "TargetGraphic": "@B/X" } ] }""", "nearest is 'A/B'")]
    [InlineData("""{ "name": "A", "template": "Parts/Missing" }""", "'Parts/Missing.json' is missing")]
    [InlineData("""{ "name": "A", """, "not valid JSON")]
    public void Layout_mistakes_are_reported_with_the_fix(string json, string expected)
    {
        Write("UI/Bad", json);
        // Record.Exception accepts an exception of whatever type, since only the message is
        // compared, and gives null if the load succeeds.
        var e = Record.Exception(() => Resources.Load<GameObject>("UI/Bad"));
        Assert.NotNull(e);
        Assert.Contains(expected, e!.Message);
    }

    [Fact]
    public void A_resource_path_cannot_leave_the_content_folder()
    {
        // The file really exists right beside the root, so a null result cannot be put down to a
        // missing file.
        var outside = Path.Combine(Path.GetDirectoryName(root)!, Path.GetFileName(root) + "-outside.json");
        File.WriteAllText(outside, "{}");
        try
        {
            Assert.Null(Resources.Load<TextAsset>("../" + Path.GetFileName(root) + "-outside"));
            Assert.Null(Resources.Load<TextAsset>("/etc/hostname"));
        }
        finally { File.Delete(outside); }
    }
}
