namespace KagemiServer.Infrastructure;

/// <summary>
/// Sends "X-Content-Type-Options: nosniff" on every reply, so that a browser takes a photo or a
/// picture for the type the server names and never runs it as a page because of what it holds.
/// </summary>
internal static class NoSniff
{
    public static IApplicationBuilder UseNoSniff(this IApplicationBuilder app) =>
        app.Use((context, next) =>
        {
            // At the start of the reply, since a refusal clears the headers set before it.
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.XContentTypeOptions = "nosniff";
                return Task.CompletedTask;
            });
            return next(context);
        });
}
