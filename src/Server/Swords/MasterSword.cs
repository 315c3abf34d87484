namespace KagemiServer.Swords;

/// <summary>One sword of the catalog list.</summary>
internal sealed record MasterSword(long Id, int AssetId, int OrderNumber, string Name, string Furigana);
