/*
 * Carries the login reply, with code and nickname as stored in users.
 */
namespace KagemiServer.Accounts;

internal sealed record LoginResult(string Message, string UserCode, string Nickname);
