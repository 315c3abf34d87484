namespace KagemiServer.Seed;

/// <summary>A news item; category 1 information, 2 exhibition, 3 maintenance.</summary>
internal sealed class SeedNews
{
    public int Category { get; set; }
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    public string PublishedAt { get; set; } = "";
}
