namespace KagemiServer.Infrastructure;

/// <summary>
/// A refusal that ends a call: the reply carries <see cref="Status"/> and a message that says what
/// to do instead. Thrown from anywhere below an endpoint and turned into the envelope in one place.
/// </summary>
internal sealed class ApiProblem(ResultStatus status, int httpStatus, string message) : Exception(message)
{
    public ResultStatus Status { get; } = status;
    public int HttpStatus { get; } = httpStatus;

    /// <summary>Seconds the client should wait, sent as Retry-After; 0 sends none.</summary>
    public int RetryAfterSeconds { get; init; }

    public static ApiProblem Invalid(string message) => new(ResultStatus.InvalidParameter, StatusCodes.Status400BadRequest, message);

    /// <summary>Something that does not exist for this caller; another user's record answers the same.</summary>
    public static ApiProblem NotFound(string message) => new(ResultStatus.InvalidParameter, StatusCodes.Status404NotFound, message);

    public static ApiProblem NotSignedIn(string message) => new(ResultStatus.AuthenticationFailed, StatusCodes.Status403Forbidden, message);
}
