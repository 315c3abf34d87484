namespace KagemiContent.Seed;

/// <summary>What a vault picture shows.</summary>
internal enum VaultShot { Welcome, Hamon, Whole, Tang, Tip }
