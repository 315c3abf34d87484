namespace Kagemi.Engine;

public sealed partial class Text
{
    /// <summary>
    /// Markup for a text that came from outside the app (a server's name or commentary) set among the
    /// app's own markup: the tags the renderer knows, each opened and closed in order, keep their
    /// effect; every other tag, an unclosed one included, shows as written and so cannot restyle the
    /// app's text that follows it.
    /// </summary>
    public static string Contain(string? served) => string.IsNullOrEmpty(served) ? "" : MarkupParser.Contain(served);
}
