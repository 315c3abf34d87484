namespace KagemiApp.Networking;

/// <summary>The body of every reply: the server's result code and the endpoint's result record.</summary>
/// <typeparam name="TResult">The record the endpoint puts into <c>result</c>.</typeparam>
public class Envelope<TResult> where TResult : class
{
    /// <summary>The server's result code; 0 means success.</summary>
    public int result_status;

    /// <summary>The endpoint's result; none when the reply has no "result".</summary>
    public TResult? result;
}
