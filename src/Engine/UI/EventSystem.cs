using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Turns the frame's touches into pointer events on UI objects: down and up on the object hit,
/// click when released over the same object without a drag, drags past a threshold, and wheel
/// scrolls. The hit test honours hidden objects, panel groups that do not block, and masks.
/// </summary>
public sealed class EventSystem
{
    private sealed class Press
    {
        public PointerEventData Data = new();
        public GameObject? DownTarget, ClickTarget, DragTarget;
        public bool Dragging;
    }

    private readonly Dictionary<int, Press> presses = new();

    /// <summary>Distance in canvas units a finger must move before a press becomes a drag.</summary>
    public float DragThreshold = 16f;

    public static EventSystem? Current => Runtime.CurrentOrNull?.Events;

    /// <summary>The control that has keyboard focus (an input field being edited), or none.</summary>
    public GameObject? Selected { get; private set; }

    public void SetSelected(GameObject? o)
    {
        if (Selected == o) return;
        var old = Selected;
        Selected = o;
        old?.GetComponent<ISelectHandler>()?.OnDeselect();
        o?.GetComponent<ISelectHandler>()?.OnSelect();
    }

    /// <summary>Whether a finger is down on some UI element right now.</summary>
    public bool IsPointerOverUI(int fingerId = 0) => presses.TryGetValue(fingerId, out var p) && p.DownTarget != null;

    internal void Process()
    {
        if (Selected != null && (Selected.IsDestroyed || !Selected.ActiveInHierarchy)) SetSelected(null);
        foreach (var t in Input.Touches) HandleTouch(t);
        if (Input.Wheel != 0) HandleWheel();
    }

    private void HandleTouch(Touch t)
    {
        switch (t.Phase)
        {
            case TouchPhase.Began:
            {
                var hit = Raycast(t.Position);
                var p = new Press();
                p.Data = new PointerEventData { PointerId = t.FingerId, Position = t.Position, PressPosition = t.Position, Hit = hit, ClickCount = t.TapCount };
                p.DownTarget = Handler<IPointerDownHandler>(hit);
                p.ClickTarget = Handler<IPointerClickHandler>(hit);
                p.DragTarget = Handler<IDragHandler>(hit);
                p.Data.PointerPress = p.DownTarget ?? p.ClickTarget;
                presses[t.FingerId] = p;
                var focus = Handler<ISelectHandler>(hit);
                if (focus != Selected) SetSelected(focus);
                p.DownTarget?.GetComponents<IPointerDownHandler>().ToList().ForEach(h => h.OnPointerDown(p.Data));
                break;
            }
            case TouchPhase.Moved or TouchPhase.Stationary:
            {
                if (!presses.TryGetValue(t.FingerId, out var p)) return;
                p.Data.Delta = t.Position - p.Data.Position;
                p.Data.Position = t.Position;
                if (!p.Dragging && p.DragTarget != null && Vector2.Distance(t.Position, p.Data.PressPosition) >= DragThreshold)
                {
                    p.Dragging = p.Data.Dragging = true;
                    foreach (var h in Live<IDragHandler>(p.DragTarget)) h.OnBeginDrag(p.Data);
                }
                if (p.Dragging && p.Data.Delta != Vector2.Zero)
                    foreach (var h in Live<IDragHandler>(p.DragTarget)) h.OnDrag(p.Data);
                break;
            }
            case TouchPhase.Ended or TouchPhase.Canceled:
            {
                if (!presses.Remove(t.FingerId, out var p)) return;
                p.Data.Delta = t.Position - p.Data.Position;
                p.Data.Position = t.Position;
                p.Data.Hit = Raycast(t.Position);
                foreach (var h in Live<IPointerUpHandler>(p.DownTarget)) h.OnPointerUp(p.Data);
                if (p.Dragging)
                    foreach (var h in Live<IDragHandler>(p.DragTarget)) h.OnEndDrag(p.Data);
                else if (t.Phase == TouchPhase.Ended && p.ClickTarget != null && IsSelfOrAncestor(p.ClickTarget, p.Data.Hit))
                    foreach (var h in Live<IPointerClickHandler>(p.ClickTarget)) h.OnPointerClick(p.Data);
                break;
            }
        }
    }

    private void HandleWheel()
    {
        var hit = Raycast(Input.PointerPosition);
        var target = Handler<IScrollHandler>(hit);
        if (target == null) return;
        var data = new PointerEventData { Position = Input.PointerPosition, ScrollDelta = Input.Wheel, Hit = hit };
        foreach (var h in Live<IScrollHandler>(target)) h.OnScroll(data);
    }

    private static IEnumerable<T> Live<T>(GameObject? o) where T : class =>
        o == null || o.IsDestroyed || !o.ActiveInHierarchy ? [] : o.GetComponents<T>().Where(h => h is Component { IsActiveAndEnabled: true }).ToArray();

    private static bool IsSelfOrAncestor(GameObject target, GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="hit"/> upward that has an enabled handler of this kind.</summary>
    private static GameObject? Handler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponents<T>().Any(h => h is Component { IsActiveAndEnabled: true })) return t.GameObject;
        return null;
    }

    /// <summary>The topmost graphic under a canvas point that catches the pointer, or none.</summary>
    public GameObject? Raycast(Vector2 canvasPoint) => RaycastAll(canvasPoint).FirstOrDefault();

    /// <summary>Every graphic under a canvas point that catches the pointer, topmost first.</summary>
    public IEnumerable<GameObject> RaycastAll(Vector2 canvasPoint)
    {
        var hits = new List<GameObject>();
        foreach (var canvas in Canvas.Active.ToArray()) Collect(canvas.GameObject, canvasPoint, hits);
        hits.Reverse();
        return hits;
    }

    private static void Collect(GameObject o, Vector2 p, List<GameObject> hits)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return;
        var mask = o.GetComponent<RectMask>();
        if (mask is { IsActiveAndEnabled: true } && o.RectTransform is { } mrt && !mrt.ContainsCanvasPoint(p)) return;
        foreach (var c in o.components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.RectTransform is { } rt && rt.ContainsCanvasPoint(p))
            {
                hits.Add(o);
                break;
            }
        foreach (var child in o.Transform.children.ToArray()) Collect(child.GameObject, p, hits);
    }
}
