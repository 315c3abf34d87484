namespace KagemiContent.Seed;

/// <summary>A vault item of the seed and how its picture (or video) is made.</summary>
internal sealed record VaultItem(int Id, string Name, string Detail, int SwordAssetId, VaultShot Shot, bool Video = false, bool GrantedAtStart = false);
