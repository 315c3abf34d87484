namespace KagemiServer.Notes;

/// <summary>One page of the user's notes; <see cref="Max"/> is how many the user has in all.</summary>
internal sealed record UserAppreciationNotesResult(string Message, IReadOnlyList<UserAppreciationNote> UserAppreciationNotes, long Max);
