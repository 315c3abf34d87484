namespace KagemiServer.Infrastructure;

/// <summary>
/// While the switch is on, every API call answers the maintenance status; web pages stay up. The
/// switch is in the database, so that one command turns every server process on it; a process's own
/// "maintenance" setting turns that process alone.
/// </summary>
internal static class MaintenanceSwitch
{
    private const string Name = "maintenance";

    public static IApplicationBuilder UseMaintenanceSwitch(this IApplicationBuilder app, ServerOptions options, Database database) =>
        app.Use(async (context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments("/api") || !(options.Maintenance || await IsOnAsync(database)))
            {
                await next(context);
                return;
            }
            throw new ApiProblem(ResultStatus.Maintenance, StatusCodes.Status503ServiceUnavailable,
                "The server is under maintenance; please try again later.");
        });

    public static async Task<bool> IsOnAsync(Database database) =>
        await database.ReadAsync(c => c.CountAsync("SELECT COUNT(*) FROM server_switches WHERE name = @name AND value = 1", ("@name", Name))) > 0;

    public static Task SetAsync(Database database, bool on) => database.WriteAsync(c => c.ExecuteAsync("""
        INSERT INTO server_switches (name, value) VALUES (@name, @value)
        ON CONFLICT (name) DO UPDATE SET value = excluded.value
        """, ("@name", Name), ("@value", on ? 1 : 0)));
}
