/*
 * Checks that a click whose press and release arrive together is still counted, three times in a
 * row. XDoTool sends the click from outside while no frame is running, then frames are run until
 * the button's listener has counted it. The last assertion confirms that MouseButtonQueue was
 * active in the window.
 */
using System.Numerics;
using Kagemi.Engine;
using Kagemi.Tests.Desktop;

namespace Engine.Tests.Window;

/// <summary>Clicks at the real window whose press and release reach it within one intake of events.</summary>
[Collection(WindowCollection.Name)]
public class QuickClickTests
{
    private const string Title = "素早いクリックのテスト";

    [WindowFact]
    public void A_plain_quick_click_on_a_button_clicks_it_each_time()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost(Title, dir, 270, 480));
        var host = (RaylibHost)runtime.Host;
        try
        {
            Button? button = null;
            var clicks = 0;
            SceneManager.Register("Click", _ =>
            {
                var canvas = new GameObject("Canvas", ui: true);
                canvas.AddComponent<Canvas>();
                var o = new GameObject("Button", ui: true);
                o.Transform.SetParent(canvas.Transform);
                // The window is a quarter of the canvas size, so this button covers 100 × 50
                // pixels.
                o.RectTransform!.SizeDelta = new Vector2(400, 200);
                o.AddComponent<Image>();
                button = o.AddComponent<Button>();
                button.OnClick.AddListener(() => clicks++);
            });
            SceneManager.Load("Click");
            // The button's rectangle is read below, so a frame has to build and lay out the scene
            // first.
            runtime.Frame();
            var mouse = new XDoTool(host, Title);
            var center = button!.RectTransform!.CanvasRect.Center;
            for (var n = 1; n <= 3; n++)
            {
                // The click is sent while the loop is not looking, so both edges wait for one intake.
                mouse.Click(center);
                // The event may take some frames to arrive; the limit turns a lost click into a
                // failure instead of an endless loop.
                for (var frames = 0; frames < 120 && clicks < n; frames++) runtime.Frame();
                // Compares for equality, so a click counted twice fails too.
                Assert.True(clicks == n, $"click {n} was not seen within 120 frames ({clicks} clicks)");
            }
            Assert.True(MouseButtonQueue.Active, "the window's button hook was not taken over");
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
