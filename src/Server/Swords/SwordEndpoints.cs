using KagemiServer.Infrastructure;

namespace KagemiServer.Swords;

/// <summary>The catalog, its details, the user's own swords and the choice of one as the user's exhibition.</summary>
internal static class SwordEndpoints
{
    public static void MapSwords(this RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("master-swords", Catalog);
        signedIn.MapGet("master-swords/{id:long}", Detail);
        signedIn.MapGet("user-swords", Owned);
        signedIn.MapPut("user-swords/{id:long}/favored", ToggleFavored);
    }

    private static IResult Catalog(CatalogList catalog) => catalog.Reply();

    private static async Task<IResult> Detail(HttpContext http, long id, Database database)
    {
        var user = http.User();
        var sword = await database.ReadAsync(c => SwordQueries.DetailAsync(c, id, user.Id));
        // The detail record sits directly in the result, without a message around it.
        return sword != null
            ? Wire.Ok(sword)
            : throw ApiProblem.NotFound($"There is no sword {id}; the catalog has the ids {await database.ReadAsync(SwordQueries.KnownIdsAsync)}.");
    }

    private static async Task<IResult> Owned(HttpContext http, Database database)
    {
        var user = http.User();
        return Wire.Ok(new UserSwordsResult("The user's swords.", await database.ReadAsync(c => SwordQueries.OwnedAsync(c, user.Id))));
    }

    /// <summary>The same call chooses a sword and, sent again for the chosen one, clears the choice.</summary>
    private static async Task<IResult> ToggleFavored(HttpContext http, long id, Database database)
    {
        var user = http.User();
        var chosen = await database.WriteAsync(async c =>
        {
            var changed = await c.ExecuteAsync("""
                UPDATE users SET favored_user_sword_id =
                    CASE WHEN favored_user_sword_id = @sword THEN NULL ELSE @sword END
                WHERE id = @user AND EXISTS (SELECT 1 FROM user_swords WHERE id = @sword AND user_id = @user)
                """, ("@sword", id), ("@user", user.Id));
            if (changed == 0)
                throw ApiProblem.NotFound($"You have no user sword {id}; use a user_sword_id from GET /api/user-swords.");
            return await c.CountAsync("SELECT COUNT(*) FROM users WHERE id = @user AND favored_user_sword_id = @sword",
                ("@user", user.Id), ("@sword", id)) == 1;
        });
        return Wire.Ok(chosen ? "The sword is now your exhibition." : "The sword is no longer your exhibition.");
    }
}
