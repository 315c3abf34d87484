namespace KagemiServer.Swords;

/// <summary>One sword in the user's collection.</summary>
internal sealed record UserSword(long Id, long MasterSwordId);
