/*
 * Checks that the loop in Runtime.Run rests between the steps of a slow animation instead of
 * drawing at the full rate. Stepper moves a box and asks for its next frame through
 * RequestFrameIn, and the test counts loop passes and rendered frames until six steps are done.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class RestingWindowTests
{
    /// <summary>Moves its object one step every tenth of a second, as the busy spinner turns.</summary>
    private sealed class Stepper : Component
    {
        public int Steps;
        /// <summary>
        /// Starts at zero, so the first update already makes a step.
        /// </summary>
        private float nextAt;

        protected override void OnUpdate()
        {
            if (Time.Now >= nextAt)
            {
                Steps++;
                nextAt = Time.Now + 0.1f;
                Transform.LocalPosition += new Vector3(1, 0, 0);
            }
            // Asked for on every update, also when no step was due, so that the loop wakes again
            // for the remaining time.
            Runtime.Current.RequestFrameIn(nextAt - Time.Now);
        }
    }

    [WindowFact]
    public void A_resting_window_draws_each_step_of_a_stepped_animation_and_no_frame_between()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost("休止のテスト", dir, 270, 480));
        var host = (RaylibHost)runtime.Host;
        try
        {
            Stepper? stepper = null;
            SceneManager.Register("Rest", _ =>
            {
                var canvas = new GameObject("Canvas", ui: true);
                canvas.AddComponent<Canvas>();
                var box = new GameObject("Box", ui: true);
                box.Transform.SetParent(canvas.Transform);
                box.RectTransform!.SizeDelta = new Vector2(100, 100);
                box.AddComponent<Image>();
                stepper = box.AddComponent<Stepper>();
            });
            SceneManager.Load("Rest");
            var frames = 0;
            // The callback ends the run by returning true. Its first call stops at the frame count
            // and doesn't touch stepper.
            runtime.Run(() => ++frames > 1 && stepper!.Steps >= 6);
            // Six steps over half a second: 30 frames at the full rate, but only the steps (and the frame after each) ran.
            Assert.InRange(frames, 6, 20);
            // Passes of the loop may outnumber the frames drawn, so this limit is tighter.
            Assert.InRange(host.Renderer.FramesRendered, 6, 10);
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
