namespace KagemiServer.Seed;

/// <summary>A vault item. Picture addresses may be relative ("media/x.png"): the server serves those itself.</summary>
internal sealed class SeedBenefit
{
    public long Id { get; set; }
    public string Name { get; set; } = "";
    public string Detail { get; set; } = "";
    public string ThumbnailUrl { get; set; } = "";
    public string ContentUrl { get; set; } = "";
    public int ContentType { get; set; }

    /// <summary>Every new account starts with this item; the others come from finished tours.</summary>
    public bool GrantedAtStart { get; set; }
}
