using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Reports the link of a rich text element that the visitor tapped: the tour texts' glossary
/// links and the detail page's address link. The owner of the text adds listeners to <see cref="onClick"/>.
/// </summary>
public sealed partial class TMPLinkListener : Component, IPointerClickHandler
{
    private Text? text;

    /// <summary>Raised with the id of the tapped link; a tap beside every link raises nothing.</summary>
    public LinkClickEvent onClick { get; set; } = new();

    protected override void OnCreated()
    {
        text = GetComponent<Text>()
            ?? throw new InvalidOperationException($"A link listener reads the text of its own object, and '{GameObject.Path}' has no Text; add the listener to the text element.");
        // A text ignores the pointer unless told otherwise, and then no tap would reach the listener.
        text.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (text is not { IsDestroyed: false }) return;
        if (text.GetLinkAt(e.Position) is not { } id) return;
        onClick.Invoke(id);
    }
}
