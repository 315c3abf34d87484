namespace KagemiApp.Networking;

/// <summary>GET: the items of the user's vault.</summary>
public static partial class UserPurchaseBenefits
{
    public const string API = "user-purchase-benefits";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public UserPurchaseBenefit[]? user_purchase_benefits;
    }
}
