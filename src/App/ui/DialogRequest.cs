using Kagemi.Engine;

namespace KagemiApp;

/// <summary>One message box as the app asked for it: texts with the code already appended, and its actions.</summary>
public sealed record DialogRequest(
    string Title,
    string Message,
    string Ok,
    string Cancel,
    Action? PositiveButtonAction,
    Action? NegativeButtonAction,
    bool IsCancelable,
    Action? CancelAction)
{
    /// <summary>The second button exists only for a dialog that has something for it to do.</summary>
    public bool HasNegativeButton => NegativeButtonAction != null;

    /// <summary>The labels of the box's buttons, the positive one first.</summary>
    public string[] Buttons => HasNegativeButton ? [Ok, Cancel] : [Ok];

    /// <summary>Runs the action of what the user answered: a button by its index, or the dismissal.</summary>
    public void Answer(int choice)
    {
        var action = choice switch
        {
            0 => PositiveButtonAction,
            1 => NegativeButtonAction,
            MessageBox.Cancelled => CancelAction,
            _ => null,
        };
        action?.Invoke();
    }
}
