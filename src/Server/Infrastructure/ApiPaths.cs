/*
 * Supplies the candidates that ApiErrors hands to Nearest when an API path gets a 404.
 */
namespace KagemiServer.Infrastructure;

/// <summary>The API's addresses, for pointing a wrong one at the nearest right one.</summary>
internal static class ApiPaths
{
    /// <summary>
    /// Compared as plain text, placeholders included: "/api/user-sword" is one edit from
    /// "/api/user-swords". Routing does not read this list, so a new endpoint needs its own entry
    /// here to be suggested.
    /// </summary>
    public static readonly string[] All =
    [
        "/api/users", "/api/users/{user_code}", "/api/users/me", "/api/otid", "/api/login", "/api/logout",
        "/api/user-data-linkage", "/api/user-data-linkage/confirm",
        "/api/master-swords", "/api/master-swords/{id}", "/api/user-swords", "/api/user-swords/{id}/favored",
        "/api/user-purchase-benefits",
        "/api/user-appreciation-notes", "/api/user-appreciation-notes/{id}", "/api/user-appreciation-notes/{id}/image/{number}",
        "/api/photos/{name}",
        "/api/user-navigation-mode-logs", "/api/user-navigation-mode-logs/{id}",
    ];
}
