namespace KagemiServer.Notes;

/// <summary>A note with its body and the addresses of its photos (empty for an empty slot).</summary>
internal sealed record UserAppreciationNoteWithDetail(
    long Id,
    long MasterSwordId,
    string Title,
    string Created,
    int OrderNumber,
    string Name,
    string Body,
    string Image1Url,
    string Image2Url);
