namespace KagemiApp.Networking;

/// <summary>POST: takes over the account whose id and password were entered.</summary>
public static partial class UserDataLinkageConfirm
{
    public const string API = "user-data-linkage/confirm";

    public sealed class Request
    {
        /// <summary>The id as the user typed it.</summary>
        public string user_code = "";
        /// <summary>The password as the user typed it.</summary>
        public string data_linkage_password = "";
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        /// <summary>The account taken over; the app keeps its user code and nickname.</summary>
        public User? user;
    }
}
