namespace Kagemi.Engine;

/// <summary>A clear sheet over the whole canvas under an open drop-down list: a tap beside the list closes it.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner;

    public void OnPointerClick(PointerEventData e) => Owner?.Hide();
}
