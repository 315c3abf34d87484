namespace KagemiServer.Benefits;

/// <summary>A bonus item of the vault; content type 1 is a picture, 2 a video.</summary>
internal sealed record MasterPurchaseBenefit(long Id, string Name, string Detail, string ThumbnailUrl, string ContentUrl, int ContentType);
