/*
 * Loads the shipped layout JSON through Resources and LayoutLoader and inspects the object trees
 * that come back. xUnit makes a new instance for each test, so the constructor sets the static
 * Resources.Root and registers the app's assembly before each one. Load builds one layout for the
 * path and spacing checks, while BuildSceneRoots parses a scene file and builds each of its root
 * objects. The one test that moves Resources.Root puts it back in a finally block, since later
 * loads depend on it.
 */
using System.Text.Json.Nodes;
using Kagemi.Engine;

namespace KagemiApp.Tests.Layouts;

/// <summary>
/// The layouts that ship in the app's content folder: each object the app reaches by path is there with
/// its component, every layout file builds, and the first scene hands the pages to the controller.
/// The layouts are built as detached trees, so no component of the app starts.
/// </summary>
public sealed class LayoutPathsTests
{
    private static readonly string content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Keyed by short type name, as the kind column of the path table writes it. A kind missing
    /// here throws KeyNotFoundException at the lookup, so a new kind in the table needs its type
    /// added; GameObject is handled before the lookup.
    /// </summary>
    private static readonly Dictionary<string, Type> kinds = new[]
    {
        typeof(Button), typeof(Text), typeof(Image), typeof(Toggle), typeof(Slider), typeof(Dropdown), typeof(InputField),
        typeof(ScrollRect), typeof(RectTransform), typeof(CanvasGroup), typeof(Canvas), typeof(Indicator), typeof(UIDialogBehaviour),
    }.ToDictionary(t => t.Name);

    public LayoutPathsTests()
    {
        Resources.Root = content;
        LayoutLoader.RegisterAssembly(typeof(AppManager).Assembly);
    }

    public static TheoryData<string, string, string> Paths() => LayoutPathTable.Rows();

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryReachedPathCarriesItsComponent(string layout, string path, string kind)
    {
        var root = Load(layout);
        var found = root.Find(path);
        // The message is built even when the object is found, so NearestExisting runs for each
        // row.
        Assert.True(found != null, $"{layout}: no object at '{path}'; the nearest that exists is '{root.Transform.NearestExisting(path)}'.");
        // A member that is the object itself needs only the object.
        if (kind == nameof(GameObject)) return;
        var type = kinds[kind];
        // IsInstanceOfType also accepts subclasses, so a row may name a base type and still match
        // a derived component.
        Assert.True(found!.GetComponents<Component>().Any(type.IsInstanceOfType),
            $"{layout}: '{found.Path}' has no {kind}; it has {string.Join(", ", found.GetComponents<Component>().Select(c => c.GetType().Name))}.");
    }

