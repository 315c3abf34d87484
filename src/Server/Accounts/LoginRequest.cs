/*
 * Holds the login body; its strings start empty, so an omitted field isn't null.
 */
namespace KagemiServer.Accounts;

internal sealed class LoginRequest
{
    public string UserCode { get; set; } = "";
    public string Otid { get; set; } = "";
    public string Language { get; set; } = "";
    public string Os { get; set; } = "";
    public string Terminal { get; set; } = "";
}
