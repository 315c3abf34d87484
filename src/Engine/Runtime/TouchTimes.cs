namespace Kagemi.Engine;

/// <summary>
/// Fills in how long each finger has gone without a change, for the sources (the mouse mapping, a
/// test's script) that only know where the finger is: a gesture tells a quick flick from a slow
/// drag by the movement over that time.
/// </summary>
internal sealed class TouchTimes
{
    private readonly Dictionary<int, float> lastChange = new();
    private readonly List<int> lifted = new();

    public void Stamp(List<Touch> touches, float now, float frameTime)
    {
        lifted.Clear();
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var since = t.Phase != TouchPhase.Began && lastChange.TryGetValue(t.FingerId, out var at) ? now - at : frameTime;
            if (t.DeltaTime <= 0) touches[i] = t with { DeltaTime = MathF.Max(since, frameTime) };
            switch (t.Phase)
            {
                case TouchPhase.Began or TouchPhase.Moved:
                    lastChange[t.FingerId] = now;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    lifted.Add(t.FingerId);
                    break;
            }
        }
        foreach (var f in lifted) lastChange.Remove(f);
    }
}
