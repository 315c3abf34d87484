/*
 * Feeds touches and sensor values into a headless host and checks what VirtualInput reports after
 * each stepped frame. A FrameHook in a small registered scene reads the touch during the update
 * and passes it to the test through captured locals. The steps build on one another, as the touch
 * object kept from the first frame is checked again after the second.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Viewer;

public class VirtualInputTests
{
    [Fact]
    public void Touches_are_three_reused_slots_refilled_each_frame_and_motion_is_read_as_the_platform_gives_it()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-input-").FullName;
        var host = new HeadlessHost(dir);
        using var runtime = Runtime.Start(host);
        SceneManager.Register("Input", _ => { });
        SceneManager.Load("Input");
        VirtualTouch? first = null, again = null;
        Vector2 seenInFrame = default;
        var probe = new GameObject("Probe").AddComponent<FrameHook>();
        // The variable first is set once and kept while again is fetched anew each frame, so
        // comparing them shows whether the slot object is reused. A frame without touches leaves
        // both as they were.
        probe.Each = () =>
        {
            if (VirtualInput.touchCount == 0) return;
            var t = VirtualInput.GetTouch(0);
            first ??= t;
            again = VirtualInput.GetTouch(0);
            seenInFrame = first.position;
        };
        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began, 2)));
        host.Step();
        Assert.Same(first, again);
        Assert.Equal((TouchPhase.Began, 2, new Vector2(100, 200)), (first!.phase, first.tapCount, first.position));
        Assert.Equal(new Vector3(100, 200, 0), VirtualInput.mousePosition);

        host.Input.Enqueue(s => s.Touches.Add(new Touch(0, new Vector2(130, 190), new Vector2(30, -10), TouchPhase.Moved)));
        host.Step();
        // The object read in the first frame shows the second frame's values.
        Assert.Same(first, again);
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10)), (first.phase, first.position, first.deltaPosition));
        Assert.Equal(1 / 60f, first.deltaTime, 5);
        // Read through the kept object inside the update, so the slot was refilled before
        // components ran.
        Assert.Equal(new Vector2(130, 190), seenInFrame);
        // Three slots make 0 to 2 the valid indices, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => VirtualInput.GetTouch(3));

        host.Input.Gravity = new Vector3(0.5f, 0, -0.8f);
        host.Input.RotationRate = new Vector3(0, 6, 0);
        host.Step();
        Assert.Equal(new Vector3(0.5f, 0, -0.8f), VirtualInput.acceleration);
        Assert.Equal(Vector3.Zero, VirtualInput.gyro.gravity);   // the sensor is off until switched on
        var gyro = VirtualInput.gyro;
        gyro.enabled = true;
        VirtualInput.compass.enabled = true;
        // The second read gives another object that still reports enabled, so the switch is held
        // outside the object it was set on.
        Assert.NotSame(gyro, VirtualInput.gyro);
        Assert.True(VirtualInput.gyro.enabled && VirtualInput.compass.enabled);
        Assert.Equal(new Vector3(0.5f, 0, -0.8f), VirtualInput.gyro.gravity);
        Assert.Equal(new Vector3(0, 6, 0), VirtualInput.gyro.rotationRate);
        VirtualInput.gyro.enabled = false;
        Assert.Equal(Vector3.Zero, VirtualInput.gyro.rotationRate);
        // The runtime is disposed only when the method ends, after this line, so files here may
        // still be open; a failed delete must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed class FrameHook : Component
    {
        public Action? Each;
        protected override void OnUpdate() => Each?.Invoke();
    }
}
