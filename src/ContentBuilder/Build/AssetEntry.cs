namespace KagemiContent.Build;

/// <summary>One asset of the catalog: its address, the bundle it goes into, its file inside the bundle, its kind and bytes.</summary>
internal sealed record AssetEntry(string Address, string Bundle, string EntryPath, string Type, byte[] Data)
{
    public const string Text = "text";
    public const string Picture = "picture";
    public const string Audio = "audio";
    public const string Model = "model";
    public const string PostProcess = "postprocess";
}
