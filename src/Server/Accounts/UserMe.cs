using KagemiServer.Swords;

namespace KagemiServer.Accounts;

/// <summary>The user's chosen sword.</summary>
internal sealed record UserMe(long Id, MasterSwordWithDetail MasterSword);
