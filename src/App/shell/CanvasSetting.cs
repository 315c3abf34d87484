using System.Globalization;
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The settings page over top and home, with its four panels shown one at a time: the options
/// (sound, the support and legal pages, the tutorial, the data linkage), the issued linkage id and
/// password, the linkage entry, and the linkage done.
/// </summary>
public sealed class CanvasSetting : Page
{
    /// <summary>Character limit of the linkage id and password fields.</summary>
    public const int WORD_LIMIT = 128;

    private const string Back = "Panel_safearea/Image_back";
    private const string Panel = Back + "/Layout Group";
    private const string Options = Panel + "(0)";
    private const string Issue = Panel + "(2)";
    private const string Interlock = Panel + "(3)";
    private const string Success = Panel + "(4)";

    /// <summary>The rows of the options that are not offered; their controls stay bound.</summary>
    public static readonly string[] HiddenRows = [Options + "/Volume_voice", Options + "/Language"];

    [At(Options)] public GameObject? root_top;
    [At(Issue)] public GameObject? root_issue;
    [At(Interlock)] public GameObject? root_interlock;
    [At(Success)] public GameObject? root_success;
    [At(Back)] public UIDialogBehaviour? panel;
    [At(Back + "/Button_close")] public Button? button_close;
    [At(Options + "/Volume_se/Toggle_mute")] public Toggle? se_mute;
    [At(Options + "/Volume_se/Slider_volume")] public Slider? se_volume;
    [At(Options + "/Volume_voice/Toggle_mute")] public Toggle? voice_mute;
    [At(Options + "/Volume_voice/Slider_volume")] public Slider? voice_volume;
    [At(Options + "/Language/Dropdown")] public Dropdown? language;
    [At(Options + "/TMP_support")] public Button? link_support;
    [At(Options + "/TMP_linkage")] public Button? link_linkage;
    [At(Options + "/TMP_terms")] public Button? link_terms;
    [At(Options + "/TMP_privacypolicy")] public Button? link_privacypolicy;
    [At(Options + "/TMP_law")] public Button? link_law;
    [At(Options + "/TMP_license")] public Button? link_license;
    [At(Options + "/TMP_tutorial")] public Button? link_tutorial;
    [At(Interlock + "/Button_issue")] public Button? linkage_button_issue;
    [At(Issue + "/InputField_id")] public InputField? issue_input_id;
    [At(Issue + "/InputField_pw")] public InputField? issue_input_pw;
    [At(Issue + "/Button_copy")] public Button? issue_button_copy;
    [At(Interlock + "/InputField_id")] public InputField? interlock_input_id;
    [At(Interlock + "/InputField_pw")] public InputField? interlock_input_pw;
    [At(Interlock + "/Button_enter")] public Button? interlock_button_enter;
    [At(Interlock + "/TMP_error")] public Text? interlock_error;
    [At(Success + "/Text_nickname")] public Text? success_nickname;
    [At(Success + "/Button_back")] public Button? success_button_back;

    private UserDataManager? User => AppManager.UserDataManager;

