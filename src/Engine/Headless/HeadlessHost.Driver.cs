using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class HeadlessHost
{
    private static Runtime R => Runtime.Current;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) R.Frame();
    }

    /// <summary>Runs frames for at least this much frame time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Clock.Step - 1e-4f)));

    /// <summary>Runs frames until the condition holds; fails with <paramref name="what"/> when the budget runs out.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            R.Frame();
        }
        throw new TimeoutException($"{what} did not come true within {maxFrames} frames.");
    }

    /// <summary>The active object at a path (a suffix of its scene path, as <see cref="GameObject.FindGlobal"/> reads it).</summary>
    public GameObject Find(string path) => GameObject.FindGlobal(path) ?? throw new InvalidOperationException(Missing(path));

    public GameObject? TryFind(string path) => GameObject.FindGlobal(path);

    private static string Missing(string path)
    {
        var parts = path.Trim('/').Split('/');
        for (var n = parts.Length - 1; n > 0; n--)
        {
            var prefix = string.Join('/', parts.Take(n));
            var hit = GameObject.FindGlobal(prefix);
            if (hit != null)
            {
                var inactive = hit.Transform.Find(string.Join('/', parts.Skip(n)));
                return inactive != null
                    ? $"'{path}' exists but is hidden ({inactive.GameObject.Path} is not active in the hierarchy)."
                    : $"No active object at '{path}'; the nearest is '{hit.Transform.NearestExisting(string.Join('/', parts.Skip(n)))}'.";
            }
        }
        return $"No active object at '{path}', and nothing matches its first part '{parts[0]}'.";
    }

    /// <summary>Whether the object is drawn: active, not faded out by its groups, and inside the screen and its masks.</summary>
    public bool IsVisible(string path) => TryFind(path) is { } o && IsVisible(o);

    public bool IsVisible(GameObject o)
    {
        if (!o.ActiveInHierarchy || CanvasGroup.InheritedAlpha(o) <= 0.001f) return false;
        if (o.RectTransform is not { } rt) return true;
        var r = rt.CanvasRect;
        var screen = new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        if (r.Intersect(screen).Width <= 0 && r.Width > 0) return false;
        return RectMask.PassesMasks(o, r.Center);
    }

    /// <summary>The text shown by the text element at a path (the object's own, or the first one below it).</summary>
    public string TextOf(string path)
    {
        var o = Find(path);
        var t = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>() ?? throw new InvalidOperationException($"'{o.Path}' shows no text.");
        return t.Value;
    }

    /// <summary>Every text drawn in the last frame, once each (a rich text draws several runs), in drawing order.</summary>
    public IReadOnlyList<string> VisibleTexts() =>
        R.LastDrawList.Runs.Select(r => r.Source).OfType<GameObject>().Distinct()
            .Select(o => o.GetComponent<Text>()?.Value ?? "").ToList();

    /// <summary>Presses and releases the pointer on the middle of a visible object, over two frames.</summary>
    public void Tap(string path) => Tap(Find(path));

    public void Tap(GameObject o)
    {
        if (!IsVisible(o)) throw new InvalidOperationException($"'{o.Path}' is not visible, so it cannot be tapped.");
        TapAt(o.RectTransform?.CanvasRect.Center ?? Vector2.Zero);
    }

    public void TapAt(Vector2 p)
    {
        Input.Pointer = p;
        Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began)));
        Input.Enqueue(s => s.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Ended)));
        Step(2);
    }

    /// <summary>Presses at one point, moves to another over <paramref name="frames"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Input.Pointer = from;
        Input.Enqueue(s => s.Touches.Add(new Touch(0, from, Vector2.Zero, TouchPhase.Began)));
        var last = from;
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            var d = p - last;
            last = p;
            Input.Enqueue(s => { s.PointerPosition = p; s.Touches.Add(new Touch(0, p, d, TouchPhase.Moved)); });
        }
        if (release) Input.Enqueue(s => s.Touches.Add(new Touch(0, to, Vector2.Zero, TouchPhase.Ended)));
        Input.Pointer = to;
        Step(frames + (release ? 2 : 1));
    }

    /// <summary>Types text into whatever has focus, in one frame.</summary>
    public void Type(string text)
    {
        Input.Enqueue(s => s.TypedText = text);
        Step();
    }

    public void PressKey(Key key, bool control = false, bool shift = false)
    {
        Input.Enqueue(s => { s.KeysDown.Add(key); s.KeysHeld.Add(key); s.Control = control; s.Shift = shift; });
        Step();
    }

    /// <summary>Turns the mouse wheel over a point; positive is up.</summary>
    public void Wheel(Vector2 at, float amount)
    {
        Input.Pointer = at;
        Input.Enqueue(s => s.Wheel = amount);
        Step();
    }
}
