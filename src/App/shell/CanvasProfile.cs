using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>The nickname page over home. The first nickname cannot be skipped: the page then has no close button.</summary>
public sealed class CanvasProfile : Page
{
    /// <summary>Character limit of the nickname.</summary>
    public const int WORD_LIMIT = 8;

    /// <summary>The birthday the nickname call carries; the app does not ask for one.</summary>
    public const string Birthday = "19800101";

    private const string Back = "Panel_safearea/Image_back";
    private const string Fields = Back + "/Layout Group";

    [At(Fields + "/InputField_username")] public InputField? input_username;
    [At(Back + "/Button_enter")] public Button? button_enter;
    [At(Back + "/Button_close")] public Button? button_close;
    [At(Back)] public UIDialogBehaviour? panel;
    [At(Fields + "/TMP_title")] public Text? title;
    [At(Fields + "/TMP_desc")] public Text? desc;
    [At(Fields + "/TMP_note")] public Text? note;
    [At(Fields + "/InputField_username/Text Area/Placeholder")] public Text? placeholder;

    protected override void OnBind()
    {
        if (input_username != null)
        {
            input_username.CharacterLimit = WORD_LIMIT;
            input_username.OnEndEdit.AddListener(_ => Sound(SYS.OK, UpdateProfileInputField)());
            // The enter button comes alive with the first letter typed, not only once the editing ends.
            input_username.OnValueChanged.AddListener(_ => UpdateProfileInputField());
        }
        OnClick(button_enter, Sound(SYS.OK, OnProfileButtonEnter));
        OnClick(button_close, Sound(SYS.Cancel, OnProfileClose));
    }

    public override void InitLocale()
    {
        SetText(title, i18n.ProfileTitle);
        SetText(desc, i18n.ProfileDesc);
        SetText(note, i18n.ProfileNote);
        SetText(placeholder, i18n.ProfilePlaceholder);
    }

    public void OnProfileOpen()
    {
        var named = !string.IsNullOrEmpty(AppManager.UserDataManager?.UserName);
        if (button_enter?.GetComponent<RectTransform>() is { } enter)
            enter.AnchoredPosition = enter.AnchoredPosition with { X = named ? 200 : 0 };
        button_close?.GameObject.SetActive(named);
        input_username?.SetTextWithoutNotify(AppManager.UserDataManager?.UserName ?? "");
        AppManager.CanvasGroupInteractable(App.canvas_home, false);
        AppManager.CanvasGroupShow(Group);
        UpdateProfileInputField();
        panel?.Open();
    }

    /// <summary>A nickname that shows nothing (blanks, invisible marks) or is over the limit cannot be entered.</summary>
    public void UpdateProfileInputField()
    {
        var usable = TypedText.IsSendable(input_username?.Value, WORD_LIMIT);
        if (button_enter != null) button_enter.Interactable = usable;
        if (button_close != null) button_close.Interactable = usable;
    }

    public void OnProfileClose()
    {
        void Closed()
        {
            AppManager.CanvasGroupInteractable(App.canvas_home, true);
            AppManager.CanvasGroupHide(Group);
        }
        if (panel != null) panel.Close(Closed);
        else Closed();
    }

    public void OnProfileButtonEnter()
    {
        var user = AppManager.UserDataManager;
        if (user == null) return;
        var old = user.UserName;
        // Stored and sent as typed, blanks around it included.
        var entered = input_username?.Value ?? "";
        user.SetUserName(entered);
        App.home.SetNickname(entered);
        OnProfileClose();
        // The first nickname, right after the first sign-in: the tutorial, then the news.
        if (string.IsNullOrEmpty(old))
        {
            if (App.Tutorial is { } tutorial) tutorial.Open(null, () => App.news.OnNewsOpen(0));
            else App.news.OnNewsOpen(0);
        }
        if (entered == old) return;
        new WebAPI().UsersUserCode(user.UserCode, Birthday, (int)i18n.GetLocale() + 1, user.UserName, ok =>
        {
            if (!ok) App.RebootApp();
        });
    }
}