    protected override void OnBind()
    {
        OnClick(button_close, Sound(SYS.Cancel, OnSettingClose));

        // A sound switch that is on means its layer is heard; the OK sound then plays at the new setting.
        BindLayer(se_mute, se_volume, Layer.SE);
        BindLayer(voice_mute, voice_volume, Layer.VOICE);

        if (language != null)
        {
            language.ClearOptions();
            language.AddOptions(i18n.Language);
            language.RefreshShownValue();
            language.OnValueChanged.AddListener(value =>
            {
                AudioPlayer.PlaySE(SYS.OK);
                OnSettingDropdownLanguage((i18n.Locale)value);
            });
        }

        OnClick(link_support, Sound(SYS.OK, App.OnSettingButtonSupport), press: false);
        OnClick(link_linkage, Sound(SYS.OK, OnSettingButtonLinkage), press: false);
        OnClick(link_terms, Sound(SYS.OK, App.OnSettingButtonTerms), press: false);
        OnClick(link_privacypolicy, Sound(SYS.OK, App.OnSettingButtonPrivacypolicy), press: false);
        OnClick(link_law, Sound(SYS.OK, App.OnSettingButtonLaw), press: false);
        OnClick(link_license, Sound(SYS.OK, App.OnSettingButtonLicense), press: false);
        OnClick(link_tutorial, Sound(SYS.OK, OnSettingButtonTutorial), press: false);

        OnClick(issue_button_copy, Sound(SYS.OK, OnSettingIssueButtonCopy));

        foreach (var field in new[] { interlock_input_id, interlock_input_pw })
        {
            if (field == null) continue;
            field.CharacterLimit = WORD_LIMIT;
            field.OnEndEdit.AddListener(_ => Sound(SYS.OK, UpdateInterlockInputField)());
            // The enter button follows the typing too, so a press straight after typing is not lost.
            field.OnValueChanged.AddListener(value =>
            {
                // The copied pair pasted into either field goes into both.
                if (ParseClipboardText(value) is var (id, password))
                {
                    interlock_input_id?.SetTextWithoutNotify(id);
                    interlock_input_pw?.SetTextWithoutNotify(password);
                }
                UpdateInterlockInputField();
            });
        }
        OnClick(interlock_button_enter, Sound(SYS.OK, OnSettingInterlockButtonEnter));
        OnClick(linkage_button_issue, Sound(SYS.OK, OnSettingLinkageButtonIssue));
        OnClick(success_button_back, Sound(SYS.OK, OnSettingInterlockButtonBack));
    }

    private void BindLayer(Toggle? mute, Slider? volume, Layer layer)
    {
        mute?.OnValueChanged.AddListener(value =>
        {
            AppManager.SaveDataManager?.AuduioSettings.SetMute(layer, !value);
            AudioPlayer.PlaySE(SYS.OK);
        });
        if (volume == null) return;
        volume.OnValueChanged.AddListener(value => AppManager.SaveDataManager?.AuduioSettings.SetVolume(layer, value));
        App.AddEventTrigger(volume.GameObject, EventTriggerType.PointerUp, _ => AudioPlayer.PlaySE(SYS.OK));
    }

    public override void InitLocale()
    {
        void Set(string path, string? text) => SetText(Group?.GameObject.Find(path)?.GetComponent<Text>(), text);

        Set(Options + "/TMP_label_option", i18n.SettingLabelOption);
        Set(Options + "/Volume_se/TMP_label", i18n.SettingAudioSE);
        Set(Options + "/Volume_voice/TMP_label", i18n.SettingAudioVoice);
        Set(Options + "/Language/TMP_label", i18n.SettingLanguage);
        Set(Options + "/TMP_label_support", i18n.SettingLabelSupport);
        Set(Options + "/TMP_support", i18n.Support);
        Set(Options + "/TMP_linkage", i18n.Migration);
        Set(Options + "/TMP_label_about", i18n.SettingLabelAbout);
        Set(Options + "/TMP_terms", i18n.Terms);
        Set(Options + "/TMP_privacypolicy", i18n.Privacypolicy);
        Set(Options + "/TMP_law", i18n.ActOnSpecifiedCommercialTransactions);
        Set(Options + "/TMP_license", i18n.License);
        Set(Options + "/TMP_tutorial", i18n.Tutorial);

        foreach (var (linkage, title, desc) in new[] { (Issue, i18n.LinkageCopyTitle, i18n.LinkageCopyDesc), (Interlock, i18n.LinkageEnterTitle, i18n.LinkageEnterDesc) })
        {
            Set(linkage + "/TMP_title", AppManager.SPRITE_ICON + title);
            Set(linkage + "/TMP_desc", desc);
            Set(linkage + "/TMP_id", i18n.ID);
            Set(linkage + "/TMP_pw", i18n.Password);
            Set(linkage + "/InputField_id/Text Area/Placeholder", i18n.Placeholder);
            Set(linkage + "/InputField_pw/Text Area/Placeholder", i18n.Placeholder);
        }
        Set(Interlock + "/TMP_error", i18n.LinkageError);
        Set(Success + "/TMP_title", i18n.LinkageComplete);
        if (root_success is { ActiveSelf: true }) ShowNickname();
    }

