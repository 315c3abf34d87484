/*
 * Reads swords from master_swords, user_swords and users and turns the rows into the records the
 * endpoints send. The queries run on a connection the caller passes in and take the user's id as a
 * parameter where ownership matters. DetailAsync and ChosenAsync share one column list and one row
 * reader, which agree by position alone, so the two must change together.
 */
using KagemiServer.Accounts;
using KagemiServer.Infrastructure;
using System.Data.Common;

namespace KagemiServer.Swords;

/// <summary>Reads of the catalog, always as seen by one user.</summary>
internal static class SwordQueries
{
    /// <summary>
    /// ReadDetail reads these by ordinal, 0 to 14. Ordinal 5 is the user's own record; COALESCE
    /// gives 0 where the left join found none, because GetInt64 cannot read NULL.
    /// </summary>
    private const string DetailColumns = """
        s.id, s.asset_id, s.order_number, s.name, s.furigana, COALESCE(us.id, 0),
        s.collection_location_name, s.collection_location_url, s.specified_information, s.age, s.legal_amount,
        s.exhibition_period, s.commentary, s.started_at, s.ended_at
        """;

    public static Task<List<MasterSword>> CatalogAsync(DbConnection c) => c.QueryAsync(
        "SELECT id, asset_id, order_number, name, furigana FROM master_swords ORDER BY order_number, id",
        r => new MasterSword(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetString(4)));

    /// <summary>
    /// The user condition belongs in ON: in WHERE it would drop swords the user does not own. Such
    /// a sword comes back with UserSwordId 0, and null means no sword has this id.
    /// </summary>
    public static Task<MasterSwordWithDetail?> DetailAsync(DbConnection c, long swordId, long userId) => c.FirstAsync($"""
        SELECT {DetailColumns}
        FROM master_swords s LEFT JOIN user_swords us ON us.master_sword_id = s.id AND us.user_id = @user
        WHERE s.id = @sword
        """, ReadDetail, ("@sword", swordId), ("@user", userId));

    /// <summary>
    /// The join is there for the sort: order_number lives in master_swords.
    /// </summary>
    public static Task<List<UserSword>> OwnedAsync(DbConnection c, long userId) => c.QueryAsync(
        "SELECT us.id, us.master_sword_id FROM user_swords us JOIN master_swords s ON s.id = us.master_sword_id WHERE us.user_id = @user ORDER BY s.order_number, s.id",
        r => new UserSword(r.GetInt64(0), r.GetInt64(1)), ("@user", userId));

    /// <summary>The sword the user chose as their exhibition, or null.</summary>
    public static Task<UserMe?> ChosenAsync(DbConnection c, long userId) => c.FirstAsync($"""
        SELECT {DetailColumns}
        FROM users u
        JOIN user_swords us ON us.id = u.favored_user_sword_id AND us.user_id = u.id
        JOIN master_swords s ON s.id = us.master_sword_id
        WHERE u.id = @user
        """, r => new UserMe(r.GetInt64(5), ReadDetail(r)), ("@user", userId));

    /// <summary>The ids that exist, for an error that points at them.</summary>
    public static async Task<string> KnownIdsAsync(DbConnection c) =>
        string.Join(", ", await c.QueryAsync("SELECT id FROM master_swords ORDER BY id", r => r.GetInt64(0)));

    private static MasterSwordWithDetail ReadDetail(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetInt64(5),
        r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9), r.GetString(10),
        r.GetString(11), r.GetString(12), r.GetString(13), r.GetString(14));
}
