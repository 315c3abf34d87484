/*
 * Adds middleware that sets two version headers from the server options on each response passing
 * through it, so it belongs ahead of whatever may answer without calling further.
 */
namespace KagemiServer.Infrastructure;

/// <summary>Puts "Min-Version" and "Now-Version" on every reply, refusals included.</summary>
internal static class VersionHeaders
{
    public static IApplicationBuilder UseVersionHeaders(this IApplicationBuilder app, ServerOptions options) =>
        app.Use((context, next) =>
        {
            // Runs just before the headers go out, once the reply is otherwise decided.
            context.Response.OnStarting(() =>
            {
                context.Response.Headers["Min-Version"] = options.MinVersion;
                context.Response.Headers["Now-Version"] = options.NowVersion;
                return Task.CompletedTask;
            });
            return next(context);
        });
}
