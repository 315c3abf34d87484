namespace KagemiServer.Benefits;

/// <summary>The user's copy of a vault item.</summary>
internal sealed record UserPurchaseBenefit(long Id, MasterPurchaseBenefit MasterPurchaseBenefit);
