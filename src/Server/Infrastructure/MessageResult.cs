namespace KagemiServer.Infrastructure;

/// <summary>The result of calls that report nothing but a message.</summary>
internal sealed record MessageResult(string Message);
