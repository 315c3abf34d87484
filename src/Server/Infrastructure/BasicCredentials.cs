using System.Security.Cryptography;
using System.Text;

namespace KagemiServer.Infrastructure;

/// <summary>
/// Every request must carry the build's HTTP Basic credentials. A missing or wrong one is answered
/// 401 with the challenge and no body, before anything else of the server runs. Only endpoints marked
/// to allow anonymous callers (the store page, which a browser outside the app opens) are left open.
/// </summary>
internal static class BasicCredentials
{
    public static IApplicationBuilder UseBasicCredentials(this IApplicationBuilder app, ServerOptions options)
    {
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(options.BasicAuthUser + ":" + options.BasicAuthPassword));
        return app.Use((context, next) =>
        {
            if (Matches(context.Request.Headers.Authorization.ToString(), expected)) return next(context);
            if (context.GetEndpoint()?.Metadata.GetMetadata<Microsoft.AspNetCore.Authorization.IAllowAnonymous>() != null) return next(context);
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            context.Response.Headers.WWWAuthenticate = "Basic realm=\"Kagemi\", charset=\"UTF-8\"";
            return Task.CompletedTask;
        });
    }

    /// <summary>Compares hashes, so the time taken depends neither on where the texts differ nor on their lengths.</summary>
    private static bool Matches(string header, byte[] expected)
    {
        const string scheme = "Basic ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        byte[] given;
        try { given = Convert.FromBase64String(header[scheme.Length..].Trim()); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(given), expected);
    }
}
