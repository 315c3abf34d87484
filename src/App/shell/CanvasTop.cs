using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The top page: the start button, which stays disabled until the viewing scene is present, and the
/// sign-in it starts.
/// </summary>
public sealed class CanvasTop : Page
{
    [At("Button_start")] public Button? button_start;
    [At("Panel_safearea/Button_setting")] public Button? button_setting;
    [At("Panel_safearea/Text_ver")] public Text? version;

    protected override void OnBind()
    {
        OnClick(button_start, Sound(SYS.Title, OnTopButtonStart));
        OnClick(button_setting, Sound(SYS.OK, App.OnSettingOpen));
    }

    public override void InitLocale() => SetText(version, AppManager.VersionText);

    /// <summary>Network check, then the terms on the first start, then the sign-in.</summary>
    public void OnTopButtonStart()
    {
        // Two presses can arrive before the frozen page stops taking them; only the first counts.
        if (Group is { Interactable: false }) return;
        AppManager.CanvasGroupInteractable(Group, false);
        if (!WebAPI.InternetReachability())
        {
            Dialog.Show(i18n.NetworkError, 1, i18n.Title, null, AppManager.Reboot, null, false, null);
            return;
        }
        if (AppManager.SaveDataManager is not { HasAgreed: true })
        {
            App.terms.OnTermsOpen();
            return;
        }
        UserAuthenticate();
    }

    /// <summary>Runs the sign-in as the controller's long task; home on success, the top page again on failure.</summary>
    public void UserAuthenticate()
    {
        if (App.RunningTask is { } running && running == signIn) return;
        signIn = App.StartTask(UserAuthenticateAsync(success =>
        {
            signIn = null;
            if (success)
            {
                App.home.ToHomePage(() =>
                {
                    if (string.IsNullOrEmpty(AppManager.UserDataManager?.UserName)) App.profile.OnProfileOpen();
                    else App.news.OnNewsOpen(0);
                });
                return;
            }
            AppManager.CanvasGroupInteractable(Group, true);
            App.RebootApp();
        }));
    }

    private Coroutine? signIn;

    /// <summary>The sign-in steps; <paramref name="callback"/> receives the outcome once, at the end.</summary>
    public System.Collections.IEnumerator UserAuthenticateAsync(Action<bool> callback) =>
        new UserAuthenticateTask(App, Group, callback).Run();
}
