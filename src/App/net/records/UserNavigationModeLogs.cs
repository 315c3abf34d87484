namespace KagemiApp.Networking;

/// <summary>POST: starts the log of a guided tour of a sword.</summary>
public static partial class UserNavigationModeLogs
{
    public const string API = "user-navigation-mode-logs";

    public sealed class Request
    {
        public int master_sword_id;
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        /// <summary>The log's id.</summary>
        public int id;
        public int master_sword_id;
        public int step;
    }
}
