using Kagemi.Engine;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.UiKit;

/// <summary>
/// What a person typed is shown exactly as typed wherever it appears. The layouts mark those texts
/// (or the text of an input field, which the engine marks itself); every marked text is tried with
/// markup, and the running app is searched for typed text that landed in a text that reads markup.
/// </summary>
public sealed class UserTextTests
{
    private const string Hostile = "<color=#ff0000>赤</color><size=300%>大<b>太</b><sprite=0><link=x>刀</link>";
    private static readonly string content = Path.Combine(AppContext.BaseDirectory, "content");

    private const string Setting = "Panel_safearea/Image_back/Layout Group";
    private const string Diary = "Panel_safearea/Image_back";

    /// <summary>
    /// Every place a typed text is shown whole: nickname field, note title and body, search words, linkage id and password.
    /// The greetings around the nickname (home, linkage done) escape it instead, and are tried in the running app below.
    /// </summary>
    private static readonly (string Layout, string Path)[] typedPlaces =
    [
        ("UI/Pages/Canvas_profile", Setting + "/InputField_username/Text Area/Text"),
        ("UI/Pages/Canvas_setting", Setting + "(2)/InputField_id/Text Area/Text"),
        ("UI/Pages/Canvas_setting", Setting + "(2)/InputField_pw/Text Area/Text"),
        ("UI/Pages/Canvas_setting", Setting + "(3)/InputField_id/Text Area/Text"),
        ("UI/Pages/Canvas_setting", Setting + "(3)/InputField_pw/Text Area/Text"),
        ("UI/Pages/Canvas_diary", Diary + "/InputField_date/Text Area/Text"),
        ("UI/Pages/Canvas_diary", Diary + "/InputField_title/Text Area/Text"),
        ("UI/Pages/Canvas_diary", Diary + "/InputField_body/Text Area/Text"),
        ("UI/Pages/Canvas_vault", "Image_search/InputField/Text Area/Text"),
        ("UI/Parts/Input_field", "Text Area/Text"),
        ("UI/Button_Note", "Image_frame/TMP_title"),
        ("UI/Image_Note_Detail", "Content/Scroll View/Viewport/Content/TMP_text"),
    ];

    public UserTextTests() => LayoutLoader.RegisterAssembly(typeof(AppManager).Assembly);

    /// <summary>Every layout file of the content folder, freshly built, by its address.</summary>
    private static IEnumerable<(string Layout, GameObject Root)> Layouts()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(content, "UI"), "*.json", SearchOption.AllDirectories).Order())
        {
            var address = Path.GetRelativePath(content, file)[..^".json".Length].Replace('\\', '/');
            yield return (address, LayoutLoader.BuildTemplate(address, File.ReadAllText(file)));
        }
    }

    private static IEnumerable<GameObject> Tree(GameObject o) =>
        o.Transform.Children.SelectMany(c => Tree(c.GameObject)).Prepend(o);

    private static string PathBelow(GameObject root, GameObject o)
    {
        var names = new Stack<string>();
        for (var t = o.Transform; t != null && t.GameObject != root; t = t.Parent) names.Push(t.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>The texts a layout marks as typed: marked in the data, or shown by an input field.</summary>
    private static List<(string Path, Text Text, InputField? Field)> Marked(GameObject root)
    {
        var fields = Tree(root).SelectMany(o => o.GetComponents<InputField>()).Where(f => f.TextComponent != null)
            .ToDictionary(f => f.TextComponent!);
        return Tree(root).Select(o => o.GetComponent<Text>()).OfType<Text>()
            .Where(t => t.UserText || fields.ContainsKey(t))
            .Select(t => (PathBelow(root, t.GameObject), t, fields.GetValueOrDefault(t)))
            .ToList();
    }

    /// <summary>Why a text does not show its value as it stands, or none when it does.</summary>
    private static string? Problem(Text text, string? escaped = null, string? typed = null)
    {
        var laid = text.Layout();
        var shown = string.Concat(laid.Lines);
        var value = escaped == null ? text.Value : text.Value.Replace(escaped, typed);
        var expected = value.Replace("\r", "").Replace("\n", "");
        if (shown != expected) return $"shows \"{shown}\" for \"{text.Value}\"";
        var plain = new TextStyle(text.FontSize, text.Bold, null, false, null, null);
        return laid.Styles.FirstOrDefault(s => s != plain) is { Size: > 0 } styled ? $"applies the style {styled} from the typed markup" : null;
    }

    [Fact]
    public void Every_place_a_typed_text_appears_is_marked_in_its_layout_and_no_other()
    {
        using var scene = new UiScene();
        var marked = Layouts().SelectMany(l => Marked(l.Root).Select(m => (l.Layout, m.Path))).ToHashSet();

        var unmarked = typedPlaces.Where(p => !marked.Contains(p)).Select(p => $"{p.Layout}: {p.Path}").ToList();
        Assert.True(unmarked.Count == 0, "typed text shown with markup applied at:\n" + string.Join("\n", unmarked));
        // A mark outside the table is a new typed place: it gets its row, so that it stays marked.
        var unknown = marked.Except(typedPlaces).Select(p => $"{p.Layout}: {p.Path}").ToList();
        Assert.True(unknown.Count == 0, "marked but not listed as a typed place:\n" + string.Join("\n", unknown));
    }

    [Fact]
    public void Hostile_text_on_every_marked_place_is_shown_as_typed()
    {
        using var scene = new UiScene();
        var wrong = new List<string>();
        var tried = 0;
        foreach (var (layout, root) in Layouts())
            foreach (var (path, text, field) in Marked(root))
            {
                // A page may turn markup on for its own reasons; the mark outlasts it.
                text.RichText = true;
                if (field != null)
                {
                    field.CharacterLimit = 0;
                    field.Value = Hostile;
                }
                else text.Value = Hostile;
                tried++;
                if (text.Value != Hostile) wrong.Add($"{layout}: {path} holds \"{text.Value}\"");
                else if (Problem(text) is { } p) wrong.Add($"{layout}: {path} {p}");
            }
        Assert.Equal(typedPlaces.Length, tried);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_hostile_nickname_is_shown_as_typed_in_every_text_the_app_puts_it_in()
    {
        using var app = new BootedApp();
        app.Host.Step();
        AppManager.UserDataManager!.SetUserName(Hostile);
        app.App.InitCanvasLocale();
        app.ShowOnly("Canvas_home");
        app.Host.Step();

        var holding = Tree(app.App.GameObject).SelectMany(o => o.GetComponents<Text>()).Where(t => t.Value.Contains(Hostile)).ToList();
        Assert.Contains(app.App.home.username!, holding);
        // A text that reads markup holds the nickname only escaped, and shows it as typed.
        var wrong = holding.Where(t => t.RichText ? !t.Value.Contains(Text.Escape(Hostile)) || Problem(t, Text.Escape(Hostile), Hostile) != null : Problem(t) != null)
            .Select(t => $"{t.GameObject.Path} {(t.RichText ? "holds the nickname unescaped or shows it changed" : Problem(t))}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        var list = Runtime.Current.LastDrawList;
        var drawn = string.Concat(list.Runs.Where(r => r.Source == app.App.home.username!.GameObject)
            .SelectMany(r => list.Glyphs.Skip(r.First).Take(r.Count)).Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal(i18n.ProfilePrefix + Hostile + i18n.ProfileSuffix, drawn);
    }
}
