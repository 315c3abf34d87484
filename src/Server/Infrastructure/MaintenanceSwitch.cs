namespace KagemiServer.Infrastructure;

/// <summary>While the switch is on, every API call answers the maintenance status; web pages stay up.</summary>
internal static class MaintenanceSwitch
{
    public static IApplicationBuilder UseMaintenanceSwitch(this IApplicationBuilder app, ServerOptions options) =>
        app.Use((context, next) =>
        {
            if (!options.Maintenance || !context.Request.Path.StartsWithSegments("/api")) return next(context);
            throw new ApiProblem(ResultStatus.Maintenance, StatusCodes.Status503ServiceUnavailable,
                "The server is under maintenance; please try again later.");
        });
}
