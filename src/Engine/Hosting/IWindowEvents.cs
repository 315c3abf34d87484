namespace Kagemi.Engine;

/// <summary>
/// A window whose frame loop may rest while nothing moves. Drawing a frame takes in the window's
/// events and holds the frame rate; after a frame that draws nothing, these do it instead.
/// </summary>
public interface IWindowEvents
{
    /// <summary>
    /// After a frame that drew nothing: holds the frame rate as drawing would have, then takes in the
    /// window's events. The hold is spent in <paramref name="wait"/>, which returns true as soon as
    /// work for the next frame arrives (a reply handed to the UI thread): the hold then ends at once,
    /// since an undrawn frame has no picture to pace and the reply should not sit out the rest of it.
    /// </summary>
    void EndUndrawnFrame(Func<TimeSpan, bool> wait);

    /// <summary>
    /// Takes in the window's events without losing any the next frame must see; true when
    /// something arrived that a frame has to handle (input, a resize, a request to close).
    /// </summary>
    bool TakeEvents();
}
