/*
 * Carries the reply to account creation, including the newly drawn user code.
 */
namespace KagemiServer.Accounts;

internal sealed record UsersResult(string Message, User User);
