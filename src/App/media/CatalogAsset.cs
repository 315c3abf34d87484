namespace KagemiApp;

/// <summary>One address of the catalog: the bundle that holds it, its path inside that bundle's archive and its kind.</summary>
public sealed record CatalogAsset(string Address, string Bundle, string Entry, string Type)
{
    public AssetKind Kind => AssetKinds.Parse(Type) ?? throw new InvalidOperationException($"Asset '{Address}' has the unknown type '{Type}'.");
}
