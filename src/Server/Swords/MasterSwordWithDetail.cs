namespace KagemiServer.Swords;

/// <summary>A sword with its details, as the caller sees it: <see cref="UserSwordId"/> is the caller's own record of it.</summary>
internal sealed record MasterSwordWithDetail(
    long Id,
    int AssetId,
    int OrderNumber,
    string Name,
    string Furigana,
    long UserSwordId,
    string CollectionLocationName,
    string CollectionLocationUrl,
    string SpecifiedInformation,
    string Age,
    string LegalAmount,
    string ExhibitionPeriod,
    string Commentary,
    string StartedAt,
    string EndedAt);
