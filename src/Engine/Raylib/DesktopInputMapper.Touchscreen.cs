/*
 * Turns a frame's system touch points into touches with small finger numbers. Map calls it while
 * points are present or ids are still remembered, so the frame after the last lift still reports
 * Ended. Known ids move or stay, new ids begin, and vanished ids end where they were last seen.
 */
using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class DesktopInputMapper
{
    // The system's touch ids, with the small finger number each was given and where it was last.
    private readonly Dictionary<int, (int Finger, Vector2 Last)> touchIds = new();
    private readonly List<int> liftedIds = new();

    private void MapTouchscreen(DesktopInputFrame f, InputState state)
    {
        // The system also moves the mouse for a touch; a mouse gesture in progress gives way.
        if (gesture != Gesture.None)
        {
            Emit(state, gesture == Gesture.OneFinger ? 1 : 2, TouchPhase.Canceled);
            gesture = Gesture.None;
        }
        foreach (var (id, window) in f.TouchPoints)
        {
            var p = f.ToCanvas(window);
            if (touchIds.TryGetValue(id, out var t))
            {
                var delta = p - t.Last;
                state.Touches.Add(new Touch(t.Finger, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                touchIds[id] = (t.Finger, p);
                continue;
            }
            var finger = FreeFinger();
            var taps = 1;
            if (finger == 0)
            {
                var quick = f.Time - lastTapTime <= DoubleTapSeconds && Vector2.Distance(p, lastTapAt) <= DoubleTapDistance;
                // Only finger 0 counts taps: a second tap soon enough and near enough gives 2, a
                // third 3, and a late or distant one starts again at 1.
                tapCount = taps = quick ? tapCount + 1 : 1;
                lastTapTime = f.Time;
                lastTapAt = p;
            }
            state.Touches.Add(new Touch(finger, p, Vector2.Zero, TouchPhase.Began, taps));
            // Stored at once so FreeFinger sees the number as taken; two fingers landing together
            // on an empty screen get 0 and 1.
            touchIds[id] = (finger, p);
        }
        liftedIds.Clear();
        foreach (var (id, t) in touchIds)
        {
            var still = false;
            foreach (var (current, _) in f.TouchPoints) still |= current == id;
            if (still) continue;
            state.Touches.Add(new Touch(t.Finger, t.Last, Vector2.Zero, TouchPhase.Ended));
            liftedIds.Add(id);
        }
        // Numbers become free only after new points were numbered, so a finger landing as another
        // lifts cannot share its number within the frame.
        foreach (var id in liftedIds) touchIds.Remove(id);
    }

    /// <summary>
    /// Gives the lowest number no remembered touch holds: with 0 and 2 down, the next finger is 1.
    /// </summary>
    private int FreeFinger()
    {
        for (var finger = 0; ; finger++)
        {
            var taken = false;
            foreach (var (_, t) in touchIds) taken |= t.Finger == finger;
            if (!taken) return finger;
        }
    }
}
