namespace KagemiApp.Networking;

/// <summary>The user's copy of a vault item; also the app's cached vault record.</summary>
public sealed class UserPurchaseBenefit
{
    /// <summary>The vault entry's id; the vault finds its entries by it.</summary>
    public int id;
    public MasterPurchaseBenefit? master_purchase_benefit;
}
