using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The open and close animation of a dialog-like panel: it pops open from 0.8 with a slight
/// overshoot and fades in, and snaps shut. The panel ignores input while it moves.
/// </summary>
public sealed class UIDialogBehaviour : Component
{
    public const float MaxScale = 1f;
    public const float MinScale = 0.8f;
    public const float OpenDuration = 0.4f;
    public const float CloseDuration = 0.1f;

    private CanvasGroup? group;
    private bool isOpen;
    private Coroutine? animation;
    private float endScale, endAlpha;

    /// <summary>Whether the panel is open or opening; it changes when an animation starts, not when it ends.</summary>
    public bool IsOpen => isOpen;

    protected override void OnCreated() => Group();

    /// <summary>Opens the panel and then runs <paramref name="callback"/>; on a panel already open or opening nothing happens.</summary>
    public void Open(Action? callback = null)
    {
        // Stopping a running opening here would leave the panel half grown and deaf to input, so it is left to finish.
        if (isOpen) return;
        StopAnimation();
        isOpen = true;
        Run(Easing.Type.BackInOut, OpenDuration, MinScale, MaxScale, 0f, 1f, callback);
    }

    /// <summary>Closes the panel and then runs <paramref name="callback"/>; a panel already closed or closing calls back at once.</summary>
    public void Close(Action? callback = null)
    {
        if (!isOpen)
        {
            callback?.Invoke();
            return;
        }
        StopAnimation();
        isOpen = false;
        Run(Easing.Type.Linear, CloseDuration, MaxScale, MinScale, 1f, 0f, callback);
    }

    protected override void OnDisabled()
    {
        // The engine stops the task with the object; the panel must not stay mid-way and frozen.
        if (animation == null) return;
        animation = null;
        Apply(endScale, endAlpha);
        Group().Interactable = true;
    }

    private void StopAnimation()
    {
        StopCoroutine(animation);
        animation = null;
    }

    private void Run(Easing.Type easing, float duration, float fromScale, float toScale, float fromAlpha, float toAlpha, Action? callback)
    {
        endScale = toScale;
        endAlpha = toAlpha;
        if (!IsActiveAndEnabled)
        {
            // A hidden object runs no tasks: it takes its end state at once.
            Apply(toScale, toAlpha);
            Group().Interactable = true;
            callback?.Invoke();
            return;
        }
        animation = StartCoroutine(Animate(easing, duration, fromScale, toScale, fromAlpha, toAlpha, callback));
    }

    private IEnumerator<object?> Animate(Easing.Type easing, float duration, float fromScale, float toScale, float fromAlpha, float toAlpha, Action? callback)
    {
        var time = 0f;
        Group().Interactable = false;
        while (time < duration)
        {
            time = Math.Min(time + Time.DeltaTime, duration);
            var e = Easing.Lerp(easing, time / duration, 0f, 1f);
            Apply(fromScale + e * (toScale - fromScale), fromAlpha + e * (toAlpha - fromAlpha));
            yield return null;
        }
        Group().Interactable = true;
        animation = null;
        callback?.Invoke();
    }

    private void Apply(float scale, float alpha)
    {
        Transform.LocalScale = new Vector3(scale);
        // The overshoot of the curve applies to the size; opacity has no meaning past 0 and 1.
        Group().Alpha = Math.Clamp(alpha, 0f, 1f);
    }

    private CanvasGroup Group() => group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
}
