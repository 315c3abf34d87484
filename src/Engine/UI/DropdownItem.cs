namespace Kagemi.Engine;

/// <summary>Put on each option row of an open drop-down list: a tap on the row chooses its option.</summary>
internal sealed class DropdownItem : Component, IPointerClickHandler
{
    public Dropdown? Owner;
    public int Index;

    public void OnPointerClick(PointerEventData e) => Owner?.Choose(Index);
}
