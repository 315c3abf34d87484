/*
 * Turns pointer presses, selection and interactability into one state, and that state into a tint.
 * The pointer handlers only record whether the control is held; the state is worked out afresh on
 * each read, and the per-frame update picks its colour and fades toward it. A subclass that
 * overrides the enable or pointer-down method must call the base, or the held flag and the tint go
 * stale.
 */
namespace Kagemi.Engine;

/// <summary>
/// Base of the controls: whether it reacts (its own flag and every panel group above it),
/// and the tint of its target graphic for the current state, faded over the block's duration.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public ColorBlock Colors = ColorBlock.Default;
    public Graphic? TargetGraphic;
    protected bool isPointerDown;
    private Color fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeTime, fadeLength;
    private bool tintInitialised;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// The order sets priority: a control disabled while held reads Disabled, and a held one that
    /// is also selected reads Pressed.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : EventSystem.Current?.Selected == GameObject ? SelectionState.Selected
        : SelectionState.Normal;

    protected override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnabled()
    {
        tintInitialised = false;
        isPointerDown = false;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
    }

    /// <summary>
    /// Clears without checking interactability, so a control disabled mid-press does not stay
    /// pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;

    protected override void OnUpdate() => UpdateTint();

    private void UpdateTint()
    {
        if (TargetGraphic == null) return;
        var target = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        target = new Color(target.R * Colors.ColorMultiplier, target.G * Colors.ColorMultiplier, target.B * Colors.ColorMultiplier, target.A * Colors.ColorMultiplier);
        // The first update after enabling takes the colour at once, with no fade from an old tint.
        if (!tintInitialised)
        {
            tintInitialised = true;
            fadeFrom = fadeTo = target;
            TargetGraphic.Tint = target;
            return;
        }
        if (target != fadeTo)
        {
            // Starts from the tint on show, so a change in mid-fade causes no jump.
            fadeFrom = TargetGraphic.Tint;
            fadeTo = target;
            fadeTime = 0;
            fadeLength = Colors.FadeDuration;
        }
        if (fadeLength <= 0 || fadeTime >= fadeLength) { TargetGraphic.Tint = fadeTo; return; }
        // Time advances before blending: with a length of 0.1 and a frame of 0.025, the first step
        // is already a quarter of the way.
        fadeTime += Time.DeltaTime;
        TargetGraphic.Tint = Color.Lerp(fadeFrom, fadeTo, fadeTime / fadeLength);
    }
}
