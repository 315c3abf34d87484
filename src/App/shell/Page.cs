using System.Reflection;
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>
/// One page of the app: its controls (the members marked <see cref="AtAttribute"/>), their bindings,
/// its texts and its handlers. What the pages share stays with <see cref="AppManager"/>.
/// </summary>
public abstract class Page
{
    private AppManager? app;

    protected AppManager App => app ?? throw new InvalidOperationException($"{GetType().Name} is used before the app controller bound it.");

    /// <summary>The page's group, as the layout handed it to the controller.</summary>
    public CanvasGroup? Group { get; private set; }

    /// <summary>Finds the page's members below its group; the texts are set before the controls are bound.</summary>
    internal void Attach(AppManager owner, CanvasGroup? group)
    {
        if (app == owner && Group == group) return;
        app = owner;
        Group = group;
        FindMembers(this, group?.GameObject);
    }

    /// <summary>Finds the page's members, if that was not done yet, and binds its controls.</summary>
    internal void Bind(AppManager owner, CanvasGroup? group)
    {
        Attach(owner, group);
        OnBind();
    }

    protected abstract void OnBind();

    /// <summary>Sets the page's fixed texts from the locale table; at start-up and after a language change.</summary>
    public virtual void InitLocale() { }

    /// <summary>The members of <paramref name="page"/> that the layout holds, with their paths.</summary>
    internal static IEnumerable<(FieldInfo Field, string Path)> Declared(Type page) =>
        page.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (f, f.GetCustomAttribute<AtAttribute>()?.Path))
            .Where(x => x.Path != null)
            .Select(x => (x.f, x.Path!));

    // A member whose object or component is missing stays empty: nothing checks the layout at start-up.
    private static void FindMembers(Page page, GameObject? root)
    {
        foreach (var (field, path) in Declared(page.GetType()))
        {
            var found = root?.Find(path);
            object? value = found == null ? null
                : field.FieldType == typeof(GameObject) ? found
                : found.GetComponents<Component>().FirstOrDefault(field.FieldType.IsInstanceOfType);
            field.SetValue(page, value);
        }
    }

    /// <summary>The interface sound comes before whatever the handler does.</summary>
    protected static Action Sound(SYS id, Action then) => () =>
    {
        AudioPlayer.PlaySE(id);
        then();
    };

    /// <summary>Binds a button's click; <paramref name="press"/> gives it the press animation.</summary>
    internal static Button? OnClick(Button? button, Action onClick, bool press = true)
    {
        if (button == null) return null;
        button.OnClick.AddListener(onClick);
        if (press && button.GetComponent<UIButtonBehaviour>() == null) button.AddComponent<UIButtonBehaviour>();
        return button;
    }

    /// <summary>A tap on a text or picture that has no button of its own.</summary>
    protected void OnTap(Graphic? target, Action onTap)
    {
        if (target == null) return;
        target.RaycastTarget = true;
        App.AddEventTrigger(target.GameObject, EventTriggerType.PointerClick, _ => onTap());
    }

    protected static void SetText(Text? text, string? value)
    {
        if (text != null) text.Value = value ?? "";
    }
}
