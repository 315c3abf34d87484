/*
 * Prepares the pages at start: the canvas groups are hidden, then each page object is bound to its
 * canvas. The helpers below serve the binding methods: each looks a control up by path under a
 * root, attaches the handler and returns the control for the caller to keep. Sound wraps a handler
 * so that a click sound precedes it.
 */
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>
    /// Finds the members of every page and binds their controls. Every page starts hidden.
    /// A control missing from the layout leaves its member empty and is not bound.
    /// </summary>
    public void InitCanvasEvents()
    {
        foreach (var cg in canvas_group) CanvasGroupHide(cg);

        top.Bind(this, canvas_top);
        home.Bind(this, canvas_home);
        catalog.Bind(this, canvas_catalog);
        info.Bind(this, canvas_info);
        note.Bind(this, canvas_note);
        vault.Bind(this, canvas_vault);
        terms.Bind(this, canvas_terms);
        profile.Bind(this, canvas_profile);
        setting.Bind(this, canvas_setting);
        tutorialManager?.Close();
        news.Bind(this, canvas_news);
        diary.Bind(this, canvas_diary);
        viewer.Bind(this, canvas_viewer);
        dialog.Bind(this, canvas_dialog);
        webview.Bind(this, canvas_webview);
    }

    // The interface sound comes before whatever the handler does.
    private static Action Sound(SYS id, Action then) => () =>
    {
        AudioPlayer.PlaySE(id);
        then();
    };

    private Button? BindButton(GameObject? root, string path, Action onClick, bool press = true) =>
        Page.OnClick(Below<Button>(root, path), onClick, press);

    /// <summary>
    /// Adds a listener and removes none, so bind a toggle once or its handler runs once per
    /// binding.
    /// </summary>
    private Toggle? BindToggle(GameObject? root, string path, Action<bool> onChange)
    {
        var toggle = Below<Toggle>(root, path);
        toggle?.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>
    /// Takes two handlers: onChange gets each new value during a drag, and onRelease runs without a
    /// value when the pointer goes up.
    /// </summary>
    private Slider? BindSlider(GameObject? root, string path, Action<float> onChange, Action onRelease)
    {
        var slider = Below<Slider>(root, path);
        if (slider == null) return null;
        slider.OnValueChanged.AddListener(onChange);
        AddEventTrigger(slider.GameObject, EventTriggerType.PointerUp, _ => onRelease());
        return slider;
    }

    /// <summary>
    /// The handler gets no text, so it must read the field itself.
    /// </summary>
    private InputField? BindInputField(GameObject? root, string path, int characterLimit, Action onEndEdit)
    {
        var field = Below<InputField>(root, path);
        if (field == null) return null;
        field.CharacterLimit = characterLimit;
        field.OnEndEdit.AddListener(_ => onEndEdit());
        return field;
    }
}
