using System.Text.Json;
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

/// <summary>
/// A content folder of its own holding a glossary file, made current and loaded; the app's
/// content folder is put back afterwards.
/// </summary>
internal sealed class GlossaryFile : IDisposable
{
    private readonly string previousRoot = Resources.Root;
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-glossary-").FullName;

    /// <summary>A glossary of articles given as keyword and term; each overview reads "about " + keyword.</summary>
    public GlossaryFile(params (string Keyword, string Term)[] articles)
        : this(JsonSerializer.Serialize(new
        {
            masterData = articles.Select(a => new { keyword = a.Keyword, term = a.Term, overview = "about " + a.Keyword, explanation = "" }),
        }))
    {
    }

    public GlossaryFile(string json, bool load = true)
    {
        var folder = Path.Combine(dir, "i18n", "ja");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "encyclopedia.json"), json);
        // The glossary is read for the current locale table, which comes from the app's own content.
        if (i18n.Instance == null) i18n.SetLocale(i18n.Locale.JA);
        Resources.Root = dir;
        if (load) Encyclopedia.Load();
    }

    public string Root => dir;

    /// <summary>The markup <see cref="Encyclopedia.Build"/> puts in place of a keyword.</summary>
    public static string Link(string keyword, string term) => $"<color=#0096c8><link={keyword}>{term}</link></color>";

    public void Dispose()
    {
        Resources.Root = previousRoot;
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
