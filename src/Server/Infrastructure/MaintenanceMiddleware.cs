namespace KagemiServer.Infrastructure;

/// <summary>Answers every API call with the maintenance status while this process's setting or the shared switch is on.</summary>
internal static class MaintenanceMiddleware
{
    public static IApplicationBuilder UseMaintenanceSwitch(this IApplicationBuilder app, ServerOptions options, MaintenanceSwitch maintenance) =>
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments("/api") && (options.Maintenance || await maintenance.IsOnAsync()))
                throw new ApiProblem(ResultStatus.Maintenance, StatusCodes.Status503ServiceUnavailable,
                    "The server is under maintenance; please try again later.");
            await next(context);
        });
}
