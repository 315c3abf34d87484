namespace KagemiApp.Networking;

/// <summary>PUT with the log id: records the step the user reached.</summary>
public static partial class UserNavigationModeLogsStep
{
    public const string API = "user-navigation-mode-logs/{:id}";

    public sealed class Request
    {
        public int step;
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
