/*
 * Prints, without asserting anything, the camera height and current operation on the last frames
 * of a two-finger spread, once at 30 and once at 60 frames per second, so the two runs can be
 * compared by eye.
 */
using System.Numerics;
using Kagemi.Engine;
namespace KagemiApp.Tests.Viewer;
public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        var Centre = new Vector2(540, 960);
        foreach (var rate in new[] { 30f, 60f })
        {
            using var rig = new ViewerRig();
            rig.Host.Clock.Step = 1 / rate;
            var (control, free) = rig.Open();
            var fingers = new Fingers(rig.Host);
            var hs = new List<string>();
            // Subscribed after Open, so the frames spent opening are not recorded.
            rig.Content.Runtime.FrameDrawn += () => hs.Add($"{control.ReturnCamerapass()!.Transform.Position.Y:F4}/{control.Operation}");
            fingers.Rest(0.5f);
            fingers.TwoFingers(Centre - new Vector2(120, 0), Centre - new Vector2(400, 0), Centre + new Vector2(120, 0), Centre + new Vector2(400, 0), 0.3f);
            Console.WriteLine(rate + ": " + string.Join(" ", hs.Skip(hs.Count - 21)));
        }
    }
}
