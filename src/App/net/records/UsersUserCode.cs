namespace KagemiApp.Networking;

/// <summary>PUT with the user code: changes the nickname.</summary>
public static partial class UsersUserCode
{
    public const string API = "users/{:user_code}";

    public sealed class Request
    {
        /// <summary>Eight digits, year, month, day; the app always sends "19800101".</summary>
        public string birthday = "";
        /// <summary>The index of the app's display language plus 1: 1 for Japanese.</summary>
        public int language;
        public string nickname = "";
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
