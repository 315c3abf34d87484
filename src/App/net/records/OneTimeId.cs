namespace KagemiApp.Networking;

/// <summary>POST: issues the one-time id of a sign-in.</summary>
public static partial class OneTimeId
{
    public const string API = "otid";

    /// <summary>Sent as {}.</summary>
    public sealed class Request
    {
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        /// <summary>The one-time id.</summary>
        public string otid = "";
    }
}
