using System.Reflection;

namespace KagemiServer.Pages;

/// <summary>The fixed pages whose addresses the app's locale table holds; their texts are embedded in the server.</summary>
internal sealed record LegalPage(string Address, string Title)
{
    public static readonly LegalPage[] All =
    [
        new("terms", "利用規約"),
        new("privacypolicy", "プライバシーポリシー"),
        new("law", "特定商取引法に基づく表記"),
        new("license", "ライセンス"),
        new("support", "サポート"),
    ];

    public string Body() => Text(Address);

    /// <summary>A page text embedded from Pages/Content.</summary>
    public static string Text(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Pages.{name}.html")
            ?? throw new InvalidOperationException($"The page text Pages/Content/{name}.html is not embedded; add it to the project.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
