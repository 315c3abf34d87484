using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The press feel of a button: it shrinks a little while pressed and grows back on release,
/// over the button's own colour-fade duration, with a grey pressed tint.
/// </summary>
public sealed class UIButtonBehaviour : Component, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Color PressedColor = Color.FromBytes(192, 192, 192);
    public const float NormalScale = 1f;
    public const float PressedScale = 0.95f;

    private float duration;
    private float time;
    private float targetScale = NormalScale;
    private float localScale = NormalScale;

    protected override void OnCreated()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"The press behaviour works on a button, and '{GameObject.Path}' has none; add it to the button's own object.");
        button.Colors = button.Colors with { Pressed = PressedColor };
        duration = button.Colors.FadeDuration;
    }

    protected override void OnEnabled()
    {
        localScale = NormalScale;
        time = duration;
        Transform.LocalScale = Vector3.One;
    }

    public void OnPointerDown(PointerEventData e)
    {
        time = 0;
        targetScale = PressedScale;
    }

    public void OnPointerUp(PointerEventData e)
    {
        time = 0;
        targetScale = NormalScale;
    }

    protected override void OnUpdate()
    {
        // With a fade duration of 0 time always equals it, so such a button never scales.
        if (time == duration) return;
        time = Math.Max(Math.Min(time + Time.DeltaTime, duration), 0f);
        // Each frame eases from where the scale is now, so it lands on the target exactly at the end.
        localScale += (targetScale - localScale) * (time / duration);
        Transform.LocalScale = new Vector3(localScale);
    }
}
