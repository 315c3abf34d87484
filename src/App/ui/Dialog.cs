using System.Globalization;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The system-style message box: the app's name as title, localised default buttons, and the
/// error code appended to the message as "(E0001)". The call returns at once; the button's action
/// runs when the user answers.
/// </summary>
public static class Dialog
{
    /// <summary>The last message box asked for, as it was put on screen.</summary>
    public static DialogRequest? Last { get; private set; }

    public static void Show(string? message, int code = 0, string? ok = null, string? cancel = null,
        Action? positiveButtonAction = null, Action? negativeButtonAction = null, bool isCancelable = false, Action? cancelAction = null) =>
        Show(AppSettings.Current.DisplayName, message, code, ok, cancel, positiveButtonAction, negativeButtonAction, isCancelable, cancelAction);

    public static void Show(string? title, string? message, int code, string? ok, string? cancel,
        Action? positiveButtonAction, Action? negativeButtonAction, bool isCancelable, Action? cancelAction)
    {
        var text = message ?? "";
        if (code > 0) text += "(E" + code.ToString("0000", CultureInfo.InvariantCulture) + ")";
        var request = new DialogRequest(
            title ?? "",
            text,
            string.IsNullOrEmpty(ok) ? i18n.OK ?? "" : ok,
            string.IsNullOrEmpty(cancel) ? i18n.Cancel ?? "" : cancel,
            positiveButtonAction,
            negativeButtonAction,
            isCancelable,
            cancelAction);
        Last = request;
        MessageBox.Show(request.Title, request.Message, request.Buttons, request.Answer, request.IsCancelable);
    }
}
