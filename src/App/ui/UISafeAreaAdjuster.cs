using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// Fits a page's main panel to the screen's safe area once, before the first frame, so that its
/// controls keep clear of notches and rounded corners; then it removes itself.
/// </summary>
public sealed class UISafeAreaAdjuster : Component
{
    protected override void OnCreated()
    {
        var rt = RectTransform
            ?? throw new InvalidOperationException($"'{GameObject.Path}' is not a UI element; the safe-area adjuster goes on a panel below a canvas.");
        float w = Screen.Width, h = Screen.Height;
        if (w > 0 && h > 0)
        {
            var area = Screen.SafeArea;
            rt.AnchorMin = new Vector2(area.X / w, area.Y / h);
            rt.AnchorMax = new Vector2(area.XMax / w, area.YMax / h);
        }
        GameObject.Destroy(this);
    }
}
