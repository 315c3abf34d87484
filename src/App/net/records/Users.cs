namespace KagemiApp.Networking;

/// <summary>POST: creates the anonymous account on the first start.</summary>
public static partial class Users
{
    public const string API = "users";

    /// <summary>Sent as {}.</summary>
    public sealed class Request
    {
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public User? user;
    }
}
