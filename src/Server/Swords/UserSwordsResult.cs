/*
 * Carries the caller's owned swords and a message for the user-swords reply.
 */
namespace KagemiServer.Swords;

internal sealed record UserSwordsResult(string Message, IReadOnlyList<UserSword> UserSwords);
