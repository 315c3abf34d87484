/*
 * Pairs a message with the vault's items as one reply.
 */
namespace KagemiServer.Benefits;

internal sealed record UserPurchaseBenefitsResult(string Message, IReadOnlyList<UserPurchaseBenefit> UserPurchaseBenefits);
