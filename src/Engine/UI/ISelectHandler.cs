namespace Kagemi.Engine;

/// <summary>A control that takes keyboard focus when tapped (an input field).</summary>
public interface ISelectHandler
{
    void OnSelect();
    void OnDeselect();
}
