namespace KagemiApp.Networking;

/// <summary>GET with offset and limit: the user's notes.</summary>
public static partial class UserAppreciationNotes
{
    public const string API = "user-appreciation-notes";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public UserAppreciationNote[]? user_appreciation_notes;
        /// <summary>Sent by the server; the app does not read it.</summary>
        public int max;
    }
}
