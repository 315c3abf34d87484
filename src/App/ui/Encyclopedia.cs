using System.Text.Json;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The glossary of sword terms of the current locale. Tour texts have each keyword turned into a
/// link, and a tapped link is looked up by its keyword.
/// </summary>
public sealed partial class Encyclopedia
{
    private static readonly JsonSerializerOptions readOptions = new() { IncludeFields = true };

    /// <summary>The current glossary; none before the first <see cref="Load"/>.</summary>
    public static Encyclopedia? Instance { get; private set; }

    /// <summary>The articles in the order of the file.</summary>
    public Article[] masterData = [];

    private static Article[] DB => Instance?.masterData ?? [];

    /// <summary>
    /// Reads the glossary of the current locale table and makes it current; the previous one is
    /// dropped whole. Without a table there is no locale to read it for, so the table comes first.
    /// </summary>
    public static void Load()
    {
        var table = i18n.Instance
            ?? throw new InvalidOperationException("The glossary follows the locale table: call i18n.SetLocale before Encyclopedia.Load.");
        var address = "i18n/" + table.locale.ToString().ToLowerInvariant() + "/encyclopedia";
        var asset = Resources.Load<TextAsset>(address)
            ?? throw new FileNotFoundException($"The glossary '{address}.json' is missing from the content folder {Resources.Root}; rebuild the app so that its content is copied.");
        Encyclopedia glossary;
        try
        {
            glossary = JsonSerializer.Deserialize<Encyclopedia>(asset.Text, readOptions) ?? new Encyclopedia();
        }
        catch (JsonException e)
        {
            throw new FormatException($"The glossary '{address}.json' must be an object with a \"masterData\" array of articles: {e.Message}", e);
        }
        glossary.masterData = glossary.masterData?.Where(a => a != null).ToArray() ?? [];
        Instance = glossary;
    }

    internal static void ResetForTests() => Instance = null;

    /// <summary>The first article, in file order, whose keyword is exactly <paramref name="keyword"/>, or none.</summary>
    public static Article? Find(string? keyword)
    {
        if (keyword == null) return null;
        foreach (var a in DB)
            if (string.Equals(a.keyword, keyword, StringComparison.Ordinal)) return a;
        return null;
    }
}