    public void OnSettingOpen()
    {
        foreach (var row in HiddenRows) Group?.GameObject.Find(row)?.SetActive(false);

        button_close?.GameObject.SetActive(true);
        root_top?.SetActive(true);
        root_issue?.SetActive(false);
        root_interlock?.SetActive(false);
        root_success?.SetActive(false);

        AppManager.CanvasGroupShow(Group);
        AppManager.CanvasGroupInteractable(App.canvas_top, false);
        AppManager.CanvasGroupInteractable(App.canvas_home, false);

        // The controls take the stored values without running their handlers: opening the page
        // changes nothing, stores nothing and plays no sound.
        if (AppManager.SaveDataManager?.AuduioSettings is { } audio)
        {
            se_mute?.SetIsOnWithoutNotify(!audio.SE.Mute);
            se_volume?.SetValueWithoutNotify(audio.SE.VolumeValue);
            voice_mute?.SetIsOnWithoutNotify(!audio.VOICE.Mute);
            voice_volume?.SetValueWithoutNotify(audio.VOICE.VolumeValue);
        }
        language?.SetValueWithoutNotify((int)i18n.GetLocale());

        panel?.Open();
    }

    public void OnSettingClose()
    {
        if (root_top is { ActiveSelf: true })
        {
            // Only here do the sound changes reach the file.
            AppManager.SaveDataManager?.Save();
            void Closed()
            {
                AppManager.CanvasGroupHide(Group);
                AppManager.CanvasGroupInteractable(App.canvas_top, true);
                AppManager.CanvasGroupInteractable(App.canvas_home, true);
            }
            if (panel != null) panel.Close(Closed);
            else Closed();
        }
        else if (root_interlock is { ActiveSelf: true }) OnSettingOpen();
        else if (root_issue is { ActiveSelf: true })
        {
            OnSettingOpen();
            OnSettingButtonLinkage();
        }
        else if (root_success is { ActiveSelf: true }) OnSettingInterlockButtonBack();
    }

    /// <summary>Stores the locale and sets every text again: the table, the glossary, the indicator and every page.</summary>
    public void OnSettingDropdownLanguage(i18n.Locale locale)
    {
        AppManager.SaveDataManager?.SetLocale(locale);
        i18n.SetLocale(locale);
        Encyclopedia.Load();
        Indicator.InitLocale();
        App.InitCanvasLocale();
    }

    /// <summary>The settings make way for the tutorial and come back when it closes.</summary>
    public void OnSettingButtonTutorial()
    {
        OnSettingClose();
        App.Tutorial?.Open(() =>
        {
            AppManager.CanvasGroupInteractable(App.canvas_top, false);
            AppManager.CanvasGroupInteractable(App.canvas_home, false);
        }, OnSettingOpen);
    }

    public void OnSettingButtonLinkage()
    {
        root_top?.SetActive(false);
        OnSettingLinkageButtonInterlock();
    }

    public void OnSettingLinkageButtonInterlock()
    {
        root_interlock?.SetActive(true);
        root_success?.SetActive(false);
        interlock_error?.GameObject.SetActive(false);
        // Only an account that has signed in once has anything to move.
        if (linkage_button_issue != null) linkage_button_issue.Interactable = !string.IsNullOrEmpty(User?.UserCode);
        UpdateInterlockInputField();
    }

    public void UpdateInterlockInputField()
    {
        if (interlock_button_enter == null) return;
        interlock_button_enter.Interactable = TypedText.IsSendable(interlock_input_id?.Value, WORD_LIMIT)
            && TypedText.IsSendable(interlock_input_pw?.Value, WORD_LIMIT);
    }

    public void OnSettingLinkageButtonIssue() => WithOneTimeId(OnPostSettingLinkageButtonIssue);

