/*
 * Answers the signed-in group's GET user-purchase-benefits with the calling user's grants, each
 * joined to its master item.
 */
using KagemiServer.Infrastructure;

namespace KagemiServer.Benefits;

/// <summary>The vault: the items granted to the user, in the order they were granted.</summary>
internal static class BenefitEndpoints
{
    public static void MapBenefits(this RouteGroupBuilder signedIn) =>
        signedIn.MapGet("user-purchase-benefits", Vault);

    private static async Task<IResult> Vault(HttpContext http, Database database, PublicAddress address)
    {
        var user = http.User();
        // The reader picks columns by position, so the SELECT list and the indexes 0 to 6 must
        // change together. The inner join leaves out a grant whose master row is absent. Stored
        // relative paths become absolute through address.Of, while stored http(s) addresses stay
        // as they are.
        var items = await database.ReadAsync(c => c.QueryAsync("""
            SELECT ub.id, b.id, b.name, b.detail, b.thumbnail_url, b.content_url, b.content_type
            FROM user_purchase_benefits ub JOIN master_purchase_benefits b ON b.id = ub.master_purchase_benefit_id
            WHERE ub.user_id = @user ORDER BY ub.id
            """, r => new UserPurchaseBenefit(r.GetInt64(0), new MasterPurchaseBenefit(
                r.GetInt64(1), r.GetString(2), r.GetString(3), address.Of(r.GetString(4)), address.Of(r.GetString(5)), r.GetInt32(6))),
            ("@user", user.Id)));
        return Wire.Ok(new UserPurchaseBenefitsResult("The vault.", items));
    }
}
