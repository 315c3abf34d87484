namespace KagemiApp.Networking;

/// <summary>How an HTTP transfer ended.</summary>
public enum TransferResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No reply: the server could not be reached, the connection broke, or the request ran out of time (an API call) or stalled (a download).</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an HTTP error status (400 and above), or redirected to another origin, where the request is not sent.</summary>
    ProtocolError = 3,
    /// <summary>The reply declared or brought a larger body than the request accepts; it was not read to its end.</summary>
    DataProcessingError = 4,
}
