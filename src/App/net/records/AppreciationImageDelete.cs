namespace KagemiApp.Networking;

/// <summary>DELETE with the note id and slot 1 or 2: removes one photo of a note.</summary>
public static partial class AppreciationImageDelete
{
    public const string API = "user-appreciation-notes/{:id}/image/{:number}";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
