namespace KagemiApp;

/// <summary>The catalog's words for the kinds of entries.</summary>
public static class AssetKinds
{
    public static AssetKind? Parse(string? type) => type switch
    {
        "text" => AssetKind.Text,
        "picture" => AssetKind.Picture,
        "audio" => AssetKind.Audio,
        "model" => AssetKind.Model,
        "postprocess" => AssetKind.PostProcess,
        _ => null,
    };
}
