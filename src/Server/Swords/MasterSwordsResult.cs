/*
 * Carries the catalog rows and a message, which CatalogList serializes once.
 */
namespace KagemiServer.Swords;

internal sealed record MasterSwordsResult(string Message, IReadOnlyList<MasterSword> MasterSwords);
