/*
 * Pairs the confirm reply's message with the account just moved.
 */
using KagemiServer.Accounts;

namespace KagemiServer.Linkage;

internal sealed record LinkageConfirmResult(string Message, User User);
