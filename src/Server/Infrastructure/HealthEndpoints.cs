namespace KagemiServer.Infrastructure;

/// <summary>
/// What a load balancer asks, before the build's credentials and outside the API's envelope:
/// /healthz, the process is up; /readyz, it can serve, because the database answers and no stop has begun.
/// </summary>
internal static class HealthEndpoints
{
    private static readonly TimeSpan DatabaseWait = TimeSpan.FromSeconds(2);

    public static IApplicationBuilder UseHealthEndpoints(this IApplicationBuilder app, Database database)
    {
        var lifetime = app.ApplicationServices.GetRequiredService<IHostApplicationLifetime>();
        return app.Use(async (context, next) =>
        {
            var path = context.Request.Path;
            if (path == "/healthz") await Answer(context, StatusCodes.Status200OK, "ok");
            else if (path == "/readyz") await Answer(context, await ReadinessAsync(database, lifetime, context.RequestAborted));
            else await next(context);
        });
    }

    private static async Task<(int, string)> ReadinessAsync(Database database, IHostApplicationLifetime lifetime, CancellationToken aborted)
    {
        // A stopping process still finishes its requests, but the balancer should send it no new ones.
        if (lifetime.ApplicationStopping.IsCancellationRequested) return (StatusCodes.Status503ServiceUnavailable, "stopping");
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        wait.CancelAfter(DatabaseWait);
        return await database.AnswersAsync(wait.Token)
            ? (StatusCodes.Status200OK, "ready")
            : (StatusCodes.Status503ServiceUnavailable, "the database does not answer");
    }

    private static Task Answer(HttpContext context, (int Status, string Text) answer) => Answer(context, answer.Status, answer.Text);

    private static Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.WriteAsync(text + "\n");
    }
}
