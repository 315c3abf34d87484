namespace KagemiApp.Networking;

/// <summary>POST: signs in with the stored user code and one-time id.</summary>
public static partial class Login
{
    public const string API = "login";

    public sealed class Request
    {
        public string user_code = "";
        public string otid = "";
        /// <summary>The system language recorded on the first start; empty when none.</summary>
        public string language = "";
        /// <summary>The operating system recorded on the first start; empty when none.</summary>
        public string os = "";
        /// <summary>Device name, "/", device model.</summary>
        public string terminal = "";
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public string user_code = "";
        public string nickname = "";
    }
}
