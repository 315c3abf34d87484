/*
 * Records progress through a sword's tour and grants its bonus. Create opens a log at step 0 and
 * returns its id; the client then sends that id to Step with each node reached. Both act for the
 * user the session filter stored, so the group passed in must already require a session. Each does
 * its checks and changes in one write transaction, and a refusal thrown inside it leaves nothing
 * changed.
 */
using KagemiServer.Infrastructure;
using KagemiServer.Swords;

namespace KagemiServer.NaviLogs;

/// <summary>
/// How far a visitor went in a sword's guided tour. Reaching the tour's last node grants the
/// sword's bonus item, once, so the vault fills as tours are completed.
/// </summary>
internal static class NaviLogEndpoints
{
    public static void MapNaviLogs(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("user-navigation-mode-logs", Create);
        signedIn.MapPut("user-navigation-mode-logs/{id:long}", Step);
    }

    private static async Task<IResult> Create(HttpContext http, Database database, ServerClock clock)
    {
        var user = http.User();
        var body = await RequestBody.ReadAsync<NavigationLogRequest>(http);
        var id = await database.WriteAsync(async c =>
        {
            // Checked first so that an unknown sword gets a 404 listing the known ids.
            if (await c.CountAsync("SELECT COUNT(*) FROM master_swords WHERE id = @sword", ("@sword", body.MasterSwordId)) == 0)
                throw ApiProblem.NotFound($"There is no sword {body.MasterSwordId}; the catalog has the ids {await SwordQueries.KnownIdsAsync(c)}.");
            var now = clock.NowMs;
            // CountAsync returns the first column of the first row, which with RETURNING is the
            // new log's id, not a count.
            return await c.CountAsync("INSERT INTO navigation_logs (user_id, master_sword_id, step, created_at, updated_at) VALUES (@user, @sword, 0, @now, @now) RETURNING id",
                ("@user", user.Id), ("@sword", body.MasterSwordId), ("@now", now));
        });
        return Wire.Ok(new NavigationLogResult("The log was started.", id, body.MasterSwordId, 0));
    }

    private static async Task<IResult> Step(HttpContext http, long id, Database database, ServerClock clock)
    {
        var user = http.User();
        var body = await RequestBody.ReadAsync<NavigationStepRequest>(http);
        if (body.Step < 0)
            throw ApiProblem.Invalid($"\"step\" is {body.Step}; send the id of the node reached, which is 0 or more.");

        var (swordId, granted) = await database.WriteAsync(async c =>
        {
            // Filtering on the user makes another user's log look the same as a missing one.
            var log = await c.FirstAsync("""
                SELECT l.master_sword_id, s.navigation_last_step, s.master_purchase_benefit_id
                FROM navigation_logs l JOIN master_swords s ON s.id = l.master_sword_id
                WHERE l.id = @log AND l.user_id = @user
                """, r => new { Sword = r.GetInt64(0), LastStep = r.GetInt32(1), Benefit = r.IsDBNull(2) ? (long?)null : r.GetInt64(2) },
                ("@log", id), ("@user", user.Id));
            if (log == null)
                throw ApiProblem.NotFound($"You have no navigation log {id}; start one with POST /api/user-navigation-mode-logs.");
            var now = clock.NowMs;
            // Overwrites whatever was there, so a visitor may also step back.
            await c.ExecuteAsync("UPDATE navigation_logs SET step = @step, updated_at = @now WHERE id = @log AND user_id = @user",
                ("@step", body.Step), ("@now", now), ("@log", id), ("@user", user.Id));
            // The insert runs only when the step equals the last node and the sword has a benefit.
            // With a last step of 5, step 4 grants nothing, the first 5 inserts one row and
            // grants, and a second 5 hits the conflict, changes 0 rows and is reported as an
            // ordinary step.
            var grants = body.Step == log.LastStep && log.Benefit != null && await c.ExecuteAsync("""
                INSERT INTO user_purchase_benefits (user_id, master_purchase_benefit_id, granted_at)
                VALUES (@user, @benefit, @now) ON CONFLICT DO NOTHING
                """, ("@user", user.Id), ("@benefit", log.Benefit), ("@now", now)) == 1;
            return (log.Sword, grants);
        });
        var message = granted ? "The tour is complete; its bonus is now in your vault." : "The step was recorded.";
        return Wire.Ok(new NavigationLogResult(message, id, swordId, body.Step));
    }
}
