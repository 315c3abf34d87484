using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Which home pictures are on screen, by the id each was loaded for, so that showing the home
/// page again need not load them again. -1 means none is on screen.
/// </summary>
public sealed class ExhibitionCache
{
    /// <summary>The pictures being loaded for the current showing; the page waits until each is active.</summary>
    public List<GameObject> reference = new();
    public int background;
    public int ornament;
    public int asset;
    public int topFrame;
    public int bottomFrame;

    public ExhibitionCache() => Clear();

    public void Clear()
    {
        reference.Clear();
        background = ornament = asset = topFrame = bottomFrame = -1;
    }
}
