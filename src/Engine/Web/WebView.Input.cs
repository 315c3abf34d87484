using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class WebView
{
    // The keys that mean something to a page; Escape stays the app's back key.
    private static readonly (Key Key, string Name)[] pageKeys =
    [
        (Key.Enter, "Enter"), (Key.Backspace, "Backspace"), (Key.Delete, "Delete"), (Key.Tab, "Tab"),
        (Key.Left, "ArrowLeft"), (Key.Right, "ArrowRight"), (Key.Up, "ArrowUp"), (Key.Down, "ArrowDown"),
        (Key.Home, "Home"), (Key.End, "End"),
    ];

    /// <summary>A canvas point as the page's CSS pixels from its top-left corner.</summary>
    public Vector2 ToPagePoint(Vector2 canvasPoint)
    {
        var r = ScreenRect;
        var units = Math.Max(0.1f, Settings.CanvasUnitsPerCssPixel);
        return new Vector2((canvasPoint.X - r.X) / units, (r.YMax - canvasPoint.Y) / units);
    }

    internal void Click(Vector2 canvasPoint)
    {
        var p = ToPagePoint(canvasPoint);
        Do(page => page.ClickAsync(p.X, p.Y));
    }

    /// <summary>Scrolls by <paramref name="canvasDelta"/> canvas units; positive shows what lies below.</summary>
    internal void Scroll(Vector2 canvasPoint, float canvasDelta)
    {
        var p = ToPagePoint(canvasPoint);
        var css = canvasDelta / Math.Max(0.1f, Settings.CanvasUnitsPerCssPixel);
        Do(page => page.WheelAsync(p.X, p.Y, css));
    }

    /// <summary>While the page has the focus (it was tapped last), typed text and editing keys go to it.</summary>
    private void ForwardKeys()
    {
        if (pageObject == null || !pageObject.ActiveInHierarchy || EventSystem.Current?.Selected != pageObject) return;
        var typed = Input.TypedText;
        if (typed.Length > 0) Do(page => page.InsertTextAsync(typed));
        foreach (var (key, name) in pageKeys)
            if (Input.GetKeyDown(key)) Do(page => page.PressKeyAsync(name));
    }
}
