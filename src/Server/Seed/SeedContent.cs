namespace KagemiServer.Seed;

/// <summary>The seed file: the catalog, the vault's items and the news an empty database starts with.</summary>
internal sealed class SeedContent
{
    public List<SeedBenefit> MasterPurchaseBenefits { get; set; } = [];
    public List<SeedSword> MasterSwords { get; set; } = [];
    public List<SeedNews> News { get; set; } = [];
}