    public void OnPostSettingLinkageButtonIssue() => new WebAPI().PostUserDataLinkage(result =>
    {
        if (result == null)
        {
            App.RebootApp();
            return;
        }
        root_interlock?.SetActive(false);
        root_issue?.SetActive(true);
        issue_input_id?.SetTextWithoutNotify(result.user_code ?? "");
        issue_input_pw?.SetTextWithoutNotify(result.data_linkage_password ?? "");
    });

    /// <summary>What the copy button puts on the clipboard.</summary>
    public static string ClipboardText(string? id, string? password) => "ID=" + id + " / PW=" + password;

    /// <summary>
    /// The id and password of a text that ends with what <see cref="ClipboardText"/> made (pasted into a
    /// field that held something already), or none for any other text.
    /// </summary>
    public static (string Id, string Password)? ParseClipboardText(string? text)
    {
        const string separator = " / PW=";
        text = text?.Trim();
        var start = text?.LastIndexOf("ID=", StringComparison.Ordinal) ?? -1;
        if (start < 0) return null;
        text = text![start..];
        var at = text.IndexOf(separator, StringComparison.Ordinal);
        if (at < 0) return null;
        var id = text[3..at];
        var password = text[(at + separator.Length)..];
        return id.Length > 0 && password.Length > 0 ? (id, password) : null;
    }

    public void OnSettingIssueButtonCopy()
    {
        Platform.ClipboardText = ClipboardText(issue_input_id?.Value, issue_input_pw?.Value);
        Dialog.Show(i18n.Clipboard, 0, null, null, null, null, false, null);
    }

    public void OnSettingInterlockButtonEnter() => WithOneTimeId(OnPostSettingInterlockButtonEnter);

    public void OnPostSettingInterlockButtonEnter()
    {
        // Sent as typed: the server reads the code as the old device showed it.
        var id = interlock_input_id?.Value ?? "";
        var password = interlock_input_pw?.Value ?? "";
        new WebAPI().UserDataLinkageConfirm(id, password, result =>
        {
            if (result?.user == null)
            {
                // The id stays for a second try; the password is typed again.
                interlock_input_pw?.SetTextWithoutNotify("");
                ShowError(i18n.LinkageError);
                return;
            }
            User?.SetUserCode(result.user.user_code);
            User?.SetUserName(result.user.nickname);
            App.home.SetNickname(User?.UserName);
            button_close?.GameObject.SetActive(false);
            interlock_error?.GameObject.SetActive(false);
            root_interlock?.SetActive(false);
            root_success?.SetActive(true);
            ShowNickname();
        }, wait => ShowError(WaitText(wait)));
    }

    /// <summary>
    /// The entry panel's message after the server has refused more attempts for a while: the wait in
    /// seconds under a minute, else in whole minutes rounded up. A refusal that named no wait counts as a minute.
    /// </summary>
    public static string WaitText(int seconds) =>
        seconds is > 0 and < 60
            ? string.Format(CultureInfo.InvariantCulture, i18n.LinkageWaitSeconds ?? "{0}", seconds)
            : string.Format(CultureInfo.InvariantCulture, i18n.LinkageWaitMinutes ?? "{0}", Math.Max(1, (seconds + 59) / 60));

    private void ShowError(string? text)
    {
        UpdateInterlockInputField();
        if (interlock_error == null) return;
        interlock_error.Value = text ?? "";
        interlock_error.GameObject.SetActive(true);
    }

    private void ShowNickname() => SetText(success_nickname, i18n.ProfilePrefix + Text.Escape(User?.UserName) + i18n.ProfileSuffix);

    public void OnSettingInterlockButtonBack()
    {
        AppManager.CanvasGroupHide(Group);
        AppManager.CanvasGroupInteractable(App.canvas_home, true);
        AppManager.SaveDataManager?.SetAgree(true);
        App.ToTopPage();
    }

    // Both linkage flows begin with a fresh one-time id; without one the app returns to the top page.
    private void WithOneTimeId(Action then) => new WebAPI().OneTimeId(id =>
    {
        if (string.IsNullOrEmpty(id))
        {
            App.RebootApp();
            return;
        }
        User?.SetOneTimeId(id);
        then();
    });
}
