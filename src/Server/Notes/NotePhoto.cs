namespace KagemiServer.Notes;

/// <summary>A checked photo of an upload, for slot 1 or 2.</summary>
internal sealed record NotePhoto(int Slot, byte[] Bytes, PhotoKind Kind);
