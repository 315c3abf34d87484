namespace Kagemi.Engine;

/// <summary>
/// One message box as it was asked for: its texts, its button labels (the positive one first) and
/// whether the user may dismiss it without a button. <see cref="Callback"/> receives the index of
/// the button pressed, or <see cref="MessageBox.Cancelled"/>.
/// </summary>
public sealed record MessageBoxRequest(string Title, string Message, IReadOnlyList<string> Buttons, bool Cancelable, Action<int>? Callback);
