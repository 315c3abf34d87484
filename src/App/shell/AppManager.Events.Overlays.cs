/*
 * Connects the settings page by finding its four panels and then binding the controls inside them
 * by path. The sound switches and volume sliders write straight to the audio settings of the save
 * data, while the language list, the links and the linkage buttons go to handlers of their own.
 * The panels must be known first, because their fields are the roots of the lookups that follow.
 */
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

public sealed partial class AppManager
{
    private void BindSetting()
    {
        // Without a settings canvas this is null, and a panel the layout did not assign then stays
        // null as well.
        var page = canvas_setting?.GameObject;
        // The layout assigns the four panels; a layout that does not still has them at their paths.
        setting.root_top ??= page?.Find(SETTING_PANEL + "(0)");
        setting.root_issue ??= page?.Find(SETTING_PANEL + "(2)");
        setting.root_interlock ??= page?.Find(SETTING_PANEL + "(3)");
        setting.root_success ??= page?.Find(SETTING_PANEL + "(4)");

        setting.button_close = BindButton(page, "Panel_safearea/Image_back/Button_close", Sound(SYS.Cancel, OnSettingClose));

        // Read only after the fallback above, so a panel found by its path serves as the root too.
        var options = setting.root_top;
        // A sound switch that is on means its layer is heard; the OK sound then plays at the new setting.
        setting.se_mute = BindToggle(options, "Volume_se/Toggle_mute", value =>
        {
            // The setting holds mute, the switch holds its opposite: switching on passes true and
            // calls SetMute with false. Without a save data manager nothing is set, but the sound
            // still plays.
            saveDataManager?.AuduioSettings.SetMute(Layer.SE, !value);
            AudioPlayer.PlaySE(SYS.OK);
        });
        // Dragging sets the volume at each change, while the sound waits for the pointer's release
        // and so plays at the level chosen.
        setting.se_volume = BindSlider(options, "Volume_se/Slider_volume",
            value => saveDataManager?.AuduioSettings.SetVolume(Layer.SE, value), () => AudioPlayer.PlaySE(SYS.OK));
        setting.voice_mute = BindToggle(options, "Volume_voice/Toggle_mute", value =>
        {
            saveDataManager?.AuduioSettings.SetMute(Layer.VOICE, !value);
            AudioPlayer.PlaySE(SYS.OK);
        });
        setting.voice_volume = BindSlider(options, "Volume_voice/Slider_volume",
            value => saveDataManager?.AuduioSettings.SetVolume(Layer.VOICE, value), () => AudioPlayer.PlaySE(SYS.OK));

        setting.language = Below<Dropdown>(options, "Language/Dropdown");
        if (setting.language != null)
        {
            setting.language.ClearOptions();
            setting.language.AddOptions(i18n.Language);
            setting.language.RefreshShownValue();
            // Added after the options are filled in, so nothing the filling raises can play the
            // sound or change the language.
            setting.language.OnValueChanged.AddListener(value =>
            {
                AudioPlayer.PlaySE(SYS.OK);
                OnSettingDropdownLanguage(value);
            });
        }

        BindButton(options, "TMP_support", Sound(SYS.OK, OnSettingButtonSupport), press: false);
        BindButton(options, "TMP_linkage", Sound(SYS.OK, OnSettingButtonLinkage), press: false);
        BindButton(options, "TMP_terms", Sound(SYS.OK, OnSettingButtonTerms), press: false);
        BindButton(options, "TMP_privacypolicy", Sound(SYS.OK, OnSettingButtonPrivacypolicy), press: false);
        BindButton(options, "TMP_law", Sound(SYS.OK, OnSettingButtonLaw), press: false);
        BindButton(options, "TMP_license", Sound(SYS.OK, OnSettingButtonLicense), press: false);
        BindButton(options, "TMP_tutorial", Sound(SYS.OK, OnSettingButtonTutorial), press: false);

        var issue = setting.root_issue;
        // These two fields are only looked up; unlike the interlock fields they get no character
        // limit and no end-of-edit handler here.
        setting.issue_input_id = Below<InputField>(issue, "InputField_id");
        setting.issue_input_pw = Below<InputField>(issue, "InputField_pw");
        BindButton(issue, "Button_copy", Sound(SYS.OK, OnSettingIssueButtonCopy));

        var interlock = setting.root_interlock;
        // Both fields share one handler that is not told which of them was edited.
        setting.interlock_input_id = BindInputField(interlock, "InputField_id", CanvasSetting.WORD_LIMIT, Sound(SYS.OK, UpdateInterlockInputField));
        setting.interlock_input_pw = BindInputField(interlock, "InputField_pw", CanvasSetting.WORD_LIMIT, Sound(SYS.OK, UpdateInterlockInputField));
        setting.interlock_button_enter = BindButton(interlock, "Button_enter", Sound(SYS.OK, OnSettingInterlockButtonEnter));
        setting.linkage_button_issue = BindButton(interlock, "Button_issue", Sound(SYS.OK, OnSettingLinkageButtonIssue));
        setting.interlock_error = Below<Text>(interlock, "TMP_error");

        BindButton(setting.root_success, "Button_back", Sound(SYS.OK, OnSettingInterlockButtonBack));
    }
}
