using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The settings page and its four panels (options, issued linkage, linkage entry, linkage done).</summary>
public sealed class CanvasSetting
{
    public GameObject? root_top;
    public GameObject? root_issue;
    public GameObject? root_interlock;
    public GameObject? root_success;
    public Button? button_close;
    public Toggle? se_mute;
    public Slider? se_volume;
    public Toggle? voice_mute;
    public Slider? voice_volume;
    public Dropdown? language;
    public Button? linkage_button_issue;
    public InputField? issue_input_id;
    public InputField? issue_input_pw;

    /// <summary>Character limit of the linkage id and password fields.</summary>
    public const int WORD_LIMIT = 128;

    public InputField? interlock_input_id;
    public InputField? interlock_input_pw;
    public Button? interlock_button_enter;
    public Text? interlock_error;
}
