namespace KagemiApp.Networking;

/// <summary>POST issues the credentials that move the account to another device; GET fetches them.</summary>
public static partial class UserDataLinkage
{
    public const string API = "user-data-linkage";

    /// <summary>Sent as {}.</summary>
    public sealed class Request
    {
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        /// <summary>The id to enter on the other device.</summary>
        public string user_code = "";
        /// <summary>The password to enter with it.</summary>
        public string data_linkage_password = "";
    }
}
