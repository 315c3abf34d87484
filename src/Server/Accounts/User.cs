namespace KagemiServer.Accounts;

/// <summary>An account as the app sees it.</summary>
internal sealed record User(string UserCode, string Nickname, int Language);
