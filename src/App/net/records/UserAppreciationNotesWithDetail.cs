namespace KagemiApp.Networking;

/// <summary>GET with the note id: one note with its body and photos, directly in the result.</summary>
public static partial class UserAppreciationNotesWithDetail
{
    public const string API = "user-appreciation-notes/{:id}";

    public sealed class Response : Envelope<UserAppreciationNoteWithDetail>
    {
    }
}
