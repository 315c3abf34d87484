namespace KagemiServer.Accounts;

/// <summary>Without a chosen sword <see cref="UserSword"/> is null and left out of the reply.</summary>
internal sealed record UsersMeResult(string Message, UserMe? UserSword);
