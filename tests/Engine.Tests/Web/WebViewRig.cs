using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Web;

/// <summary>A headless runtime with a web view on a plain object; the browser behind it is the real one.</summary>
internal sealed class WebViewRig : IDisposable
{
    public TestScene Scene { get; } = new();
    public WebView View { get; }

    public WebViewRig(int left = 0, int top = 0, int right = 0, int bottom = 0, Action<WebViewSettings>? configure = null)
    {
        Scene.Canvas();
        View = new GameObject("Owner").AddComponent<WebView>();
        configure?.Invoke(View.Settings);
        View.SetMargins(left, top, right, bottom);
        View.Show();
    }

    /// <summary>
    /// Runs frames until the condition holds. Between frames it sleeps only until the browser's next
    /// report is handed to the frame loop, so the budget counts reports, not guessed waits.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Scene.Runtime.WaitForPosted(TimeSpan.FromMilliseconds(100));
            Scene.Host.Step();
        }
        throw new TimeoutException($"{what} did not happen within {maxFrames} frames.");
    }

    /// <summary>The colour of the page's frame at a point of the canvas.</summary>
    public Color PixelAt(System.Numerics.Vector2 canvasPoint)
    {
        var frame = View.CurrentFrame ?? throw new InvalidOperationException("No frame is shown yet.");
        var r = View.ScreenRect;
        var x = (int)((canvasPoint.X - r.X) / r.Width * frame.Width);
        var y = (int)((r.YMax - canvasPoint.Y) / r.Height * frame.Height);
        return frame.GetPixel(Math.Clamp(x, 0, frame.Width - 1), Math.Clamp(y, 0, frame.Height - 1));
    }

    public void Dispose()
    {
        View.Destroy();
        Scene.Dispose();
    }
}
