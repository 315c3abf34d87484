/*
 * Gives failed calls an enveloped reply by two routes that both end in Wire.Problem. The outer
 * layer, status code pages, handles error statuses that were set without a body. The inner layer
 * catches exceptions from whatever is registered after it, so middleware that throws ApiProblem
 * must be added later in the pipeline.
 */
namespace KagemiServer.Infrastructure;

/// <summary>
/// Turns every refusal and failure below it into the reply envelope, so that the app always has a
/// result status to judge. Unexpected failures are logged with their type only and answered 999.
/// </summary>
internal static class ApiErrors
{
    public static IApplicationBuilder UseApiErrors(this IApplicationBuilder app)
    {
        // A bodiless 404 or 405 from routing still gets an envelope that names what exists.
        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            // Matches whole path segments: "/api/x" goes on, while "/apix" and web pages keep
            // their bare status.
            if (!http.Request.Path.StartsWithSegments("/api")) return;
            var problem = http.Response.StatusCode switch
            {
                404 => ApiProblem.NotFound(
                    $"There is no API at {http.Request.Path}; the nearest is {Nearest.Of(http.Request.Path.Value ?? "", ApiPaths.All)}."),
                405 => new ApiProblem(ResultStatus.InvalidParameter, 405, $"{http.Request.Method} is not answered at {http.Request.Path}; check the method."),
                _ => new ApiProblem(ResultStatus.Unknown, http.Response.StatusCode, "The request could not be handled."),
            };
            await Wire.Problem(problem).ExecuteAsync(http);
        });

        return app.Use(async (context, next) =>
        {
            // The filter below lets an exception pass once the reply has started, as its status
            // and headers are already sent, or once the client has gone.
            try
            {
                await next(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // The 413 arm must stay above the general BadHttpRequestException arm, which would
                // otherwise take it. A null result marks the failure as unexpected.
                var problem = e switch
                {
                    ApiProblem p => p,
                    BadHttpRequestException { StatusCode: 413 } => new ApiProblem(ResultStatus.InvalidParameter, 413,
                        "The request is larger than the server accepts; send photos within the photo size limit."),
                    BadHttpRequestException b => new ApiProblem(ResultStatus.InvalidParameter, b.StatusCode,
                        "The request could not be read; send it again."),
                    InvalidDataException => ApiProblem.Invalid("The form could not be read; send it as multipart/form-data."),
                    _ => null,
                };
                if (problem == null)
                {
                    context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("KagemiServer")
                        .LogError("{Method} {Endpoint} failed with {Type}", context.Request.Method,
                            context.GetEndpoint()?.DisplayName ?? "(no endpoint)", e.GetType().Name);
                    problem = new ApiProblem(ResultStatus.Unknown, 500, "The server failed to answer; please try again later.");
                }
                // Drops whatever status, headers and buffered body the failed endpoint had set, so
                // Retry-After has to be added after this.
                context.Response.Clear();
                if (problem.RetryAfterSeconds > 0) context.Response.Headers.RetryAfter = problem.RetryAfterSeconds.ToString();
                await Wire.Problem(problem).ExecuteAsync(context);
            }
        });
    }
}
