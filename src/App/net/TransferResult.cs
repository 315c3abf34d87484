namespace KagemiApp.Networking;

/// <summary>How an HTTP transfer ended.</summary>
public enum TransferResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No reply: the server could not be reached, the connection broke, or the request ran out of time.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an HTTP error status (400 and above).</summary>
    ProtocolError = 3,
    DataProcessingError = 4,
}
