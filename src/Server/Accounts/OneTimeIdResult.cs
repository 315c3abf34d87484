/*
 * Hands the device its plain one-time id, which is stored only hashed.
 */
namespace KagemiServer.Accounts;

internal sealed record OneTimeIdResult(string Message, string Otid);
