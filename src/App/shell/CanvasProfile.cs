using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The nickname page.</summary>
public sealed class CanvasProfile
{
    /// <summary>Character limit of the nickname.</summary>
    public const int WORD_LIMIT = 8;

    public InputField? input_username;
    public Button? button_enter;
    public Button? button_close;
}
