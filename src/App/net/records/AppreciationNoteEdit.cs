namespace KagemiApp.Networking;

/// <summary>POST with the note id, multipart, "PUT" in its method field: an edited note.</summary>
public static partial class AppreciationNoteEdit
{
    public const string API = "user-appreciation-notes/{:id}";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
