/*
 * Makes the setting page reachable through the controller: the methods pass their calls unchanged
 * to the setting object, which holds the page's logic, so a change in behaviour belongs there. The
 * tutorial component is exposed beside them and is null until OnCreated has fetched it.
 */
namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>The app's own tutorial, a component beside the controller.</summary>
    internal TutorialManager? Tutorial => tutorialManager;

    /// <summary>
    /// OnHomeButtonSetting ends here too, so both names open the same page.
    /// </summary>
    public void OnSettingOpen() => setting.OnSettingOpen();
    public void OnSettingClose() => setting.OnSettingClose();
    public void OnSettingDropdownLanguage(i18n.Locale locale) => setting.OnSettingDropdownLanguage(locale);
    public void OnSettingButtonTutorial() => setting.OnSettingButtonTutorial();
    public void OnSettingButtonLinkage() => setting.OnSettingButtonLinkage();
    public void OnSettingLinkageButtonInterlock() => setting.OnSettingLinkageButtonInterlock();
    public void UpdateInterlockInputField() => setting.UpdateInterlockInputField();
    public void OnSettingLinkageButtonIssue() => setting.OnSettingLinkageButtonIssue();
    public void OnPostSettingLinkageButtonIssue() => setting.OnPostSettingLinkageButtonIssue();
    public void OnSettingIssueButtonCopy() => setting.OnSettingIssueButtonCopy();
    public void OnSettingInterlockButtonEnter() => setting.OnSettingInterlockButtonEnter();
    public void OnPostSettingInterlockButtonEnter() => setting.OnPostSettingInterlockButtonEnter();
    public void OnSettingInterlockButtonBack() => setting.OnSettingInterlockButtonBack();
}
