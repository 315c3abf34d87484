namespace KagemiServer.Infrastructure;

/// <summary>The frame of every API reply.</summary>
internal sealed record Envelope(ResultStatus ResultStatus, object Result);
