using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The unfolding and folding of a list's detail panel below a tapped row: the panel grows or shrinks
/// in height while the list container moves to its goal, on the circular ease-in-out curve.
/// </summary>
public static class DetailUnfold
{
    /// <param name="s">The panel's height scale at the start: 0 unfolds, 1 folds.</param>
    /// <param name="e">The panel's height scale at the end.</param>
    /// <param name="goal">The list container's top-right offset at the end.</param>
    public static System.Collections.IEnumerator OnViewerAnimationAsync(RectTransform? content, GameObject? detail, int idx,
        float s, float e, Vector2 goal, float duration, Action? callback)
    {
        if (content == null || detail == null)
        {
            callback?.Invoke();
            yield break;
        }
        var scroll = content.GameObject.GetComponentInParent<ScrollRect>();
        var bar = scroll?.GameObject.Find("Scrollbar Vertical")?.GetComponent<Scrollbar>();
        if (scroll != null) scroll.Vertical = false;
        if (bar != null) bar.Interactable = false;
        detail.SetActive(true);
        if (s == 0) detail.Transform.SetSiblingIndex(idx);
        // The container's pivot is its top edge, so its position is its top offset; setting the offset
        // itself would stretch the container instead of moving it.
        var start = content.AnchoredPosition;
        var scale = detail.Transform.LocalScale;
        var t = 0f;
        while (t < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            t = Math.Min(Math.Max(t + Time.DeltaTime, 0f), 1f);
            var p = Easing.Lerp(Easing.Type.CircInOut, t / duration, 0f, 1f);
            content.AnchoredPosition = start + (goal - start) * Math.Clamp(p, 0f, 1f);
            detail.Transform.LocalScale = new Vector3(scale.X, s + p * (e - s), scale.Z);
        }
        detail.Transform.LocalScale = new Vector3(1, e, 1);
        if (e == 0) detail.Transform.SetSiblingIndex(idx);
        detail.SetActive(s == 0);
        if (bar != null) bar.Interactable = e == 0;
        if (scroll != null) scroll.Vertical = e == 0;
        callback?.Invoke();
    }
}
