namespace KagemiApp.Networking;

/// <summary>POST, multipart: a new note with up to two photos.</summary>
public static partial class AppreciationNoteNew
{
    public const string API = "user-appreciation-notes";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
