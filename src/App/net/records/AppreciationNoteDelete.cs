namespace KagemiApp.Networking;

/// <summary>DELETE with the note id: removes a note.</summary>
public static partial class AppreciationNoteDelete
{
    public const string API = "user-appreciation-notes/{:id}";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
