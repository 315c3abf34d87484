namespace KagemiApp;

/// <summary>One bundle of the catalog: its file relative to the catalog, and the size and SHA-256 (lower-case hex) of that encrypted file.</summary>
public sealed record CatalogBundle(string Name, string File, long Size, string Sha256);
