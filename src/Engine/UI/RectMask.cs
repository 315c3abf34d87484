namespace Kagemi.Engine;

/// <summary>Clips everything below its object to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    /// <summary>Whether a canvas point is inside every mask above <paramref name="o"/>.</summary>
    public static bool PassesMasks(GameObject o, System.Numerics.Vector2 canvasPoint)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled && t is RectTransform rt && !rt.ContainsCanvasPoint(canvasPoint)) return false;
        }
        return true;
    }
}