    [Fact]
    public void EveryLayoutFileBuilds()
    {
        // Failures are gathered rather than asserted one by one, so a single run lists each broken
        // layout.
        var failures = new List<string>();
        var files = Directory.GetFiles(Path.Combine(content, "UI"), "*.json", SearchOption.AllDirectories);
        // Without this, an empty folder would let the loop pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Turns a file into the name Resources.Load takes: UI/Pages/Canvas_note.json under the
            // content folder becomes "UI/Pages/Canvas_note", with forward slashes on Windows too.
            var path = Path.GetRelativePath(content, file)[..^".json".Length].Replace('\\', '/');
            try
            {
                if (Resources.Load<GameObject>(path) == null) failures.Add($"{path}: not found as a layout");
            }
            catch (Exception e) when (e is FormatException or FileNotFoundException)
            {
                failures.Add($"{path}: {e.Message}");
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Scenes"), "*.json"))
        {
            // The trees are thrown away; building without an exception is the whole check.
            // Exceptions of other types are not collected and end the test at once.
            try { BuildSceneRoots(Path.GetRelativePath(content, file)[..^".json".Length]); }
            catch (Exception e) when (e is FormatException or FileNotFoundException) { failures.Add($"{file}: {e.Message}"); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void BrokenTemplateReferenceNamesTheMissingFile()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-layouts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Broken"));
            File.WriteAllText(Path.Combine(dir, "Broken", "Page.json"),
                """{"name": "Page", "children": [{"name": "Button_ok", "template": "Broken/Parts/Missing"}]}""");
            Resources.Root = dir;
            var e = Assert.Throws<FileNotFoundException>(() => Resources.Load<GameObject>("Broken/Page"));
            // The error must name the template that is missing, not the page that refers to it.
            Assert.Contains("Broken/Parts/Missing.json", e.Message);
        }
        finally
        {
            // The root goes back before the delete, so a failing delete cannot leave later tests
            // on the temporary folder.
            Resources.Root = content;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void MainSceneHandsEveryPageToTheController()
    {
        var app = Assert.Single(BuildSceneRoots("Scenes/Main"));
        var manager = app.GetComponent<AppManager>()!;
        string[] names =
        [
            "Canvas_top", "Canvas_home", "Canvas_catalog", "Canvas_info", "Canvas_note", "Canvas_vault", "Canvas_terms",
            "Canvas_profile", "Canvas_setting", "Canvas_news", "Canvas_diary", "Canvas_viewer", "Canvas_dialog", "Canvas_webview",
        ];
        // Order counts as well as content. An empty slot yields a null name and fails here, which
        // lets the next check dereference each group.
        Assert.Equal(names, manager.canvas_group.Select(g => g?.GameObject.Name));
        // Same object, not just same name: the references must point into this very tree.
        Assert.All(manager.canvas_group, g => Assert.Same(app.Find("Canvas/" + g!.GameObject.Name), g.GameObject));
        CanvasGroup?[] fields =
        [
            manager.canvas_top, manager.canvas_home, manager.canvas_catalog, manager.canvas_info, manager.canvas_note, manager.canvas_vault,
            manager.canvas_terms, manager.canvas_profile, manager.canvas_setting, manager.canvas_news, manager.canvas_diary,
            manager.canvas_viewer, manager.canvas_dialog, manager.canvas_webview,
        ];
        // The fields are listed in the order of the names, so each must hold the group at its own
        // index, such as canvas_note at index 4.
        Assert.Equal(manager.canvas_group, fields);

        // The overlays come after the main pages, so they draw over them.
        Assert.Equal(names, app.Find("Canvas")!.Transform.Children.Select(c => c.GameObject.Name).Take(names.Length));

        Assert.All(new[] { manager.info.image_product_open, manager.diary.image_album, manager.news.image_active, manager.news.image_deactive },
            Assert.NotNull);
        Assert.Equal(320, manager.diary.icon_size);

        var tutorial = app.GetComponent<TutorialManager>()!;
        Assert.Same(app.Find("Canvas/Canvas_tutorial"), tutorial.canvas_tutorial?.GameObject);
        Assert.NotEmpty(tutorial.sprite_images);
        Assert.NotEmpty(tutorial.sprite_animations);
        // InRange includes its upper bound, hence Length - 1; the check above has already ruled
        // out an empty array.
        Assert.InRange(tutorial.animationPage, 0, tutorial.sprite_images.Length - 1);

        Assert.Equal(0, app.Find("Canvas")!.GetComponent<Canvas>()!.SortOrder);
        Assert.True(app.Find("Canvas_indicator")!.GetComponent<Canvas>()!.SortOrder > 0, "the busy overlay draws over every page");
    }

    [Theory]
    [InlineData("UI/Pages/Canvas_note", "UI/Button_Note", "UI/Button_Note_Empty")]
    [InlineData("UI/Pages/Canvas_vault", "UI/Button_Vault", "UI/Button_Vault_Empty")]
    public void ListRowsSitAtThePitchTheUnfoldAnimationScrollsBy(string page, string row, string emptyRow)
    {
        // The list scrolls a tapped row to the top by its index times 219.5.
        var spacing = Load(page).Find("Scroll View/Viewport/Content")!.GetComponent<VerticalLayoutGroup>()!.Spacing;
        // The pitch is row height plus list spacing, so a row 200 high would need a spacing of
        // 19.5. Filled and empty rows must both match, compared to three decimals.
        foreach (var template in new[] { row, emptyRow })
            Assert.Equal(219.5f, Load(template).RectTransform!.Size.Y + spacing, 3);
    }

    private static GameObject Load(string layout) =>
        Resources.Load<GameObject>(layout) ?? throw new FileNotFoundException($"No layout '{layout}' under {content}.");

    /// <summary>Builds the roots of a scene file as detached trees, so none of their components starts.</summary>
    private static List<GameObject> BuildSceneRoots(string path)
    {
        // Each root is turned back into text because BuildTemplate takes JSON text. ToList builds
        // them at once, so an exception surfaces in this call, inside the caller's try.
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(content, path + ".json")))!;
        return scene["objects"]!.AsArray().Select(o => LayoutLoader.BuildTemplate(path, o!.ToJsonString())).ToList();
    }
}
