namespace KagemiApp;

public sealed partial class Encyclopedia
{
    /// <summary>One glossary entry, as the file holds it; a member missing from the file reads as none.</summary>
    public sealed class Article
    {
        public string? keyword;
        public string? term;
        public string? overview;
        public string? explanation;

        public string? Keyword => keyword;
        public string? Term => term;
        public string? Overview => overview;
        public string? Explanation => explanation;
    }
}
