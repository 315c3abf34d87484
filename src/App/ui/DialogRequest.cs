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
}
