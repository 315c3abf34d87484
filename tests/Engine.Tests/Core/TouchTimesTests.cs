/*
 * Checks the DeltaTime that the headless input gives to scripted touches, at two frame lengths.
 * Each queued action fills the input of one Step, and the touches are collected after each of the
 * seven steps, so an index in the list is also a frame number.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Core;

public class TouchTimesTests
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    public void A_scripted_finger_reports_the_seconds_since_it_last_moved(float step)
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-engine-").FullName;
        var host = new HeadlessHost(dir, step);
        using var runtime = Runtime.Start(host);
        var seen = new List<Touch>();
        var p = new Vector2(500, 500);
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began)));
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p + new Vector2(9, 0), new Vector2(9, 0), TouchPhase.Moved)));
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p + new Vector2(9, 0), Vector2.Zero, TouchPhase.Stationary)));
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p + new Vector2(9, 0), Vector2.Zero, TouchPhase.Stationary)));
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p + new Vector2(20, 0), new Vector2(11, 0), TouchPhase.Moved)));
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p + new Vector2(20, 0), Vector2.Zero, TouchPhase.Ended)));
        // A source that knows its own timing keeps it.
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began, 1, 0.5f)));
        // Read after each frame: a frame where nothing moves on screen is not drawn.
        for (var i = 0; i < 7; i++)
        {
            host.Step();
            seen.AddRange(Input.Touches);
        }

        // Expected times in frames. The still touches count up, 1 then 2, and the second move
        // reports 3, the whole time since the first move: 0.05 s at 60 frames a second. The
        // release right after it is back to 1.
        float[] frames = [1, 1, 1, 2, 3, 1];
        for (var i = 0; i < 6; i++) Assert.Equal(frames[i] * step, seen[i].DeltaTime, 5);
        Assert.Equal(0.5f, seen[6].DeltaTime);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
