namespace KagemiServer.Infrastructure;

/// <summary>
/// Calls after sign-in act for the user whose session the calling device holds; a device without
/// one is refused with the authentication status before the endpoint runs.
/// </summary>
internal static class Sessions
{
    private const string Key = "kagemi.user";

    public static RouteGroupBuilder RequireSession(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (invocation, next) =>
        {
            var http = invocation.HttpContext;
            var device = DeviceCode.Of(http);
            var database = http.RequestServices.GetRequiredService<Database>();
            var user = await database.ReadAsync(c => c.FirstAsync(
                "SELECT u.id, u.user_code FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.device_code = @device",
                r => new SignedInUser(r.GetInt64(0), r.GetString(1)), ("@device", device)));
            if (user == null)
                throw ApiProblem.NotSignedIn("This device is not signed in; obtain a one-time id and log in first.");
            http.Items[Key] = user;
            return await next(invocation);
        });
        return group;
    }

    public static SignedInUser User(this HttpContext context) =>
        context.Items[Key] as SignedInUser
        ?? throw new InvalidOperationException("The endpoint reads the signed-in user but is not in a group with RequireSession.");
}
