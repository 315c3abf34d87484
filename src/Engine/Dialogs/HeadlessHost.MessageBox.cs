namespace Kagemi.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>The message box on screen as a person reads it, or none when no box is up.</summary>
    public MessageBoxOnScreen? ReadMessageBox()
    {
        if (TryFind("/" + MessageBox.RootName + "/Window") is not { } window || !IsVisible(window)) return null;
        string Say(string path) => window.Find(path)?.GetComponent<Text>()?.Value ?? "";
        var buttons = new[] { "Button_positive", "Button_negative" }
            .Where(b => window.Find(b) is { ActiveInHierarchy: true })
            .Select(b => Say(b + "/Text"))
            .ToArray();
        return new MessageBoxOnScreen(Say("Text_title"), Say("Body/Content/Text_message"), buttons);
    }

    /// <summary>Taps the button of the message box on screen that carries this label.</summary>
    public void AnswerMessageBox(string label)
    {
        var shown = ReadMessageBox() ?? throw new InvalidOperationException($"No message box is on screen, so '{label}' cannot be pressed.");
        var index = shown.Buttons.ToList().IndexOf(label);
        if (index < 0)
            throw new InvalidOperationException($"The message box \"{shown.Title}\" has no button '{label}'; its buttons are: {string.Join(", ", shown.Buttons.Select(b => "'" + b + "'"))}.");
        Tap(Find("/" + MessageBox.RootName + "/Window/" + (index == 0 ? "Button_positive" : "Button_negative")));
    }
}
