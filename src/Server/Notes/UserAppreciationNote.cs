namespace KagemiServer.Notes;

/// <summary>One note of the list.</summary>
internal sealed record UserAppreciationNote(long Id, long MasterSwordId, string Title, string Created);
