using System.Text.Json;
using System.Text.Json.Nodes;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The glossary of sword terms of the current locale. Tour texts have each keyword turned into a
/// link, and a tapped link is looked up by its keyword.
/// </summary>
public static partial class Encyclopedia
{
    private static readonly JsonSerializerOptions readOptions = new() { IncludeFields = true };

    /// <summary>The articles in the order of the file; empty before <see cref="Load"/> or when the locale has no glossary.</summary>
    public static IReadOnlyList<Article> Articles { get; private set; } = [];

    /// <summary>Reads the glossary of the current locale and makes it current; the previous one is dropped whole.</summary>
    public static void Load()
    {
        var address = "i18n/" + i18n.Path + "/encyclopedia";
        var asset = Resources.Load<TextAsset>(address);
        if (asset == null)
        {
            Articles = [];
            return;
        }
        try
        {
            var list = JsonNode.Parse(asset.Text)?["masterData"]?.Deserialize<Article[]>(readOptions);
            Articles = list?.Where(a => a != null).ToArray() ?? [];
        }
        catch (JsonException e)
        {
            throw new FormatException($"The glossary '{address}.json' must be an object with a \"masterData\" array of articles: {e.Message}", e);
        }
    }

    /// <summary>The first article whose keyword is exactly <paramref name="keyword"/>, or none.</summary>
    public static Article? Find(string? keyword) =>
        Articles.FirstOrDefault(a => string.Equals(a.keyword, keyword, StringComparison.Ordinal));

    /// <summary>
    /// The text with every keyword turned into a coloured link to its article. Articles are applied
    /// in file order, each to the text the earlier ones produced.
    /// </summary>
    public static string Build(string text)
    {
        foreach (var a in Articles)
        {
            if (string.IsNullOrEmpty(a.keyword)) continue;
            text = text.Replace(a.keyword, "<color=#0096c8><link=" + a.keyword + ">" + a.term + "</link></color>", StringComparison.Ordinal);
        }
        return text;
    }
}
