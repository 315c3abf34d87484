/*
 * Holds one entry of the seed's master_swords list, filled from JSON and checked by SeedLoader
 * before its values are inserted as a row.
 */
namespace KagemiServer.Seed;

/// <summary>A sword of the catalog, with the tour's last node and the item finishing the tour grants.</summary>
internal sealed class SeedSword
{
    public long Id { get; set; }
    public int AssetId { get; set; }
    public int OrderNumber { get; set; }
    public string Name { get; set; } = "";
    public string Furigana { get; set; } = "";
    public string CollectionLocationName { get; set; } = "";
    public string CollectionLocationUrl { get; set; } = "";
    public string SpecifiedInformation { get; set; } = "";
    public string Age { get; set; } = "";
    public string LegalAmount { get; set; } = "";
    public string ExhibitionPeriod { get; set; } = "";
    public string Commentary { get; set; } = "";
    /// <summary>
    /// Text in SeedLoader.DateFormat, as is EndedAt; another form makes the loader refuse the seed.
    /// </summary>
    public string StartedAt { get; set; } = "";
    public string EndedAt { get; set; } = "";
    public int NavigationLastStep { get; set; }
    /// <summary>
    /// Null grants no item; a number must be the id of an item in the same seed.
    /// </summary>
    public long? MasterPurchaseBenefitId { get; set; }
}
